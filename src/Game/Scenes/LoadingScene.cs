using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;
using Quarry.Game.Language;
using Quarry.Game.Menus;

namespace Quarry.Game.Scenes;

/// <summary>
/// The splash scene, first in the build order: the title over the sunset picture, then the loading bar,
/// then the menu (after a click on the start button, or a key, when the remote values ask for one). The ad service
/// and the remote-values service are made here, on an object that lives on through every scene.
/// </summary>
public static class LoadingScene
{
    public static void Register(Runtime runtime)
    {
        // the splash's pictures are painted while the window opens, so the first frame need not wait for them
        PaintAhead.SplashPictures();
        runtime.Scenes.Register(SceneNames.Loading, _ => Build(runtime));
    }

    public static void Build(Runtime runtime)
    {
        Strings strings = GameStrings.For(runtime);
        var cameraObject = new SceneObject("Splash Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearMode = CameraClear.SolidColour;
        camera.BackgroundColour = MenuPictures.Night;

        BuildServices();

        Canvas canvas = InterfaceBuilder.ScreenCanvas("Splash Canvas");
        SceneObject root = canvas.SceneObject;
        var controller = new SceneObject("Splash Controller").AddComponent<SplashScreen>();

        // the splash: the picture and the title
        Image splash = InterfaceBuilder.Image(root, "Splash Panel", Colour.White, MenuPictures.Splash);
        Image shade = InterfaceBuilder.Image(splash.SceneObject, "Shade", Colour.White, MenuPictures.Shade);
        shade.Rect.Span(Vector2.Zero, new Vector2(0.7f, 1f));
        MenuStyle.Title(splash.SceneObject, "Title Top", "", 118f, colour: MenuStyle.Amber).Keyed("splash.title.top").Rect.At(110f, 150f, 1100f, 140f);
        MenuStyle.Title(splash.SceneObject, "Title", "", 230f).Keyed("splash.title").Rect.At(100f, 270f, 1100f, 250f);
        Text subtitle = MenuStyle.Label(splash.SceneObject, "Subtitle", "", 46f, colour: MenuStyle.Bone);
        subtitle.Rect.At(118f, 520f, 1200f, 60f);
        var typer = subtitle.SceneObject.AddComponent<TextTyper>();
        typer.textComp = subtitle;
        typer.message = strings.Get("splash.subtitle");
        typer.letterPause = 0.03f;

        // the loading panel: the same picture, darker, with the bar and the start button
        Image loading = InterfaceBuilder.Image(root, "Loading Panel", new Colour(0.55f, 0.5f, 0.55f), MenuPictures.Splash);
        MenuStyle.Title(loading.SceneObject, "Title", "", 96f, HorizontalAlign.Centre).Keyed("splash.loading.title").Rect.Around(new Vector2(0.5f, 0f), 0f, 180f, 1600f, 120f);
        Image card = MenuStyle.Card(loading.SceneObject, "Bar Card", 1100f, 230f);
        card.Rect.Around(new Vector2(0.5f, 1f), 0f, -215f, 1100f, 230f); // clear of the banner at the bottom
        MenuStyle.Label(card.SceneObject, "Loading Label", "", 40f, HorizontalAlign.Centre).Keyed("splash.loading.label").Rect.At(0f, 26f, 1100f, 50f);
        Image track = InterfaceBuilder.Image(card.SceneObject, "Bar Track", MenuStyle.Track);
        track.Rect.At(60f, 96f, 980f, 36f);
        Image bar = InterfaceBuilder.Image(track.SceneObject, "Loading Bar", MenuStyle.Amber);
        bar.Rect.Stretch(4f, 4f, 4f, 4f);
        bar.Fill = FillMode.Horizontal;
        bar.FillAmount = 0f;
        MenuStyle.Label(card.SceneObject, "Tip", "", 30f, HorizontalAlign.Centre, MenuStyle.Muted).Keyed("splash.loading.tip")
            .Rect.At(20f, 152f, 1060f, 50f);

        Button start = MenuStyle.Button(root, "Start Button", "", 560f, 130f, primary: true, textSize: 58f).Keyed("splash.start");
        start.FocusFirst = true;
        start.Rect.Around(new Vector2(0.5f, 0.5f), 0f, 40f, 560f, 130f);
        start.Clicked.Add(controller.StartGame);
        Text anyKey = MenuStyle.Label(start.SceneObject, "Any Key", "", 34f, HorizontalAlign.Centre).Keyed("splash.any.key");
        anyKey.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(560f, 44f));
        anyKey.CatchesPointer = false;

        controller.splashPanel = splash.SceneObject;
        controller.loadingPanel = loading.SceneObject;
        controller.startButton = start.SceneObject;
        controller.loadingBar = bar;
        controller.tagline = typer;
    }

    /// <summary>The long-lived services, on an object of their own that outlives the splash.</summary>
    private static void BuildServices()
    {
        var services = new SceneObject("Services");
        MenuServices.Current.CreateServices(services);
        if (services.Components.Count == 0)
        {
            services.Destroy();
            return;
        }
        services.SurviveSceneLoads();
    }
}

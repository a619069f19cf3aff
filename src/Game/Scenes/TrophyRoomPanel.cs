using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Menus;

namespace Quarry.Game.Scenes;

/// <summary>
/// Builds the menu's trophy room: the panel with its top strip (the title, the way back and the difficulty
/// hunted on), a card for each species in two rows of four, and, far off the menu's own stage, a small
/// turntable for each species with its dinosaur and a camera that films it into its card's picture.
/// </summary>
public static class TrophyRoomPanel
{
    private const float CardW = 430f, CardH = 380f, Gap = 30f, Top = 180f;

    /// <summary>Where the turntables stand: out of reach of the menu's cameras, which draw 1000 m at most.</summary>
    public static readonly Vector3 StageAt = new(3000f, 0f, 0f);

    /// <summary>The turntables' pictures, in pixels.</summary>
    public const int PictureWidth = 320, PictureHeight = 136;

    public static SceneObject Build(SceneObject ui, MenuManager menu)
    {
        Image backdrop = InterfaceBuilder.Image(ui, "Trophy Panel", new Colour(0.32f, 0.28f, 0.32f), MenuPictures.Splash);
        backdrop.Rect.Stretch();
        SceneObject panel = backdrop.SceneObject;

        Image strip = InterfaceBuilder.Image(panel, "Top Strip", new Colour(0.05f, 0.03f, 0.05f, 0.55f));
        strip.Rect.AnchorMin = Vector2.Zero;
        strip.Rect.AnchorMax = new Vector2(1f, 0f);
        strip.Rect.OffsetMin = Vector2.Zero;
        strip.Rect.OffsetMax = new Vector2(0f, 150f);
        MenuStyle.Title(panel, "Title", "", 76f, HorizontalAlign.Centre).Keyed("trophy.title").Rect.Around(new Vector2(0.5f, 0f), 0f, 75f, 1100f, 100f);
        Button back = MenuStyle.Button(panel, "Back", "", 260f, 96f).Keyed("menu.back");
        back.Rect.At(40f, 27f, 260f, 96f);
        back.Clicked.Add(menu.ButtonBackSound);
        back.Clicked.Add(() => menu.PanelSelect(MenuPanels.Menu));
        Text difficulty = MenuStyle.Label(panel, "Difficulty", "", 34f, HorizontalAlign.Right, MenuStyle.Amber);
        difficulty.Rect.Place(new Vector2(1f, 0f), new Vector2(1f, 0.5f), new Vector2(-50f, 75f), new Vector2(460f, 50f));

        var room = panel.AddComponent<TrophyRoom>();
        room.difficultyLine = difficulty;
        room.levelsOf = MenuScene.LevelsOf;
        var cards = new TrophyRoom.Card[GameCatalogue.Species.Count];
        float left = (1920f - 4f * CardW - 3f * Gap) * 0.5f;
        for (int i = 0; i < cards.Length; i++)
        {
            Species species = GameCatalogue.Species[i];
            var picture = new RenderTexture(PictureWidth, PictureHeight) { Name = species.Text + " trophy picture" };
            Camera camera = Turntable(species, i, picture);
            float x = left + (i % 4) * (CardW + Gap), y = Top + (i / 4) * (CardH + 20f);
            cards[i] = Card(panel, species, x, y, picture, camera);
        }
        room.cards = cards;
        panel.SetActive(false);
        return panel;
    }

    private static TrophyRoom.Card Card(SceneObject panel, Species species, float x, float y, RenderTexture picture, Camera camera)
    {
        Image card = MenuStyle.Card(panel, species.Text + " Trophy", CardW, CardH);
        card.Rect.At(x, y, CardW, CardH);
        SceneObject c = card.SceneObject;
        Image view = InterfaceBuilder.Image(c, "Turntable", Colour.White, picture);
        view.Rect.At(15f, 15f, CardW - 30f, 170f);
        view.CatchesPointer = false;
        Text name = MenuStyle.Title(c, "Name", "", 36f, colour: MenuStyle.Amber).Keyed("species." + species.Text);
        name.Capitals = true;
        name.Rect.At(22f, 190f, CardW - 44f, 46f);
        Text labels = MenuStyle.Label(c, "Labels", "", 22f, colour: MenuStyle.Muted);
        labels.Rect.At(22f, 240f, 230f, 130f);
        labels.Vertical = VerticalAlign.Top;
        labels.Wrap = false;
        Text figures = MenuStyle.Label(c, "Figures", "", 22f, HorizontalAlign.Right);
        figures.Rect.At(180f, 240f, CardW - 202f, 130f);
        figures.Vertical = VerticalAlign.Top;
        figures.Wrap = false;
        return new TrophyRoom.Card { Species = species, Figures = figures, Labels = labels, Turntable = camera };
    }

    /// <summary>
    /// A species' turntable, far off the menu's stage and apart from the others: a stone dais sized to the
    /// dinosaur, the dinosaur on it standing still, and a camera (off until the room opens) that frames it.
    /// </summary>
    private static Camera Turntable(Species species, int index, RenderTexture picture)
    {
        var stage = new SceneObject(species.Text + " Trophy Stage");
        stage.Transform.Position = StageAt + new Vector3(index * 80f, 0f, 0f);
        CreatureLook look = DinosaurLooks.For(species.Text) ?? DinosaurLooks.For("T-Rex")!;
        Aabb bounds = look.Bounds;
        float length = MathF.Max(bounds.Size.Z, bounds.Size.X);

        var dais = new SceneObject("Turntable", stage);
        dais.AddComponent<RotateCutSceneCamera>().rotationSpeed = 24f;
        float daisScale = length * 0.55f / 4.6f;
        var stone = new SceneObject("Dais", dais);
        stone.Transform.LocalScale = new Vector3(daisScale, daisScale * 0.6f, daisScale);
        var r = stone.AddComponent<MeshRenderer>();
        r.Mesh = StageArt.Turntable;
        r.Material = new Material(Colour.White) { Name = "Trophy Dais" };

        SceneObject model = SceneObject.Copy(CreatureTemplates.TargetDinosaur(species), dais.Transform);
        model.Name = species.Text;
        foreach (Component component in model.GetComponentsInChildren<Component>(true))
            if (component is Behaviour or NavAgent or Collider or Animator) component.Enabled = false;
        // the dinosaur's middle over the turntable's axis, standing on the dais
        model.Transform.LocalPosition = new Vector3(-bounds.Centre.X, 0.4f * daisScale * 0.6f, -bounds.Centre.Z);
        model.Transform.LocalRotation = Quaternion.Identity;

        // far enough back that the whole dinosaur stays in the picture however it turns
        float distance = MathF.Max(length * 0.8f, bounds.Size.Y * 2.1f) + 1f;
        var eye = new SceneObject("Trophy Camera", stage);
        Vector3 target = new(0f, bounds.Size.Y * 0.45f, 0f);
        eye.Transform.LocalPosition = new Vector3(0f, bounds.Size.Y * 0.75f, -distance);
        eye.Transform.Rotation = Maths.LookRotation(target - eye.Transform.LocalPosition);
        Camera camera = eye.AddComponent<Camera>();
        camera.Target = picture;
        camera.Depth = -20f;
        camera.FieldOfView = 30f;
        camera.FarClip = distance + length * 2f;
        camera.ClearMode = CameraClear.SolidColour;
        camera.BackgroundColour = new Colour(0.16f, 0.13f, 0.16f);
        camera.Enabled = false;
        return camera;
    }
}

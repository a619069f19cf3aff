/*
 * Assembles the menu's whole scene in code and connects it to the components that run it. Register
 * hands Build to the scene list; Build then makes the light, cameras, clearing and turntable
 * first, the menu components next, and the panels last, because the panels' buttons call those
 * components. Panels are stored in the MenuManager's fields and all but the main one start
 * inactive, to be switched by PanelSelect. The main, species and weapon panels also add layers to
 * one shared list, which Build passes to the banner layout once all three exist. Two orders of
 * species run through the code, the catalogue's and the buttons', and they must not be mixed.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Language;
using Quarry.Game.Menus;
using Quarry.Game.Online;
using Quarry.Game.Services;

namespace Quarry.Game.Scenes;

/// <summary>
/// The menu scene: the main panel, the species and weapon selections over a showcase clearing with a
/// stone turntable and an orbit camera, one level panel a species, the settings, the exit question and
/// the loading panel, all driven by the menu's four components on one object.
/// </summary>
public static class MenuScene
{

    /// <summary>The levels of the species' hunt scene, each of which gets a button on its level panel.</summary>
    public static int LevelsOf(Species species) =>
        species.HuntScene == SceneNames.Jungle ? JungleScene.LevelTable.Length : DesertScene.LevelTable.Length;

    /// <summary>The species in the order of their buttons: button number k is element k - 1 (the T-Rex is number 4).</summary>
    public static readonly string[] SpeciesButtonOrder =
        { "Ankylosaurus", "Spinosaurus", "Stegosaurus", "T-Rex", "Tiranosaurus", "Triceratops", "Velociraptor", "Apatosaurus" };

    /// <summary>
    /// Indexed by weapon number, 0 to 6, the same number that picks the mesh and the string key.
    /// These names label objects and materials only; the player reads the text of the string
    /// tables.
    /// </summary>
    private static readonly string[] WeaponNames = { "M1911", "SHOTGUN", "MP5", "AK-47", "M4", "SNIPER RIFLE", "HUNTING BOW" };

    /// <summary>The string tables' key of a weapon's name as a showcase tag writes it in full.</summary>
    private static string FullWeaponName(int number) => "weapon." + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".full";

    /// <summary>Where the showcase camera orbits: the middle of the turntable, at a dinosaur's chest.</summary>
    public static readonly Vector3 ShowcaseTarget = new(0f, 2.3f, 0f);

    /// <summary>A panel to switch to once the menu has started, instead of staying on the one it opens with (for pictures of a panel).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "set once by the command line before the menu is built")]
    public static string? OpenOnPanel;

    /// <summary>
    /// Only the recipe is stored here. Build runs again for each load of the scene, so it must not
    /// count on objects from an earlier visit.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneNames.Menu, _ => Build(runtime));

    /// <summary>Builds the menu in slices, so a background load keeps the frames coming; yields its progress.</summary>
    public static IEnumerable<float> Build(Runtime runtime)
    {
        // The result is not used; the call stands here so that the language is set up before the
        // first keyed text is made.
        GameStrings.For(runtime);
        SetLighting(runtime.GetSystem<RenderWorld>().Lighting);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Maths.Euler(42f, -140f, 0f);
        sun.AddComponent<Sun>().Intensity = 0.85f;

        // The showcase camera starts inactive, so this one fills the screen with plain night
        // behind the panels that show no clearing. Its low depth puts it behind the showcase
        // camera when both are on.
        var baseCamera = new SceneObject("Menu Camera");
        Camera back = baseCamera.AddComponent<Camera>();
        back.Depth = -10f;
        back.ClearMode = CameraClear.SolidColour;
        back.BackgroundColour = MenuPictures.Night;

        var target = new SceneObject("Showcase Target");
        // The position must be set before BuildShowcaseCamera, which places the camera relative to
        // it.
        target.Transform.Position = ShowcaseTarget;
        SceneObject showcaseCamera = BuildShowcaseCamera(target);
        BuildClearing();
        (SceneObject animalModels, SceneObject gunsModel) = BuildTurntable();
        // Each yield gives a frame back to the loading screen. The figures are rough shares of the
        // work and must only rise, ending at 1.
        yield return 0.15f;

        // the menu music, with the settings that govern it
        var musicObject = new SceneObject("Music");
        var music = musicObject.AddComponent<SoundSource>();
        music.Clip = Synth.Music;
        music.Loop = true;
        // The volume control sits on the music's object, and SettingsPanel.Build receives it
        // further down, so it has to exist before the settings do.
        var volume = musicObject.AddComponent<VolumeControl>();

        // All four components are made before any panel, since the button handlers below capture
        // them.
        var menuObject = new SceneObject("Menu");
        var menu = menuObject.AddComponent<MenuManager>();
        var animals = menuObject.AddComponent<AnimalSelection>();
        var guns = menuObject.AddComponent<GunSelection>();
        var levels = menuObject.AddComponent<LevelSelection>();
        menu.Audio = music;
        menu.ButtonPress = MenuSounds.Next;
        menu.BackPress = MenuSounds.Back;
        menu.SlideSound = MenuSounds.Slide;
        menu.MovingCam = showcaseCamera;
        menu.AnimalModels = animalModels;
        menu.GunsModel = gunsModel;
        // Needs the clip players that BuildTurntable put on the two groups, so the turntable has
        // to come first.
        FillModels(animals, guns, animalModels, gunsModel);
        yield return 0.4f;

        var roars = new SceneObject("Roars").AddComponent<SoundSource>();
        animals.soundSrc = roars;
        // The roars go by catalogue index, where the T-Rex is 2 and the Stegosaurus 3. In
        // SpeciesButtonOrder these two stand the other way round, so a button's place must never
        // be used as a roar's number.
        animals.Ank = MenuSounds.Roar(0);
        animals.Spino = MenuSounds.Roar(1);
        animals.Trx = MenuSounds.Roar(2);
        animals.Stg = MenuSounds.Roar(3);
        animals.trin = MenuSounds.Roar(4);
        animals.tric = MenuSounds.Roar(5);
        animals.velo = MenuSounds.Roar(6);
        animals.apos = MenuSounds.Roar(7);
        guns.Audio = new SceneObject("Gun Sway").AddComponent<SoundSource>();
        guns.GunSway = MenuSounds.GunSway;
        yield return 0.5f;

        Canvas canvas = InterfaceBuilder.ScreenCanvas("Menu Canvas");
        SceneObject ui = canvas.SceneObject;
        AdaptiveBannerUI bannerLayout = BuildBannerBar(ui, showcaseCamera.GetComponent<Camera>());
        menu.bannerBar = bannerLayout.SceneObject;
        // Collects the layers that have to rise when the banner appears. The three panels built
        // next add to it through AboveBanner.
        var aboveBanner = new List<UiObject>();
        menu.Menupanel = BuildMainPanel(ui, menu, aboveBanner);
        menu.AnimalSelectionPanel = BuildSpeciesPanel(ui, menu, animals, aboveBanner);
        yield return 0.65f;
        menu.GunSelectionPanel = BuildWeaponPanel(ui, menu, guns, aboveBanner);
        // ToArray takes a copy, so this must stay after the last panel that adds a layer. A layer
        // added later would stay where it is when the banner comes.
        bannerLayout.uiObjects = aboveBanner.ToArray();
        yield return 0.75f;
        // Builds the level cards of every species at once, the largest number of buttons in the
        // menu, in a slice of its own.
        menu.LevelSelectionPanel = BuildLevelPanels(ui, menu, levels);
        yield return 0.9f;
        menu.Settingpanel = SettingsPanel.Build(ui, menu, volume);
        menu.TrophyPanel = TrophyRoomPanel.Build(ui, menu);
        menu.ExitPanel = BuildExitPanel(ui, menu);
        (menu.LoadingPanel, menu.loadingBar) = BuildLoadingPanel(ui);
        menu.LoadingPanelDelay = BuildLoadingCover(ui);
        (menu.Conn_Lost, menu.noticeText) = BuildNotice(ui);
        menu.WarningText = BuildWarning(ui);
        // The extra object exists only when a panel was asked for, and its component makes the
        // switch at its start, when the menu's fields above are all filled.
        if (OpenOnPanel != null) new SceneObject("Open Panel").AddComponent<OpenPanelOnStart>().panel = OpenOnPanel;
        yield return 1f;
    }

    private static void SetLighting(SceneLighting l)
    {
        l.SkyTopColour = new Colour(0.3f, 0.42f, 0.72f);
        l.SkyHorizonColour = new Colour(0.98f, 0.74f, 0.52f);
        l.SkyBottomColour = new Colour(0.5f, 0.45f, 0.4f);
        l.FogEnabled = true;
        // Close to the horizon's colour, so the far ground and the lower peaks melt into the sky
        // instead of ending at an edge.
        l.FogColour = new Colour(0.9f, 0.72f, 0.56f);
        l.FogStart = 30f;
        l.FogEnd = 140f;
        l.AmbientColour = new Colour(0.55f, 0.52f, 0.6f);
        l.AmbientGroundColour = new Colour(0.36f, 0.3f, 0.24f);
    }

    // ---- the showcase --------------------------------------------------------------------------------

    private static SceneObject BuildShowcaseCamera(SceneObject target)
    {
        var o = new SceneObject("Showcase Camera") { Tag = Camera.MainCameraTag };
        // The 15 m back from the target match the orbit's starting distance below, so the camera
        // does not jump when the orbit takes over. Change the two together.
        o.Transform.Position = target.Transform.Position + new Vector3(0f, 0.25f, -15f);
        Camera camera = o.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClip = 0.2f;
        camera.FarClip = 400f;
        var orbit = o.AddComponent<CameraMove>();
        orbit.target = target;
        orbit.orbitSettings.distance = 15f;
        orbit.orbitSettings.minDistance = 7f;
        orbit.orbitSettings.maxDistance = 28f;
        orbit.orbitSettings.minVerticalAngle = -5f;
        orbit.orbitSettings.maxVerticalAngle = 60f;
        // Left off until a panel needs the showcase; Build gives the object to the menu as
        // MovingCam.
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Position, yaw and scale are local to the parent. Each call makes a material of its own, so
    /// props that share a mesh can still have different colours.
    /// </summary>
    private static void Place(string name, Mesh mesh, Vector3 position, float yaw, float scale, Colour colour, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Maths.Euler(0f, yaw, 0f);
        o.Transform.LocalScale = new Vector3(scale);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(colour) { Name = name };
    }

    private static void BuildClearing()
    {
        var clearing = new SceneObject("Clearing");
        Place("Ground", MeshBuilder.Plane(400f, 400f), Vector3.Zero, 0f, 1f, new Colour(0.36f, 0.52f, 0.24f), clearing);
        // Raised by 0.02 so that the disc does not lie in the same plane as the ground, where the
        // two would flicker through each other.
        Place("Dirt", MeshBuilder.Cylinder(11f, 0.04f, 28).Faceted(), new Vector3(0f, 0.02f, 0f), 0f, 1f, new Colour(0.66f, 0.55f, 0.38f), clearing);
        // The fixed seed gives the same clearing on every visit. All the loops below share this
        // source, so one more draw in an early loop moves everything placed after it.
        var random = new GameRandom(31);
        for (int i = 0; i < 70; i++)
        {
            float angle = random.Range(0f, 360f) * Maths.Deg2Rad;
            // Distances are drawn evenly, not by area, so the trees stand closer together towards
            // the middle and thin out with distance. Nothing grows within 26 m, which leaves the
            // turntable in the open.
            float distance = random.Range(26f, 70f);
            var at = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            bool palm = random.Range(0f, 1f) < 0.4f;
            Place(palm ? "Palm" : "Tree", palm ? StageArt.Palm : StageArt.Tree, at, random.Range(0f, 360f), random.Range(0.8f, 1.5f), Colour.White, clearing);
        }
        for (int i = 0; i < 40; i++)
        {
            float angle = random.Range(0f, 360f) * Maths.Deg2Rad;
            float distance = random.Range(24f, 32f);
            var at = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            Place("Fern", StageArt.Fern, at, random.Range(0f, 360f), random.Range(0.8f, 1.6f), Colour.White, clearing);
        }
        Mesh boulder = MeshBuilder.Sphere(1f, 7, 5).Faceted();
        for (int i = 0; i < 14; i++)
        {
            float angle = random.Range(0f, 360f) * Maths.Deg2Rad;
            // Even numbers give seven small boulders on the dirt, at 6.5 to 10 m, and odd ones
            // seven large boulders out by the ferns. The gap between keeps large rocks away from
            // the turntable.
            bool near = i % 2 == 0;
            float distance = near ? random.Range(6.5f, 10f) : random.Range(22f, 30f);
            var at = new Vector3(MathF.Cos(angle) * distance, 0.1f, MathF.Sin(angle) * distance);
            Place("Boulder", boulder, at, random.Range(0f, 360f), near ? random.Range(0.3f, 0.6f) : random.Range(0.8f, 1.8f), StageArt.Stone, clearing);
        }
        // One mesh serves all nine peaks; only scale and position differ.
        Mesh peak = MeshBuilder.Cone(1f, 1f, 7).Faceted();
        for (int i = 0; i < 9; i++)
        {
            // Steps of 40 degrees from 10 to 330 close the ring, so there is a peak on the horizon
            // whichever way the camera looks.
            float angle = (i * 40f + 10f) * Maths.Deg2Rad;
            var at = new Vector3(MathF.Cos(angle) * 150f, 0f, MathF.Sin(angle) * 150f);
            var o = new SceneObject("Peak", clearing);
            o.Transform.LocalPosition = at + new Vector3(0f, 20f, 0f);
            // The remainder gives uneven heights without a random draw: 40, 57, 49, 41, 58 for the
            // first five, and never more than 64.
            o.Transform.LocalScale = new Vector3(60f, 40f + (i * 17 % 25), 60f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = peak;
            r.Material = new Material(new Colour(0.46f, 0.4f, 0.44f)) { Name = "Peak" };
        }
    }

    private static (SceneObject animals, SceneObject guns) BuildTurntable()
    {
        // the weapons turn on their own, slower than the dais, so their sides keep coming round to the camera
        var guns = new SceneObject("Guns Model");
        guns.Transform.Position = new Vector3(0f, 2.6f, 0f);
        guns.Transform.Rotation = Maths.Euler(0f, 20f, 0f);
        guns.AddComponent<RotateCutSceneCamera>().rotationSpeed = 14f;
        // The clip moves this child while the rotation turns its parent. On one object the two
        // would overwrite each other's rotation.
        var spin = new SceneObject("Spin", guns);
        spin.AddComponent<ClipPlayer>().AddClip(SpinClip(), AnimalSelection.SelectClip).Wrap = ClipWrap.Once;
        // Both groups start hidden; the menu gets them as AnimalModels and GunsModel.
        guns.SetActive(false);

        var turntable = new SceneObject("Turntable");
        turntable.Transform.Rotation = Maths.Euler(0f, -125f, 0f);
        var r = turntable.AddComponent<MeshRenderer>();
        r.Mesh = StageArt.Turntable;
        r.Material = new Material(Colour.White) { Name = "Turntable" };
        turntable.AddComponent<RotateCutSceneCamera>().rotationSpeed = 9f;

        var animals = new SceneObject("Animal Models", turntable);
        // HopClip starts and ends at this same height. If only one of the two is changed, the
        // dinosaurs jump to another height when the clip plays.
        animals.Transform.LocalPosition = new Vector3(0f, 0.42f, 0f);
        animals.AddComponent<ClipPlayer>().AddClip(HopClip(), AnimalSelection.SelectClip).Wrap = ClipWrap.Once;
        animals.SetActive(false);
        return (animals, guns);
    }

    /// <summary>A little hop of the showcase when a species is chosen.</summary>
    private static PoseClip HopClip()
    {
        var clip = new PoseClip(AnimalSelection.SelectClip, ClipWrap.Once);
        // The clip writes the group's own local position, so every key has to include the 0.42 at
        // which the group rests on the turntable.
        var p = new Vector3(0f, 0.42f, 0f);
        // Up 0.55 by 0.16 s, down at 0.34 s, then a small bounce of 0.08. The squash to 0.94 of
        // the height falls on the landing at 0.34 s, and the last keys restore the resting pose,
        // which stays after the clip has run once.
        clip.Joint("").Position(0f, p).Position(0.16f, p + new Vector3(0f, 0.55f, 0f)).Position(0.34f, p).Position(0.42f, p + new Vector3(0f, 0.08f, 0f)).Position(0.5f, p)
            .Scale(0f, Vector3.One).Scale(0.34f, new Vector3(1.04f, 0.94f, 1.04f)).Scale(0.5f, Vector3.One);
        return clip;
    }

    /// <summary>A spin of the weapon on show when a weapon is chosen.</summary>
    private static PoseClip SpinClip()
    {
        var clip = new PoseClip(AnimalSelection.SelectClip, ClipWrap.Once);
        JointTrack j = clip.Joint("");
        // Five keys a quarter turn apart, from 0 to 360 degrees in 0.56 s. A single key at 360
        // would be the same pose as the start, so the weapon might not turn at all.
        for (int i = 0; i <= 4; i++) j.Euler(i * 0.14f, 0f, i * 90f, 0f);
        // The highest point, at 0.28 s, is the middle of the turn, and the weapon is back at zero
        // just as the turn ends.
        j.Position(0f, Vector3.Zero).Position(0.28f, new Vector3(0f, 0.5f, 0f)).Position(0.56f, Vector3.Zero);
        return clip;
    }

    /// <summary>The eight dinosaurs and six weapons on the turntable, each with its name floating above it.</summary>
    private static void FillModels(AnimalSelection animals, GunSelection guns, SceneObject animalGroup, SceneObject gunGroup)
    {
        animals.Anim = animalGroup.GetComponent<ClipPlayer>();
        guns.Anim = gunGroup.FindChild("Spin")!.GetComponent<ClipPlayer>();
        // From here the name means the Spin child, so that the weapons hang under the object the
        // clip turns. The child is found by name: renaming it in BuildTurntable would make this
        // lookup fail.
        gunGroup = gunGroup.FindChild("Spin")!;
        for (int i = 0; i < GameCatalogue.Species.Count; i++)
        {
            SceneObject model = ShowcaseDinosaur(i, animalGroup);
            // The index is the catalogue's, in the same order as the roars and the level panels.
            // The default takes 7 and anything above, so a ninth species would need a case of its
            // own or it would replace the Apatosaurus.
            switch (i)
            {
                case 0: animals.Ankyl = model; break;
                case 1: animals.Spinos = model; break;
                case 2: animals.T_Rex = model; break;
                case 3: animals.Stag = model; break;
                case 4: animals.Tiranosaurus = model; break;
                case 5: animals.Triceratops = model; break;
                case 6: animals.Velociraptor = model; break;
                default: animals.Apatosaurus = model; break;
            }
        }
        // The numbers have to agree with WeaponNames and with WeaponFigure.Model, as the same
        // number picks name, mesh and tag.
        guns.M1911 = ShowcaseWeapon(0, gunGroup);
        guns.ShortGun = ShowcaseWeapon(1, gunGroup);
        guns.MP5 = ShowcaseWeapon(2, gunGroup);
        guns.Ak47 = ShowcaseWeapon(3, gunGroup);
        guns.M4 = ShowcaseWeapon(4, gunGroup);
        guns.Sniper = ShowcaseWeapon(5, gunGroup);
        guns.Bow = ShowcaseWeapon(6, gunGroup);
    }

    /// <summary>The hunt's own dinosaur of the species, standing still: its brain, legs and body switched off.</summary>
    private static SceneObject ShowcaseDinosaur(int index, SceneObject parent)
    {
        Species species = GameCatalogue.Species[index];
        // A copy is changed, not the template, because the components switched off below are the
        // ones the hunt needs.
        SceneObject model = SceneObject.Copy(CreatureTemplates.TargetDinosaur(species), parent.Transform);
        model.Name = species.Text;
        // The argument true takes in inactive children as well, so nothing on them starts to act
        // once they are shown. Components of other kinds, such as mesh renderers, stay on and keep
        // the model visible.
        foreach (Component c in model.GetComponentsInChildren<Component>(true))
            if (c is Behaviour or NavAgent or Collider or Animator) c.Enabled = false;

        // a dinosaur taller than the showcase allows stands there smaller
        float top = DinosaurLooks.For(species.Text)?.Bounds.Max.Y ?? ShowcaseHeight;
        // Shrinks but never enlarges. A top of 9.2 gives a scale of 0.5 and a standing height of
        // 4.6; a top of 3 stays at 1. For a species without a look, top is ShowcaseHeight itself,
        // so the scale is 1 again.
        float scale = MathF.Min(1f, ShowcaseHeight / top);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        // The tag is a child and would shrink too, so its scale and its 0.9 gap are divided by
        // this scale. At 0.5 and a top of 9.2 it sits at 11 in the model's space, which is 5.5 in
        // the world: 0.9 above the head.
        model.Transform.LocalScale = new Vector3(scale);
        // the tag keeps its size and sits just above the head, whatever the dinosaur's scale
        NameTag("species." + species.Text, new Vector3(0f, top + 0.9f / scale, 0f), model).Transform.LocalScale = new Vector3(1f / scale);
        // Each model starts hidden; the selection component holds it in a field and shows the one
        // chosen.
        model.SetActive(false);
        return model;
    }

    /// <summary>
    /// The tallest a dinosaur stands on the turntable: seen from the showcase camera, even the Apatosaurus's
    /// head, swung round towards it, stays under the panel's header and its ticker.
    /// </summary>
    private const float ShowcaseHeight = 4.6f;

    private static SceneObject ShowcaseWeapon(int number, SceneObject parent)
    {
        var model = new SceneObject(WeaponNames[number], parent);
        // The mesh gets a child of its own, so the scale set on it does not reach the name tag,
        // which hangs on the model.
        var figure = new SceneObject("Figure", model);
        // The scale comes from the mesh's length along X. A mesh 0.2 long gets 13 and shows 2.6
        // long; one of 0.9 gets the lower limit of 5.2 and shows about 4.7. The two rules meet at
        // a length of 0.5.
        Mesh mesh = WeaponFigure.Model(number);
        // the long guns at one scale; the pistol, a fifth of their length, larger, so it reads as well on the dais
        figure.Transform.LocalScale = new Vector3(MathF.Max(5.2f, 2.6f / mesh.Bounds.Size.X));
        var r = figure.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Colour.White) { Name = WeaponNames[number] };
        NameTag(FullWeaponName(number), new Vector3(0f, 2.2f, 0f), model);
        model.SetActive(false);
        return model;
    }

    /// <summary>A name (the text of <paramref name="nameKey"/>, in capitals) floating at <paramref name="at"/> over a showcase model; returns the tag's object.</summary>
    private static SceneObject NameTag(string nameKey, Vector3 at, SceneObject parent)
    {
        // The text is made at the origin and its parent is moved instead. Callers get that parent,
        // so a scale they set on it leaves the text's own size settings alone.
        Text tag = InterfaceBuilder.WorldText("Name Tag", Vector3.Zero, "", 0.7f, parent).Keyed(nameKey);
        tag.Capitals = true;
        SceneObject holder = tag.SceneObject.Parent!;
        holder.Transform.LocalPosition = at;
        tag.Colour = MenuStyle.Bone;
        tag.EffectColour = MenuStyle.Outline;
        tag.EffectDistance = 6f;
        return holder;
    }

    // ---- panels --------------------------------------------------------------------------------------

    private static SceneObject FullScreen(SceneObject parent, string name, Colour? tint = null, Texture? picture = null)
    {
        // Without a picture the image is a plain sheet of the tint, which is how the loading cover
        // is made; without a tint the picture keeps its colours.
        Image image = InterfaceBuilder.Image(parent, name, tint ?? Colour.White, picture);
        image.Rect.Stretch();
        return image.SceneObject;
    }

    /// <summary>The adaptive banner's height on the canvas: the menu's bottom rows stand above it while it is there.</summary>
    public static readonly float BannerHeight = BannerGeometry.AdaptiveHeightPoints * BannerGeometry.UnitsPerPoint;

    /// <summary>The bar under the adaptive banner's place, with the layout that makes room for the banner.</summary>
    private static AdaptiveBannerUI BuildBannerBar(SceneObject ui, Camera? showcase)
    {
        Image bar = InterfaceBuilder.Image(ui, "Banner Bar", new Colour(0f, 0f, 0f, 0.6f));
        // Y runs down the canvas, so anchors at 1 with an upper offset of minus BannerHeight make
        // a strip along the bottom edge, as wide as the screen.
        bar.Rect.AnchorMin = new Vector2(0f, 1f);
        bar.Rect.AnchorMax = Vector2.One;
        bar.Rect.OffsetMin = new Vector2(0f, -BannerHeight);
        bar.Rect.OffsetMax = Vector2.Zero;
        // The image and its object are switched off separately: setting the object active does not
        // by itself show the dark bar.
        bar.Enabled = false;
        var layout = bar.SceneObject.AddComponent<AdaptiveBannerUI>();
        layout.gunsDinosCam = showcase;
        layout.initialYHeight = 0f;
        // The camera's layout works in fractions of the screen's height, so the banner's canvas
        // units are divided by the reference height.
        layout.targetYHeight = BannerHeight / Canvas.DefaultReferenceSize.Y;
        bar.SceneObject.SetActive(false);
        return layout;
    }

    /// <summary>
    /// A clear layer over <paramref name="panel"/> for what stands near its bottom: lifted by <paramref name="lift"/>
    /// (the whole banner's height unless less will do) while the adaptive banner is there.
    /// </summary>
    private static SceneObject AboveBanner(SceneObject panel, List<UiObject> aboveBanner, float? lift = null)
    {
        // Invisible, and deaf to the pointer, so that the layer does not take clicks meant for
        // buttons under it.
        Image layer = InterfaceBuilder.Image(panel, "Above Banner", Colour.Clear);
        layer.Rect.Stretch();
        layer.CatchesPointer = false;
        // The lift is negative because up is minus Y. A null lift means the banner's full height;
        // the field notes pass 35 instead.
        aboveBanner.Add(new UiObject { obj = layer, position = new Vector2(0f, -(lift ?? BannerHeight)) });
        return layer.SceneObject;
    }

    private static SceneObject BuildMainPanel(SceneObject ui, MenuManager menu, List<UiObject> aboveBanner)
    {
        SceneObject panel = FullScreen(ui, "Menu Panel", picture: MenuPictures.Splash);
        Image shade = InterfaceBuilder.Image(panel, "Shade", Colour.White, MenuPictures.Shade);
        shade.Rect.Span(Vector2.Zero, new Vector2(0.75f, 1f));
        shade.CatchesPointer = false;
        MenuStyle.Title(panel, "Title Top", "", 104f, colour: MenuStyle.Amber).Keyed("menu.title.top").Rect.At(110f, 90f, 1000f, 120f);
        MenuStyle.Title(panel, "Title", "", 200f).Keyed("menu.title").Rect.At(100f, 196f, 1000f, 220f);

        Button play = MenuStyle.Button(panel, "Play", "", 520f, 130f, primary: true, textSize: 64f).Keyed("menu.play");
        play.FocusFirst = true;
        play.Rect.At(120f, 430f, 520f, 130f);
        // Handlers are added in the order sound, advertisement, panel; the other buttons put their
        // sound first too. PanelSelect needs an argument, hence the lambda.
        play.Clicked.Add(menu.ButtonNextSound);
        play.Clicked.Add(menu.ShowInterstitialOnPlay);
        play.Clicked.Add(() => menu.PanelSelect(MenuPanels.AnimalSelection));

        // five buttons where there were four, all still clear of the band at the bottom that the banner takes
        Button trophies = MenuStyle.Button(panel, "Trophies", "", 520f, 85f).Keyed("menu.trophies");
        // The smaller buttons are 85 high and start every 100 units, so the last one ends at 960.
        // Another row would go into the space kept for the banner.
        trophies.Rect.At(120f, 575f, 520f, 85f);
        trophies.Clicked.Add(menu.ButtonNextSound);
        trophies.Clicked.Add(() => menu.PanelSelect(MenuPanels.Trophy));

        Button settings = MenuStyle.Button(panel, "Settings", "", 520f, 85f).Keyed("menu.settings");
        settings.Rect.At(120f, 675f, 520f, 85f);
        settings.Clicked.Add(menu.ButtonNextSound);
        settings.Clicked.Add(() => menu.PanelSelect(MenuPanels.Settings));

        Button more = MenuStyle.Button(panel, "More Games", "", 520f, 85f).Keyed("menu.more.games");
        more.Rect.At(120f, 775f, 520f, 85f);
        more.Clicked.Add(menu.ButtonNextSound);
        more.Clicked.Add(menu.MoreGames);

        Button exit = MenuStyle.Button(panel, "Exit", "", 520f, 85f).Keyed("menu.exit");
        exit.Rect.At(120f, 875f, 520f, 85f);
        exit.Clicked.Add(menu.ButtonBackSound);
        exit.Clicked.Add(menu.escap);

        BuildEasyOffer(panel, menu);

        // Only the hint and the cross-promotion go on the layer that rises; the buttons above
        // already clear the banner and stay put.
        SceneObject bottom = AboveBanner(panel, aboveBanner);
        MenuStyle.Label(bottom, "Hint", "", 34f, HorizontalAlign.Right, MenuStyle.Bone).Keyed("menu.hint")
            .Rect.Place(Vector2.One, Vector2.One, new Vector2(-50f, -40f), new Vector2(1100f, 50f));
        BuildCrossPromotion(bottom);
        return panel;
    }

    /// <summary>The first start's offer of the easy difficulty: a card on the right of the main panel, clear of its buttons.</summary>
    private static void BuildEasyOffer(SceneObject panel, MenuManager menu)
    {
        Image card = MenuStyle.Card(panel, "Easy Offer", 700f, 420f);
        // right of the title, and above the cross-promotion picture's place low on the right
        card.Rect.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-90f, -130f), new Vector2(700f, 420f));
        MenuStyle.Title(card.SceneObject, "Title", "", 56f, HorizontalAlign.Centre, MenuStyle.Amber).Keyed("offer.easy.title").Rect.At(0f, 30f, 700f, 80f);
        Text line = MenuStyle.Label(card.SceneObject, "Line", "", 34f, HorizontalAlign.Centre).Keyed("offer.easy.line");
        line.Rect.At(50f, 120f, 600f, 150f);
        line.Wrap = true;
        // The component sits on the panel, not on the card, because the card starts inactive and a
        // component on it could not run to show it.
        var offer = panel.AddComponent<EasyOffer>();
        offer.card = card.SceneObject;
        Button easy = MenuStyle.Button(card.SceneObject, "Play On Easy", "", 300f, 96f, primary: true, textSize: 38f).Keyed("offer.easy.play");
        easy.Rect.At(40f, 290f, 300f, 96f);
        easy.Clicked.Add(menu.ButtonNextSound);
        easy.Clicked.Add(() => offer.Answer(Difficulty.Easy));
        Button normal = MenuStyle.Button(card.SceneObject, "Keep Normal", "", 300f, 96f, textSize: 38f).Keyed("offer.easy.keep");
        normal.Rect.At(360f, 290f, 300f, 96f);
        normal.Clicked.Add(menu.ButtonBackSound);
        // Keeping normal also goes through Answer, so either button settles the offer.
        normal.Clicked.Add(() => offer.Answer(Difficulty.Normal));
        card.SceneObject.SetActive(false);
    }

    /// <summary>The studio's other game, above the hint: hidden until its picture (named by the remote values) has arrived.</summary>
    private static void BuildCrossPromotion(SceneObject parent)
    {
        // The loader sits on the holder and the button on the picture, so the picture can be
        // hidden while the loader keeps running.
        var holder = new SceneObject("Cross Promotion", parent);
        holder.AddComponent<PanelRect>().Stretch();
        Image picture = InterfaceBuilder.Image(holder, "Cross Promotion Picture", Colour.White);
        picture.Rect.Place(Vector2.One, Vector2.One, new Vector2(-50f, -110f), new Vector2(520f, 300f));
        var button = picture.SceneObject.AddComponent<Button>();
        button.Target = picture;
        var promotion = holder.AddComponent<GetImageFromURL>();
        promotion.img = picture;
        button.Clicked.Add(promotion.OpenURL);
    }

    /// <summary>A panel's top row: the title in the middle, BACK on the left, NEXT on the right (the texts of the keys given); the focus comes to NEXT.</summary>
    private static (Button back, Button next) TopRow(SceneObject panel, string titleKey, string nextKey)
    {
        Image strip = InterfaceBuilder.Image(panel, "Top Strip", new Colour(0.05f, 0.03f, 0.05f, 0.55f));
        // Anchored to the top edge across the full width and 150 high, which leaves 27 units above
        // and below the 96 high buttons.
        strip.Rect.AnchorMin = Vector2.Zero;
        strip.Rect.AnchorMax = new Vector2(1f, 0f);
        strip.Rect.OffsetMin = Vector2.Zero;
        strip.Rect.OffsetMax = new Vector2(0f, 150f);
        MenuStyle.Title(panel, "Title", "", 76f, HorizontalAlign.Centre).Keyed(titleKey).Rect.Around(new Vector2(0.5f, 0f), 0f, 75f, 1100f, 100f);
        Button back = MenuStyle.Button(panel, "Back", "", 260f, 96f).Keyed("menu.back");
        back.Rect.At(40f, 27f, 260f, 96f);
        Button next = MenuStyle.Button(panel, "Next", "", 300f, 96f, primary: true);
        // An empty key leaves the button without text. The level panel passes one, as it removes
        // the button straight away.
        if (nextKey.Length > 0) next.Keyed(nextKey);
        next.FocusFirst = true;
        next.Rect.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 27f), new Vector2(300f, 96f));
        return (back, next);
    }

    /// <summary>The keys of the species panel's ticker's tips, each short enough for the ticker's width.</summary>
    public static readonly string[] SpeciesTips =
        ["menu.species.tip.1", "menu.species.tip.2", "menu.species.tip.3", "menu.species.tip.4", "menu.species.tip.5"];

    /// <summary>The keys of the weapon panel's ticker's tips.</summary>
    public static readonly string[] WeaponTips = ["menu.weapon.tip.1", "menu.weapon.tip.2", "menu.weapon.tip.3", "menu.weapon.tip.4"];

    /// <summary>How wide the ticker's window is: one tip shows whole in it.</summary>
    public const float TickerWidth = 1100f;

    /// <summary>
    /// A strip of hunting tips that glides out to the last tip and back when its panel opens; returns its scroll
    /// bar. Each tip has a window's width of its own, so at either end, and at rest, one tip shows whole.
    /// </summary>
    private static Scrollbar Ticker(SceneObject panel, string[] tips)
    {
        // The content is one window wide for each tip: five tips make 5500, so the bar's travel is
        // 4400, exactly four windows, and both ends come to rest on a whole tip.
        ScrollView view = InterfaceBuilder.ScrollView(panel, "Ticker", new Vector2(tips.Length * TickerWidth, 52f), vertical: false, horizontal: true);
        view.Rect.Around(new Vector2(0.5f, 0f), 0f, 185f, TickerWidth, 60f);
        view.GetComponent<Image>()!.Colour = new Colour(0f, 0f, 0f, 0.35f);
        Scrollbar bar = view.HorizontalBar!;
        StyleBar(bar, 6f);
        for (int i = 0; i < tips.Length; i++)
        {
            Text text = MenuStyle.Label(view.Content!.SceneObject, "Tip " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "", 32f,
                HorizontalAlign.Centre, MenuStyle.Amber).Keyed(tips[i]);
            // A tip must stay on one line, since the strip is only 52 high. A translation wider
            // than TickerWidth would run into its neighbour.
            text.Wrap = false;
            text.Rect.At(i * TickerWidth, 0f, TickerWidth, 52f);
        }
        return bar;
    }

    /// <summary>A row of buttons in a sideways scrolling strip with page buttons at its ends; returns the strip's content and its scroll bar.</summary>
    private static (SceneObject content, Scrollbar bar) ButtonRow(SceneObject panel, int buttons, Action previous, Action next, List<UiObject> aboveBanner)
    {
        // The step must equal the 330 that RowButton uses. Eight buttons make the content 2670
        // wide; the last ends at 2640, leaving the same margin of 30 as on the left.
        const float step = 330f, viewWidth = 1480f;
        // The name now means the layer above the banner, so the strip and both page buttons rise
        // together.
        panel = AboveBanner(panel, aboveBanner);
        ScrollView view = InterfaceBuilder.ScrollView(panel, "Button Row", new Vector2(buttons * step + 30f, 222f), vertical: false, horizontal: true);
        view.Rect.Around(new Vector2(0.5f, 1f), 0f, -140f, viewWidth, 246f);
        view.GetComponent<Image>()!.Colour = new Colour(0.03f, 0.03f, 0.03f, 0.55f);
        Button left = MenuStyle.Button(panel, "Previous", "←", 110f, 200f, textSize: 70f);
        // The page buttons are centred 820 from the middle. The strip ends at 740 and half a
        // button is 55, so a gap of 25 is left on each side.
        left.Rect.Around(new Vector2(0.5f, 1f), -viewWidth * 0.5f - 80f, -152f, 110f, 200f);
        left.Clicked.Add(previous);
        Button right = MenuStyle.Button(panel, "Next Page", "→", 110f, 200f, textSize: 70f);
        right.Rect.Around(new Vector2(0.5f, 1f), viewWidth * 0.5f + 80f, -152f, 110f, 200f);
        right.Clicked.Add(next);
        StyleBar(view.HorizontalBar!, 14f);
        return (view.Content!.SceneObject, view.HorizontalBar!);
    }

    /// <summary>A thin scroll bar along the bottom of its view: a faint track and an amber handle.</summary>
    private static void StyleBar(Scrollbar bar, float height)
    {
        bar.Rect.OffsetMin = new Vector2(0f, -height);
        bar.GetComponent<Image>()!.Colour = new Colour(0f, 0f, 0f, 0.4f);
        Image handle = bar.Handle!.GetComponent<Image>()!;
        handle.Colour = MenuStyle.Amber.WithAlpha(0.85f);
        // The sliding area is found by its name and given no margins, so that the handle fills
        // even a bar only 6 units thick.
        bar.SceneObject.FindChild("Sliding Area")!.GetComponent<PanelRect>()!.Stretch(0f, 0f, 0f, 0f);
    }

    /// <summary>One button of a row: a card with a picture and a name (the text of <paramref name="nameKey"/>, in capitals), centred on its place so it grows from the middle.</summary>
    private static Button RowButton(SceneObject content, int place, string label, string nameKey, Texture picture)
    {
        Button b = MenuStyle.Button(content, label, "", 300f, 190f);
        // The place is that of the button's centre: 180 for the first, 510 for the second. With
        // the pivot in the middle, growth spreads evenly to both sides.
        b.Rect.Place(Vector2.Zero, new Vector2(0.5f), new Vector2(30f + place * 330f + 150f, 111f), new Vector2(300f, 190f));
        Image icon = InterfaceBuilder.Image(b.SceneObject, "Picture", MenuStyle.Bone, picture);
        icon.Rect.At(18f, 12f, 264f, 124f);
        // Otherwise the picture, which covers most of the card, would take the clicks instead of
        // the button.
        icon.CatchesPointer = false;
        // The button was made with an empty text; its own label is reused, moved to the bottom
        // edge under the picture and made smaller.
        Text name = MenuStyle.LabelOf(b).Keyed(nameKey);
        name.Capitals = true;
        name.Size = 34f;
        name.Rect.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -6f), new Vector2(300f, 46f));
        return b;
    }

    private static SceneObject BuildSpeciesPanel(SceneObject ui, MenuManager menu, AnimalSelection animals, List<UiObject> aboveBanner)
    {
        var panel = InterfaceBuilder.Panel(ui, "Animal Selection Panel").SceneObject;
        (Button back, Button next) = TopRow(panel, "menu.species.title", "menu.species.next");
        back.Clicked.Add(menu.ButtonBackSound);
        back.Clicked.Add(() => menu.PanelSelect(MenuPanels.Menu));
        next.Clicked.Add(menu.ButtonNextSound);
        next.Clicked.Add(() => menu.PanelSelect(MenuPanels.GunSelection));
        animals.scroller = Ticker(panel, SpeciesTips);

        // the notes make way for the button row lifted above the banner: the ROAR button stays clear of it
        Image card = MenuStyle.Card(AboveBanner(panel, aboveBanner, 35f), "Field Notes", 560f, 520f);
        card.Rect.At(60f, 250f, 560f, 520f);
        MenuStyle.Title(card.SceneObject, "Heading", "", 48f).Keyed("menu.species.notes").Rect.At(40f, 20f, 480f, 70f);
        // The bars are kept in the selection component's fields so that it can set them for the
        // species chosen.
        animals.Power = MenuStyle.Bar(card.SceneObject, "Power", "menu.species.power", 40f, 100f, 480f);
        animals.Speed = MenuStyle.Bar(card.SceneObject, "Speed", "menu.species.speed", 40f, 180f, 480f);
        animals.Weight = MenuStyle.Bar(card.SceneObject, "Weight", "menu.species.weight", 40f, 260f, 480f);
        animals.Complexity = MenuStyle.Bar(card.SceneObject, "Complexity", "menu.species.complexity", 40f, 340f, 480f);
        Button roar = MenuStyle.Button(card.SceneObject, "Roar", "", 480f, 86f, primary: true, textSize: 48f).Keyed("menu.species.roar");
        roar.Rect.At(40f, 416f, 480f, 86f);
        // The species is looked up at the click, so this one button always roars for the current
        // choice.
        roar.Clicked.Add(() => Roar(animals));

        (SceneObject content, Scrollbar bar) = ButtonRow(panel, SpeciesButtonOrder.Length, () =>
        {
            // The row knows nothing of species: the direction is passed on as a word to
            // animalSlider, which moves the bar stored in ButtonSlider just below.
            menu.SlideButtonSound();
            animals.animalSlider("Previous");
        }, () =>
        {
            menu.SlideButtonSound();
            animals.animalSlider("Next");
        }, aboveBanner);
        animals.ButtonSlider = bar;
        for (int i = 0; i < SpeciesButtonOrder.Length; i++)
        {
            // Copied inside the loop because the handlers run later. A lambda that used i itself
            // would see its final value, 8, for every button.
            string species = SpeciesButtonOrder[i];
            int number = i + 1;
            // The portrait goes by catalogue index, not by place: the T-Rex stands on button 4 but
            // has index 2.
            Button b = RowButton(content, i, GameCatalogue.NameOf(species).ToUpperInvariant(), "species." + species, MenuPictures.Portrait(GameCatalogue.IndexOf(species)));
            b.Clicked.Add(menu.ButtonNextSound);
            b.Clicked.Add(() => animals.SelectAnimal(species));
            b.Clicked.Add(() => menu.ButtonClickedAnimal(number));
            // Added in button order, so that element k - 1 belongs to the number k passed to
            // ButtonClickedAnimal.
            menu.AnimalsButtons.Add(b.SceneObject);
        }
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The roar of the species on show.</summary>
    private static void Roar(AnimalSelection animals)
    {
        // The choice's name is turned into a catalogue index, with the same numbering as the clips
        // set in Build. An index outside 0 to 7 plays nothing.
        switch (GameCatalogue.IndexOf(MenuChoice.SelectedAnimal))
        {
            case 0: animals.Anksound(); break;
            case 1: animals.Spinsound(); break;
            case 2: animals.Trxsound(); break;
            case 3: animals.Stgsound(); break;
            case 4: animals.Trinsound(); break;
            case 5: animals.Tricsound(); break;
            case 6: animals.Velosound(); break;
            case 7: animals.Apossound(); break;
        }
    }

    private static SceneObject BuildWeaponPanel(SceneObject ui, MenuManager menu, GunSelection guns, List<UiObject> aboveBanner)
    {
        var panel = InterfaceBuilder.Panel(ui, "Gun Selection Panel").SceneObject;
        (Button back, Button next) = TopRow(panel, "menu.weapon.title", "menu.weapon.next");
        back.Clicked.Add(menu.ButtonBackSound);
        back.Clicked.Add(() => menu.PanelSelect(MenuPanels.AnimalSelection));
        next.Clicked.Add(menu.ButtonNextSound);
        // This NEXT does not switch panels itself, as the species panel's does; it leaves the step
        // to the levels to Permission.
        next.Clicked.Add(menu.Permission);
        guns.scroller = Ticker(panel, WeaponTips);

        // Eighty units shorter than the species card, since it has no button at its foot, so it
        // stays on the panel itself and needs no lift for the banner.
        Image card = MenuStyle.Card(panel, "Weapon Stats", 560f, 440f);
        card.Rect.At(60f, 250f, 560f, 440f);
        MenuStyle.Title(card.SceneObject, "Heading", "", 48f).Keyed("menu.weapon.stats").Rect.At(40f, 20f, 480f, 70f);
        guns.Damage = MenuStyle.Bar(card.SceneObject, "Damage", "menu.weapon.damage", 40f, 100f, 480f);
        guns.Force = MenuStyle.Bar(card.SceneObject, "Force", "menu.weapon.force", 40f, 180f, 480f);
        guns.Range = MenuStyle.Bar(card.SceneObject, "Range", "menu.weapon.range", 40f, 260f, 480f);
        guns.FireRate = MenuStyle.Bar(card.SceneObject, "Fire Rate", "menu.weapon.fire.rate", 40f, 340f, 480f);

        (SceneObject content, Scrollbar bar) = ButtonRow(panel, GameCatalogue.Weapons.Count, () =>
        {
            menu.SlideButtonSound();
            guns.WeaponScrolButton("Previous");
        }, () =>
        {
            menu.SlideButtonSound();
            guns.WeaponScrolButton("Next");
        }, aboveBanner);
        guns.WeaponScrol = bar;
        // The catalogue's order may differ from that of the buttons, so the cards are put into an
        // array by button and handed over at the end. Every weapon needs a button number of its
        // own from 1 to the count, or a slot stays empty.
        var cards = new SceneObject[GameCatalogue.Weapons.Count]; // in button order: button k is element k - 1
        foreach (Weapon weapon in GameCatalogue.Weapons)
        {
            // Two numbers that are easily confused: number is the weapon's own and goes to the
            // icon, the text key and GunSelect, while button is its place in the row and goes to
            // ButtonClickedGun.
            int number = weapon.Number, button = GunSelection.ButtonNumberOf(number);
            Button b = RowButton(content, button - 1, weapon.Name, "weapon." + number.ToString(System.Globalization.CultureInfo.InvariantCulture), MenuPictures.WeaponIcon(number));
            b.Clicked.Add(guns.GunSwaySound);
            b.Clicked.Add(() => guns.GunSelect(number));
            b.Clicked.Add(() => menu.ButtonClickedGun(button));
            cards[button - 1] = b.SceneObject;
        }
        menu.GunsButton.AddRange(cards);
        panel.SetActive(false);
        return panel;
    }

    // ---- level panels --------------------------------------------------------------------------------

    private static SceneObject BuildLevelPanels(SceneObject ui, MenuManager menu, LevelSelection levels)
    {
        SceneObject panel = FullScreen(ui, "Level Selection Panel", new Colour(0.58f, 0.52f, 0.56f), MenuPictures.Splash);
        (Button back, Button next) = TopRow(panel, "menu.level.title", "");
        back.Clicked.Add(menu.ButtonBackSound);
        back.Clicked.Add(() => menu.PanelSelect(MenuPanels.GunSelection));
        // TopRow always makes a NEXT, but here a level card takes its part. The first focus passes
        // to the card of level 1.
        next.SceneObject.Destroy();
        // One controller serves every card; each card has an animator of its own, so one can pulse
        // while the rest stay still.
        AnimatorController highlight = HighlightController();
        for (int s = 0; s < GameCatalogue.Species.Count; s++)
        {
            Species species = GameCatalogue.Species[s];
            var speciesPanel = InterfaceBuilder.Panel(panel, species.FieldStem + "Levels").SceneObject;
            // Any scene that is not the jungle counts as desert. LevelsOf makes the same split, so
            // a third habitat would have to be added in both.
            string habitat = species.HuntScene == SceneNames.Jungle ? "menu.level.jungle" : "menu.level.desert";
            Text speciesName = MenuStyle.Title(speciesPanel, "Species", "", 96f, HorizontalAlign.Centre, MenuStyle.Amber).Keyed("species." + species.Text);
            speciesName.Capitals = true;
            speciesName
                .Rect.Around(new Vector2(0.5f, 0f), 0f, 240f, 1400f, 110f);
            MenuStyle.Label(speciesPanel, "Habitat", "", 40f, HorizontalAlign.Centre).Keyed(habitat).Rect.Around(new Vector2(0.5f, 0f), 0f, 318f, 1400f, 50f);

            // The same 290 stands in LevelButton and must be changed with it. Fifteen levels make
            // the content 4390 wide; the last card ends at 4350, which leaves a margin of 40 like
            // the one in front.
            const float step = 290f;
            int levelCount = LevelsOf(species);
            ScrollView view = InterfaceBuilder.ScrollView(speciesPanel, "Levels", new Vector2(levelCount * step + 40f, 400f), vertical: false, horizontal: true);
            view.Rect.Around(new Vector2(0.5f, 0.5f), 0f, 120f, 1700f, 430f);
            view.GetComponent<Image>()!.Colour = new Colour(0.03f, 0.03f, 0.03f, 0.5f);
            Scrollbar bar = view.HorizontalBar!;
            StyleBar(bar, 16f);
            // The cards are added straight to the list that ButtonsAt returns, so it has to be the
            // list LevelSelection itself keeps for this species.
            List<SceneObject> buttons = levels.ButtonsAt(s);
            // Levels count from 1 and are added in order, so level n is element n - 1.
            for (int n = 1; n <= levelCount; n++)
                buttons.Add(LevelButton(view.Content!.SceneObject, n, menu, levels, highlight));
            // The numbering is again the catalogue's. Panel and scroll bar are set as a pair, and
            // the default takes the last species.
            switch (s)
            {
                case 0: levels.AnkylLevels = speciesPanel; levels.AnkyLevelsScroll = bar; break;
                case 1: levels.SpinosLevels = speciesPanel; levels.SpinosLevelsScroll = bar; break;
                case 2: levels.T_RexLevels = speciesPanel; levels.T_RexLevelsScroll = bar; break;
                case 3: levels.StagLevels = speciesPanel; levels.StagLevelsScroll = bar; break;
                case 4: levels.TiranosaurusLevels = speciesPanel; levels.TiranosaurusLevelsScroll = bar; break;
                case 5: levels.TriceratopsLevels = speciesPanel; levels.TriceratopsLevelsScroll = bar; break;
                case 6: levels.VelociraptorLevels = speciesPanel; levels.VelociraptorLevelsScroll = bar; break;
                default: levels.ApatosaurusLevels = speciesPanel; levels.ApatosaurusLevelsScroll = bar; break;
            }
            // Each species' panel is hidden on its own, so opening the shared panel shows no cards
            // until one of them is switched on.
            speciesPanel.SetActive(false);
        }
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The level buttons' highlight: a glow behind the card that breathes while its animator runs.</summary>
    private static AnimatorController HighlightController()
    {
        var clip = new PoseClip("Highlight", ClipWrap.Loop);
        // The joint is found by name and must match the Glow image in LevelButton. The first and
        // last keys are equal, so the loop of 1.1 s runs without a jump, with the glow 7% wider
        // halfway.
        clip.Joint("Glow").Scale(0f, Vector3.One).Scale(0.55f, new Vector3(1.07f, 1.06f, 1f)).Scale(1.1f, Vector3.One);
        var controller = new AnimatorController("Level Highlight");
        controller.AddState("Pulse", clip);
        return controller;
    }

    private static SceneObject LevelButton(SceneObject content, int level, MenuManager menu, LevelSelection levels, AnimatorController highlight)
    {
        var o = new SceneObject("Level " + level, content);
        o.AddComponent<PanelRect>().Place(Vector2.Zero, new Vector2(0.5f), new Vector2(40f + (level - 1) * 290f + 125f, 200f), new Vector2(250f, 330f));
        // The picture is 28 larger than the card each way, matching the 14 by which the glow
        // reaches past every edge.
        Image glow = InterfaceBuilder.Image(o, "Glow", Colour.White, MenuPictures.Panel(278, 358, 36, MenuStyle.Amber.WithAlpha(0.2f), MenuStyle.Amber, 7));
        glow.Rect.Stretch(-14f, -14f, -14f, -14f);
        glow.CatchesPointer = false;
        // At zero scale the glow cannot be seen. Only the highlight clip gives it a size, so
        // switching on the card's animator is what makes it appear.
        glow.Transform.LocalScale = Vector3.Zero;
        Image card = MenuStyle.Card(o, "Card", 250f, 330f, new Colour(0.12f, 0.14f, 0.1f, 0.96f), MenuStyle.ButtonEdge);
        card.Rect.Stretch();
        var button = o.AddComponent<Button>();
        button.Target = card;
        // Enter on a freshly opened level panel plays the first level rather than going back
        button.FocusFirst = level == 1;
        MenuStyle.Label(card.SceneObject, "Caption", "", 34f, HorizontalAlign.Centre, MenuStyle.Muted).Keyed("menu.level.caption").Rect.At(0f, 30f, 250f, 44f);
        Text number = MenuStyle.Title(card.SceneObject, "Number", level.ToString(System.Globalization.CultureInfo.InvariantCulture), 150f, HorizontalAlign.Centre);
        number.Rect.At(0f, 80f, 250f, 170f);
        Image padlock = InterfaceBuilder.Image(card.SceneObject, "Lock", MenuStyle.Bone, MenuPictures.Lock);
        padlock.Rect.Around(new Vector2(0.5f, 1f), 0f, -62f, 72f, 84f);
        padlock.CatchesPointer = false;
        padlock.SceneObject.SetActive(false);
        // Gets the button, padlock and number, so that one component can change the whole card
        // between locked and open. The padlock starts hidden.
        var look = o.AddComponent<LockedLook>();
        look.button = button;
        look.padlock = padlock.SceneObject;
        look.number = number;
        // the menu's level locks switch on the highlight of the highest open level
        Animator pulse = o.AddComponent<Animator>();
        pulse.Controller = highlight;
        // Off by default: an animator left on would make the glow visible on every card.
        pulse.Enabled = false;
        button.Clicked.Add(menu.ButtonNextSound);
        // The level is a parameter, so each card's handler keeps its own number and the loop that
        // makes the cards needs no copy.
        button.Clicked.Add(() => levels.SelectLevel(level));
        return o;
    }

    // ---- exit, loading, notices -------------------------------------------------------------

    private static SceneObject BuildExitPanel(SceneObject ui, MenuManager menu)
    {
        SceneObject panel = FullScreen(ui, "Exit Panel", new Colour(0.35f, 0.3f, 0.35f), MenuPictures.Splash);
        Image card = MenuStyle.Card(panel, "Card", 960f, 460f);
        card.Rect.Around(new Vector2(0.5f), 0f, 0f, 960f, 460f);
        MenuStyle.Title(card.SceneObject, "Question", "", 72f, HorizontalAlign.Centre).Keyed("menu.exit.question").Rect.At(0f, 50f, 960f, 100f);
        Text detail = MenuStyle.Label(card.SceneObject, "Detail", "", 36f, HorizontalAlign.Centre, MenuStyle.Muted).Keyed("menu.exit.detail");
        detail.Rect.At(60f, 160f, 840f, 100f);
        Button yes = MenuStyle.Button(card.SceneObject, "Yes", "", 340f, 110f).Keyed("menu.exit.yes");
        yes.Rect.At(100f, 290f, 340f, 110f);
        yes.Clicked.Add(menu.ButtonBackSound);
        yes.Clicked.Add(menu.Exit);
        Button no = MenuStyle.Button(card.SceneObject, "No", "", 340f, 110f, primary: true).Keyed("menu.exit.no");
        // The focus starts on No, so a hasty Enter keeps the player in the game. Each button plays
        // its sound first, and Yes then calls Exit.
        no.FocusFirst = true;
        no.Rect.At(520f, 290f, 340f, 110f);
        no.Clicked.Add(menu.ButtonNextSound);
        no.Clicked.Add(menu.no);
        panel.SetActive(false);
        return panel;
    }

    private static (SceneObject panel, Image bar) BuildLoadingPanel(SceneObject ui)
    {
        SceneObject panel = FullScreen(ui, "Loading Panel", new Colour(0.5f, 0.45f, 0.5f), MenuPictures.Splash);
        MenuStyle.Title(panel, "Title", "", 110f, HorizontalAlign.Centre).Keyed("menu.loading.title").Rect.Around(new Vector2(0.5f, 0.5f), 0f, -160f, 1600f, 140f);
        Image card = MenuStyle.Card(panel, "Bar Card", 1100f, 200f);
        card.Rect.Around(new Vector2(0.5f, 1f), 0f, -190f, 1100f, 200f);
        MenuStyle.Label(card.SceneObject, "Label", "", 40f, HorizontalAlign.Centre).Keyed("menu.loading.label").Rect.At(0f, 24f, 1100f, 50f);
        Image track = InterfaceBuilder.Image(card.SceneObject, "Track", MenuStyle.Track);
        track.Rect.At(60f, 100f, 980f, 40f);
        Image bar = InterfaceBuilder.Image(track.SceneObject, "Loading Bar", MenuStyle.Amber);
        // Set in by 4 on each side, so the track shows as a frame round the bar. The bar fills
        // from the left by FillAmount, which starts at 0 and is driven through the image returned
        // here.
        bar.Rect.Stretch(4f, 4f, 4f, 4f);
        bar.Fill = FillMode.Horizontal;
        bar.FillAmount = 0f;
        panel.SetActive(false);
        return (panel, bar);
    }

    private static SceneObject BuildLoadingCover(SceneObject ui)
    {
        // Nearly opaque and without a picture, so it hides whatever panel is under it.
        SceneObject cover = FullScreen(ui, "Loading Cover", new Colour(0.07f, 0.035f, 0.07f, 0.97f));
        MenuStyle.Title(cover, "Label", "", 90f, HorizontalAlign.Centre).Keyed("menu.loading.cover").Rect.Around(new Vector2(0.5f), 0f, 0f, 1200f, 120f);
        cover.SetActive(false);
        return cover;
    }

    /// <summary>The notice card, low on the right: clear of the title, the main panel's buttons and its hint.</summary>
    private static (SceneObject card, Text text) BuildNotice(SceneObject ui)
    {
        Image card = MenuStyle.Card(ui, "Notice", 1000f, 120f, new Colour(0.25f, 0.06f, 0.05f, 0.95f), MenuStyle.Danger);
        card.Rect.Place(Vector2.One, Vector2.One, new Vector2(-50f, -110f), new Vector2(1000f, 120f));
        // The no-internet text is only the first content. The label is returned with its card so
        // that the menu can show other notices on the same card.
        Text text = MenuStyle.Title(card.SceneObject, "Label", "", 48f, HorizontalAlign.Centre).Keyed(MenuManager.NoInternetNotice);
        text.Rect.Stretch();
        card.SceneObject.SetActive(false);
        return (card.SceneObject, text);
    }

    private static Text BuildWarning(SceneObject ui)
    {
        // Made without a key, since its text is set when there is something to warn of.
        Text warning = MenuStyle.Title(ui, "Warning", "", 64f, HorizontalAlign.Centre, MenuStyle.Danger);
        warning.Rect.Around(new Vector2(0.5f, 0.5f), 0f, 60f, 1800f, 100f);
        warning.EffectDistance = 4f;
        // Only the text component is off and its object stays active, unlike the panels. Whoever
        // shows the warning has to set Enabled, not activate the object.
        warning.Enabled = false;
        return warning;
    }
}

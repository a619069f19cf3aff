/*
 * Assembles a playable character out of scene objects and components and returns its root. Build
 * is the one way in: it makes the root's components first, then the camera rig, the weapons and
 * the body, then sets the references between them, and builds the screen last. BuildWeapon turns a
 * row of the slot table into a weapon object, taking its figures from the row's setup and its
 * meshes from the row's model. The helpers make no links back to the whole, so a new component
 * must be created in Build before the block of links that hands it out. The two materials are
 * static and shared by every player built.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Shooting;

namespace Quarry.Game.Kit;

/// <summary>
/// Builds the player as the hunt scenes and the firing range place it: the body on its capsule, the camera
/// rig with the eye camera and the weapon camera, the weapons in their slots, the visible body, and the
/// player's screen (crosshair, scope, the red of a bite and the black of death).
/// </summary>
/// <remarks>
/// The tree it makes:
/// <code>
/// Player (tag "Player"; capsule, mover, player, walker, bob, sights, body, camera settings, weapon manager, input, use)
///   Camera Rig (look control, aim detection)
///     Main Camera (tag "MainCamera"; camera, camera control)
///       Weapon Camera (draws the weapon layer over the world, clearing depth only)
///     Weapons (sway, the weapons' sound)
///       Knife, (slot 1 empty), M1911, Shotgun, MP5, AK47, M4, Sniper, Bow   (each: weapon, Model)
///   Body (legs, hips, upper body, arms, the weapon in hand)
///   Lean (the head where it leans out, with a small ball the people of the hunt see and hit)
///   Player HUD (screen canvas)
/// </code>
/// </remarks>
public static class PlayerRig
{
    /// <summary>
    /// Measured from the feet. The camera rig, the camera control's heights and the lean ball all
    /// take it from here, and it must stay under the capsule's top at 1.8.
    /// </summary>
    public const float EyeHeight = 1.62f;

    /// <summary>How far the aim detection marks a dinosaur; a hunt shortens it to what its haze lets the player see.</summary>
    public const float AimRange = 300f;
    public const float CapsuleRadius = 0.35f;

    /// <summary>What a slot holds; slot 1 stays empty.</summary>
    private sealed record Slot(int Index, string Name, Func<WeaponModel> Model, Action<WeaponBehaviour> Setup);

    /// <summary>
    /// Index is the weapon's place in the manager's order, not the row number, so the gap at 1
    /// carries through. The model is a function so that no mesh is asked for until BuildWeapon
    /// calls it. The setup runs after BuildWeapon's defaults and may overwrite them, and a value it
    /// leaves out keeps the component's own default.
    /// </summary>
    private static readonly Slot[] Slots =
    [
        new(0, "Knife", () => WeaponModels.Knife, w =>
        {
            // Also tells BuildWeapon to leave out the muzzle flash.
            w.isMelee = true;
            w.semiAuto = true;
            w.fireRate = 0.45f;
            w.range = 2.4f;
            w.bulletsPerClip = 0;
            w.ammo = 0;
            // PlayerCharacter sets zoomed only for a weapon that can zoom, so with the knife in
            // hand the aim button neither narrows the view nor hides the crosshair.
            w.canZoom = false;
            w.hipPosition = new Vector3(0.22f, -0.22f, 0.42f);
            w.fireSound = Synth.Bow;
            w.fireVolume = 0.35f;
            w.silent = true;
        }),
        new(2, "M1911", () => WeaponModels.M1911, w =>
        {
            Magazine(w, 7, 49, 1.4f);
            w.semiAuto = true;
            w.fireRate = 0.15f;
            w.spread = 0.9f;
            w.aimSpread = 0.25f;
            w.range = 120f;
            w.recoilUp = 2.2f;
            w.recoilSide = 0.6f;
            w.kickBack = 0.04f;
            // An upper limit rather than a fixed view: PlayerCharacter takes the smaller of this
            // and the player's own field of view. At a setting of 70 aiming goes to 50; at a
            // setting of 45 it stays at 45.
            w.zoomFov = 50f;
            w.hipPosition = new Vector3(0.17f, -0.18f, 0.46f);
            w.fireSound = Synth.Pistol;
        }),
        new(3, "Shotgun", () => WeaponModels.Shotgun, w =>
        {
            Magazine(w, 6, 36, 2.4f);
            w.semiAuto = true;
            w.fireRate = 0.8f;
            w.projectileCount = 9;
            w.spread = 5f;
            w.aimSpread = 3.5f;
            w.range = 60f;
            w.recoilUp = 5f;
            w.recoilSide = 1.2f;
            w.kickBack = 0.09f;
            w.zoomFov = 52f;
            w.hipPosition = new Vector3(0.2f, -0.22f, 0.42f);
            w.fireSound = Synth.Shotgun;
            w.fireVolume = 1f;
        }),
        new(4, "MP5", () => WeaponModels.Mp5, w =>
        {
            // 30 rounds in the weapon and 150 apart from them, 180 in all. semiAuto is not set
            // here, nor for the AK47 and M4, so these three keep the component's default.
            Magazine(w, 30, 150, 2f);
            w.fireRate = 0.075f;
            w.spread = 1.6f;
            w.aimSpread = 0.45f;
            w.range = 120f;
            w.recoilUp = 0.8f;
            w.recoilSide = 0.35f;
            w.kickBack = 0.025f;
            w.zoomFov = 48f;
            w.hipPosition = new Vector3(0.2f, -0.21f, 0.44f);
            w.fireSound = Synth.Pistol;
            w.fireVolume = 0.6f;
        }),
        new(5, "AK47", () => WeaponModels.Ak47, w =>
        {
            Magazine(w, 30, 120, 2.4f);
            w.fireRate = 0.1f;
            w.spread = 1.4f;
            w.aimSpread = 0.35f;
            w.range = 250f;
            w.recoilUp = 1.5f;
            w.recoilSide = 0.55f;
            w.kickBack = 0.04f;
            w.zoomFov = 45f;
            w.hipPosition = new Vector3(0.2f, -0.22f, 0.42f);
            w.fireSound = Synth.Rifle;
        }),
        new(6, "M4", () => WeaponModels.M4, w =>
        {
            Magazine(w, 30, 150, 2.2f);
            w.fireRate = 0.085f;
            w.spread = 1f;
            w.aimSpread = 0.2f;
            w.range = 250f;
            w.recoilUp = 1.1f;
            w.recoilSide = 0.4f;
            w.kickBack = 0.035f;
            w.zoomFov = 42f;
            w.hipPosition = new Vector3(0.2f, -0.22f, 0.42f);
            w.fireSound = Synth.Rifle;
            w.fireVolume = 0.7f;
        }),
        new(7, "Sniper", () => WeaponModels.Sniper, w =>
        {
            Magazine(w, 5, 30, 3f);
            // Lets PlayerCharacter raise the scope overlay, which in turn hides the weapon model
            // and the crosshair.
            w.isSniper = true;
            w.semiAuto = true;
            w.fireRate = 1.3f;
            w.spread = 2.5f;
            w.aimSpread = 0f;
            w.range = 600f;
            w.recoilUp = 5f;
            w.recoilSide = 0.8f;
            w.kickBack = 0.08f;
            // Also decides when the scope appears, which is once the view has covered 60% of the
            // way. From a field of view of 60 the limit is 9 + (60 - 9) × 0.4 = 29.4 degrees.
            w.zoomFov = 9f;
            w.hipPosition = new Vector3(0.2f, -0.25f, 0.5f);
            w.fireSound = Synth.Sniper;
            w.fireVolume = 1f;
        }),
        new(8, "Bow", () => WeaponModels.Bow, w =>
        {
            Magazine(w, 1, 24, 0.7f);
            // Makes BuildWeapon hand over the arrow template and leave out the muzzle flash.
            w.firesArrows = true;
            w.semiAuto = true;
            w.fireRate = 0.9f;
            w.spread = 1.2f;
            w.aimSpread = 0.15f;
            w.range = 150f;
            w.recoilUp = 0.6f;
            w.recoilSide = 0.2f;
            w.kickBack = 0.02f;
            w.zoomFov = 50f;
            // X is negative, so the bow is held left of the eye, where the other weapons sit to
            // the right. Its depth of 0.95 must stay inside the weapon camera's far clip of 4.
            w.hipPosition = new Vector3(-0.19f, -0.19f, 0.95f);
            w.holdTurn = new Vector3(0f, 4f, -18f);
            w.fireSound = Synth.Bow;
            // Takes away the click that BuildWeapon gave before running this setup.
            w.reloadSound = null;
            w.silent = true;
        }),
    ];

    /// <summary>
    /// The weapon starts full, and the reserve is counted apart from the clip: the sniper's 5 and
    /// 30 make 35 rounds. The knife does not come through here and sets its zeros itself.
    /// </summary>
    private static void Magazine(WeaponBehaviour w, int clip, int reserve, float reloadSeconds)
    {
        w.bulletsPerClip = w.bulletsLeft = clip;
        w.ammo = reserve;
        w.reloadTime = reloadSeconds;
    }

    /// <summary>
    /// Makes the whole player at <paramref name="position"/> (its feet) facing the heading of
    /// <paramref name="rotation"/>, ready in any scene with ground under it. The knife is owned and in hand;
    /// the other weapons wait in their slots for the hunt's choice (<see cref="WeaponManager"/>).
    /// </summary>
    public static SceneObject Build(Vector3 position, Quaternion rotation)
    {
        // Names only layers that have no name yet, so building a second player changes nothing.
        KitLayers.Define();
        // Only the heading is kept. A rotation that also looks up or down would otherwise tip the
        // capsule over with it.
        float yaw = Maths.ToEuler(rotation).Y;
        var root = new SceneObject("Player") { Tag = "Player", Layer = KitLayers.Player };
        root.Transform.SetPositionAndRotation(position, Maths.Euler(0f, yaw, 0f));

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = 1.8f;
        // Half the height, so the capsule runs from 0 to 1.8 and the root's position is the
        // player's feet, as PlaceAt and the raised rig expect.
        capsule.Centre = new Vector3(0f, 0.9f, 0f);
        // Kinematic, so the body goes where code puts it and is not pushed about by forces.
        root.AddComponent<PhysicsBody>().IsKinematic = true;
        var mover = root.AddComponent<CharacterMover>();
        mover.StepOffset = 0.4f;
        mover.SlopeLimit = 50f;

        // Must sit on the root: LookControl looks for it on the rig's parent in its first frame,
        // and without it mouse and stick turn nothing.
        var input = root.AddComponent<KitInput>();
        var player = root.AddComponent<PlayerCharacter>();
        var walker = root.AddComponent<Walker>();
        var bob = root.AddComponent<HeadBob>();
        var sights = root.AddComponent<Sights>();
        var body = root.AddComponent<VisibleBody>();
        var settings = root.AddComponent<CameraSettings>();
        var manager = root.AddComponent<WeaponManager>();
        // The footsteps' own source, handed to the head bob below; the weapons sound from another
        // one.
        var steps = root.AddComponent<SoundSource>();
        var use = root.AddComponent<PlayerUse>();

        // ---- the eye ----
        var rig = new SceneObject("Camera Rig", root);
        rig.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var look = rig.AddComponent<LookControl>();
        // Apply turns the body to this angle, so it has to start on the body's heading. A yaw of 0
        // makes LookControl read the body's rotation in its first frame, which gives the same
        // heading again.
        look.horizontal = yaw;
        var eye = new SceneObject("Main Camera", rig) { Tag = Camera.MainCameraTag };
        var camera = eye.AddComponent<Camera>();
        // The default to begin with. PlayerCharacter reads the player's setting every frame and
        // eases the camera over to it.
        camera.FieldOfView = player.normalFov;
        camera.NearClip = 0.05f;
        // Reaches past the longest weapon range, the sniper's 600.
        camera.FarClip = 900f;
        var control = eye.AddComponent<CameraControl>();
        control.playerObj = root;
        // Follows the rig's height, as does the next value; a different number here would disagree
        // with where the rig really stands.
        control.dampOriginY = EyeHeight;
        control.fpZoomHeadHeight = EyeHeight;
        control.offset = new Vector2(0.55f, 1.45f);
        // Starts from now rather than from 0, so a player built late in a scene does not begin
        // with a long time already elapsed. The clock is reached through the object because this
        // static class has none of its own.
        control.movingTime = eye.Runtime.Clock.Time;
        // A child of the eye, so it takes on every turn and movement of the view, including the
        // fall in death.
        var weaponEye = new SceneObject("Weapon Camera", eye);
        var weaponCamera = weaponEye.AddComponent<Camera>();
        weaponCamera.Depth = 1f;
        // Keeps the world's colours but forgets its depth, so a wall nearer than the gun cannot
        // cover it.
        weaponCamera.ClearMode = CameraClear.DepthOnly;
        // Stands apart from the main camera's field of view: the zoom in PlayerCharacter narrows
        // only the main one, so the weapon is not magnified with the world.
        weaponCamera.FieldOfView = 60f;
        weaponCamera.NearClip = 0.01f;
        weaponCamera.FarClip = 4f;

        // ---- the weapons ----
        var weapons = new SceneObject("Weapons", rig);
        var sway = weapons.AddComponent<WeaponSway>();
        // One source shared by the weapons and, further down, the manager.
        var weaponSound = weapons.AddComponent<SoundSource>();
        SceneObject arrowTemplate = ArrowTemplate();
        foreach (Slot slot in Slots)
        {
            WeaponBehaviour w = BuildWeapon(weapons, slot, arrowTemplate);
            w.player = player;
            w.weaponManager = manager;
            w.input = input;
            w.audio = weaponSound;
            // Placed by slot number, so index 1 is never written and code that walks the order has
            // to expect an empty place.
            manager.weaponOrder[slot.Index] = w.SceneObject;
            w.SceneObject.SetActive(slot.Index == 0);
        }
        // Needs the loop above to have filled slot 0. Only the knife is marked as owned here.
        manager.WeaponAt(0)!.owned = true;
        // Both must name the slot whose object the loop left active, or the manager and the scene
        // would disagree about what is in hand.
        manager.firstWeapon = manager.currentWeapon = 0;

        // ---- the body ----
        BuildBody(root, body);
        // On the player's layer, so people's sight can land on it while the player's own shots
        // pass through.
        var lean = new SceneObject("Lean", root) { Layer = KitLayers.Player };
        lean.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var leanBall = lean.AddComponent<SphereCollider>();
        // Upright, the ball lies wholly inside the capsule: its top is at 1.77, under the
        // capsule's 1.8. It adds something to see or hit only once it is moved out to the side.
        leanBall.Radius = 0.15f;
        walker.leanObj = lean;
        walker.leanCol = leanBall;

        // ---- links ----
        player.weaponObj = weapons;
        player.lookControl = look;
        player.walker = walker;
        player.weaponManager = manager;
        player.cameraControl = control;
        player.cameraSettings = settings;
        // Also decides whether harm can land: CanBeHurt compares the camera on the screen with
        // this one.
        player.mainCamera = camera;
        player.weaponCamera = weaponCamera;
        player.input = input;
        // Set before the first frame, so LookControl keeps this link and does not search for the
        // player. Through it the look slows down while aiming.
        look.player = player;
        walker.cameraControl = control;
        walker.visibleBody = body;
        walker.player = player;
        bob.cameraControl = control;
        bob.walker = walker;
        bob.footsteps = steps;
        sights.player = player;
        sights.weaponManager = manager;
        sights.walker = walker;
        sights.headBob = bob;
        sights.weaponSway = sway;
        sights.lookControl = look;
        sway.lookControl = look;
        body.walker = walker;
        body.lookControl = look;
        body.weaponManager = manager;
        body.headBob = bob;
        settings.mainCamera = camera;
        settings.weaponCamera = weaponCamera;
        // Comes after the two lines above, which give the settings their cameras.
        settings.Apply();
        manager.player = player;
        manager.input = input;
        use.player = player;
        use.input = input;
        manager.sound = weaponSound;

        // Comes last because it looks up PlayerUse on the root and fills in the player's pictures.
        BuildScreen(root, player);
        return root;
    }

    /// <summary>
    /// Works in three steps whose order matters: defaults that suit most weapons, then the slot's
    /// setup, then what is derived from the setup's values, such as the sight position and the
    /// muzzle flash.
    /// </summary>
    private static WeaponBehaviour BuildWeapon(SceneObject weapons, Slot slot, SceneObject arrowTemplate)
    {
        WeaponModel m = slot.Model();
        var o = new SceneObject(slot.Name, weapons) { Layer = KitLayers.Weapon };
        var w = o.AddComponent<WeaponBehaviour>();
        w.weaponName = slot.Name;
        w.emptySound = Synth.Click;
        w.reloadSound = Synth.Click;
        slot.Setup(w);
        // Centres the weapon and lowers it by the height of its sights, which brings them level
        // with the eye. It sits 0.03 further out than at the hip: the AK47 goes from 0.42 to 0.45.
        // Reads hipPosition, so it must follow the setup.
        w.sightPosition = new Vector3(0f, -m.SightHeight, w.hipPosition.Z + 0.03f);
        // The gun without its arms, since the visible body has arms of its own to hold it.
        w.thirdPersonMesh = m.Gun;

        var model = new SceneObject("Model", o) { Layer = KitLayers.Weapon };
        // Turns the model inside the weapon object and leaves the object's own rotation alone.
        model.Transform.LocalRotation = Maths.Euler(w.holdTurn);
        w.model = model;
        Renderer(model, "Gun", m.Gun, WeaponMaterial);
        Renderer(model, "Arms", m.Arms, WeaponMaterial);
        // Kept as an object of its own on the weapon, so the arrow can be shown and hidden apart
        // from the bow.
        if (m.Nocked != null) w.nockedArrow = Renderer(model, "Nocked Arrow", m.Nocked, WeaponMaterial);
        if (m.EmptyString != null) Renderer(model, "String", m.EmptyString, WeaponMaterial);
        // The knife and the bow are left without a flash, so code that uses it has to allow for
        // none.
        if (!w.isMelee && !w.firesArrows) w.muzzleFlash = GunFlash.Add(model, m.Muzzle, 1f);
        if (w.firesArrows) w.arrowTemplate = arrowTemplate;
        return w;
    }

    /// <summary>
    /// Shared by the weapons, the arrows and the weapon in the body's hand, so a change to it shows
    /// on all of them.
    /// </summary>
    private static readonly Material WeaponMaterial = new(Colour.White) { Name = "First-person weapon" };
    private static readonly Material BodyMaterial = new(Colour.White) { Name = "Hunter" };

    /// <summary>
    /// Copies the parent's layer at the moment of the call, so the parent's layer must be set
    /// first. The part sits at the parent's origin until the caller moves it.
    /// </summary>
    private static SceneObject Renderer(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent) { Layer = parent.Layer };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>
    /// Made once per player and passed to each weapon that fires arrows; it belongs to no parent in
    /// the player's tree.
    /// </summary>
    private static SceneObject ArrowTemplate()
    {
        SceneObject arrow = SceneObject.CreateTemplate("Arrow");
        var r = arrow.AddComponent<MeshRenderer>();
        r.Mesh = WeaponModels.ArrowShaft;
        r.Material = WeaponMaterial;
        arrow.AddComponent<Arrow>();
        return arrow;
    }

    /// <summary>
    /// Splits the body into legs and an upper half so that VisibleBody can show them separately,
    /// and hands it the limbs' transforms.
    /// </summary>
    private static void BuildBody(SceneObject root, VisibleBody body)
    {
        var bodyRoot = new SceneObject("Body", root) { Layer = KitLayers.Player };
        var legs = new SceneObject("Legs", bodyRoot) { Layer = KitLayers.Player };
        Renderer(legs, "Hips", PlayerBodyModel.Hips, BodyMaterial);
        SceneObject left = Renderer(legs, "Left Leg", PlayerBodyModel.Leg, BodyMaterial);
        // Sets the leg's origin at hip height, 0.1 to the side, so turning its transform swings it
        // from the hip. The arms do likewise from shoulders at 1.42.
        left.Transform.LocalPosition = new Vector3(-0.1f, 0.9f, 0f);
        SceneObject right = Renderer(legs, "Right Leg", PlayerBodyModel.Leg, BodyMaterial);
        right.Transform.LocalPosition = new Vector3(0.1f, 0.9f, 0f);

        var upper = new SceneObject("Upper Body", bodyRoot) { Layer = KitLayers.Player };
        SceneObject torso = Renderer(upper, "Torso", PlayerBodyModel.UpperBody, BodyMaterial);
        torso.Transform.LocalPosition = new Vector3(0f, 1.0f, 0f);
        SceneObject leftArm = Renderer(upper, "Left Arm", PlayerBodyModel.Arm, BodyMaterial);
        leftArm.Transform.LocalPosition = new Vector3(-0.25f, 1.42f, 0f);
        SceneObject rightArm = Renderer(upper, "Right Arm", PlayerBodyModel.Arm, BodyMaterial);
        rightArm.Transform.LocalPosition = new Vector3(0.25f, 1.42f, 0f);
        var held = new SceneObject("Weapon In Hand", rightArm) { Layer = KitLayers.Player };
        // Down the arm by its reach, to the hand. As a child of the right arm the weapon swings
        // along with it.
        held.Transform.LocalPosition = new Vector3(0f, -PlayerBodyModel.HandReach, 0f);
        // Tips the weapon's forward axis down along the arm, so that it points ahead when the arm
        // is raised to the front.
        held.Transform.LocalRotation = Maths.Euler(90f, 0f, 0f);
        var heldRenderer = held.AddComponent<MeshRenderer>();
        heldRenderer.Material = WeaponMaterial;
        // Has no mesh yet, so it stays off until a weapon's third-person mesh is put in.
        held.SetActive(false);
        // Off to begin with, which leaves only the hips and legs showing in first person.
        upper.SetActive(false);

        body.fpBody = legs;
        body.shadowBody = upper;
        body.weaponMesh = heldRenderer;
        body.bodyRoot = bodyRoot.Transform;
        body.leftLeg = left.Transform;
        body.rightLeg = right.Transform;
        body.leftArm = leftArm.Transform;
        body.rightArm = rightArm.Transform;
    }

    /// <summary>
    /// Makes the pictures and hands them to the player, who switches them on and off. They let the
    /// pointer through, so even the full-screen ones do not block a button.
    /// </summary>
    private static void BuildScreen(SceneObject root, PlayerCharacter player)
    {
        var hud = new SceneObject("Player HUD", root);
        hud.AddComponent<PanelRect>();
        // under the hunt's own panels, so its end panels show over the black of death
        hud.AddComponent<Canvas>().SortOrder = -10;

        Image crosshair = InterfaceBuilder.Image(hud, "Crosshair", Colour.White, HudPictures.Crosshair);
        crosshair.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(64f, 64f));
        crosshair.CatchesPointer = false;
        player.crosshair = crosshair;

        Text usePrompt = InterfaceBuilder.Text(hud, "Use Prompt", "", 40f, HorizontalAlign.Centre, VerticalAlign.Middle);
        // Positive y goes down, so the box covers 80 to 140 below the centre, clear of the
        // crosshair, which ends at 32.
        usePrompt.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 110f), new Vector2(600f, 60f));
        usePrompt.Effect = TextEffect.Outline;
        usePrompt.EffectColour = new Colour(0f, 0f, 0f, 0.9f);
        usePrompt.EffectDistance = 3f;
        usePrompt.CatchesPointer = false;
        // Switches off the text alone; its object stays active.
        usePrompt.Enabled = false;
        // Relies on Build having added PlayerUse to the root already.
        root.GetComponent<PlayerUse>()!.prompt = usePrompt;

        PanelRect scope = InterfaceBuilder.Panel(hud, "Scope");
        Image glass = InterfaceBuilder.Image(scope.SceneObject, "Glass", Colour.White, HudPictures.Scope);
        // Half of 1080 is 540, the distance the four blinds keep from the centre; change both
        // together or a gap or an overlap shows at the rim.
        glass.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1080f, 1080f));
        // Runs from the left edge to 540 short of the middle. On a canvas 1920 wide that is 0 to
        // 420, and the right blind covers 1500 to 1920.
        Blind(scope.SceneObject, "Left", new Vector2(0f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-540f, 0f));
        Blind(scope.SceneObject, "Right", new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(540f, 0f), Vector2.Zero);
        // Has no height on a canvas 1080 high; on one of 1200 this blind and the bottom one cover
        // 60 each.
        Blind(scope.SceneObject, "Top", new Vector2(0f, 0f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(0f, -540f));
        Blind(scope.SceneObject, "Bottom", new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(0f, 540f), Vector2.Zero);
        // Catches the glass and the four blinds together; a picture added to the scope after this
        // line needs its own setting.
        foreach (Image i in scope.SceneObject.GetComponentsInChildren<Image>(true)) i.CatchesPointer = false;
        BuildRangefinder(scope.SceneObject, player);
        scope.SceneObject.SetActive(false);
        player.scopeOverlay = scope.SceneObject;

        // The colour gives only the hue: PlayerCharacter replaces the alpha every frame, up to
        // PainFlash.FullAlpha.
        Image pain = InterfaceBuilder.Image(hud, "Pain", new Colour(0.75f, 0f, 0f, 0f));
        pain.CatchesPointer = false;
        pain.SceneObject.SetActive(false);
        player.painFlash = pain;

        // Starts clear; the death switches it on and raises its alpha to 1.
        Image fade = InterfaceBuilder.Image(hud, "Fade", new Colour(0f, 0f, 0f, 0f));
        fade.CatchesPointer = false;
        fade.SceneObject.SetActive(false);
        player.fadeImage = fade;
    }

    /// <summary>The rangefinder's readout in the scope's glass, right of and below the cross, and the bullet camera's mark under it.</summary>
    private static void BuildRangefinder(SceneObject scope, PlayerCharacter player)
    {
        // Sits on the scope's object, so it is switched on and off together with the scope.
        var finder = scope.AddComponent<Rangefinder>();
        finder.player = player;
        Text range = InterfaceBuilder.Text(scope, "Range", "", 44f, HorizontalAlign.Centre, VerticalAlign.Middle);
        range.Key = Rangefinder.NothingInRangeKey;
        // Covers 90 to 410 right of the centre and 30 to 90 below it. The mark's box starts at 91,
        // just beneath, and both stay inside the glass.
        range.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(250f, 60f), new Vector2(320f, 60f));
        range.Colour = new Colour(0.62f, 1f, 0.55f);
        range.Effect = TextEffect.Outline;
        range.EffectColour = new Colour(0f, 0f, 0f, 0.9f);
        range.EffectDistance = 3f;
        finder.range = range;
        Text mark = InterfaceBuilder.Text(scope, "Bullet Camera Mark", "", 36f, HorizontalAlign.Centre, VerticalAlign.Middle);
        mark.Key = Rangefinder.BulletCameraMarkKey;
        mark.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(250f, 118f), new Vector2(320f, 54f));
        mark.Colour = new Colour(1f, 0.78f, 0.2f);
        mark.Effect = TextEffect.Outline;
        mark.EffectColour = new Colour(0f, 0f, 0f, 0.9f);
        mark.EffectDistance = 3f;
        mark.SceneObject.SetActive(false);
        // Given as an object, not as a text, so the rangefinder can switch the whole mark.
        finder.bulletCameraMark = mark.SceneObject;
    }

    /// <summary>
    /// Anchors are shares of the parent's size and offsets are added to them, so the inner edge
    /// keeps its distance from the centre at any screen shape while the outer edges stay on the
    /// border.
    /// </summary>
    private static void Blind(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        Image i = InterfaceBuilder.Image(parent, name, Colour.Black);
        i.Rect.AnchorMin = anchorMin;
        i.Rect.AnchorMax = anchorMax;
        i.Rect.OffsetMin = offsetMin;
        i.Rect.OffsetMax = offsetMax;
    }
}

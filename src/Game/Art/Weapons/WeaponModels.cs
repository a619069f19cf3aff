/*
 * Builds the first-person weapon models, the loose arrow and the muzzle flash out of boxes, rods,
 * balls and points. Reading a public property makes its Lazy run a Make method once; that method
 * fills a ModelParts, builds the mesh, has Arms build the matching forearms and returns them in a
 * WeaponModel with hand-set muzzle and sight numbers. These numbers are not measured from the
 * mesh, so moving a barrel or sight means changing them too. The bow also calls Arrow and Arm
 * directly, to put its arrow and drawing hand in one extra mesh. MuzzleBlast reuses the flash mesh
 * for its own template.
 */
using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// A first-person weapon: the weapon itself (also held by the third-person body), the arms that hold it,
/// where its muzzle is and how high its sights stand above its origin. Its origin is at the trigger; it
/// points along +Z with +Y up. The bow adds its nocked arrow with the drawn string, and the string at rest.
/// </summary>
public sealed record WeaponModel(Mesh Gun, Mesh Arms, Vector3 Muzzle, float SightHeight, Mesh? Nocked = null, Mesh? EmptyString = null);

/// <summary>The player's weapons and arrows, built from primitives once and kept.</summary>
public static class WeaponModels
{
    // ---- the palette -------------------------------------------------------------------------------
    private static readonly Colour Blued = new(0.17f, 0.18f, 0.21f);
    private static readonly Colour Black = new(0.11f, 0.11f, 0.12f);
    private static readonly Colour Steel = new(0.55f, 0.57f, 0.6f);
    private static readonly Colour Bright = new(0.82f, 0.84f, 0.87f);
    private static readonly Colour Wood = new(0.58f, 0.33f, 0.16f);
    private static readonly Colour DarkWood = new(0.38f, 0.21f, 0.1f);
    private static readonly Colour Bakelite = new(0.55f, 0.24f, 0.09f);
    private static readonly Colour Tan = new(0.66f, 0.58f, 0.42f);
    private static readonly Colour Olive = new(0.3f, 0.34f, 0.22f);
    private static readonly Colour Glass = new(0.12f, 0.24f, 0.42f);
    /// <summary>
    /// Has the same values as Shirt in PlayerBodyModel, so the sleeves match between the
    /// first-person and third-person views; change the two together.
    /// </summary>
    private static readonly Colour Sleeve = new(0.3f, 0.38f, 0.22f);
    private static readonly Colour Cuff = new(0.22f, 0.28f, 0.16f);
    private static readonly Colour Glove = new(0.26f, 0.2f, 0.14f);
    /// <summary>
    /// Within this class the bare name String means this colour, not System.String; the keyword
    /// string is unaffected.
    /// </summary>
    private static readonly Colour String = new(0.92f, 0.9f, 0.82f);
    private static readonly Colour Fletch = new(0.9f, 0.16f, 0.1f);
    private static readonly Colour Shaft = new(0.8f, 0.66f, 0.44f);

    /// <summary>
    /// The Lazy fields hold recipes, not results, so loading the class builds no mesh. A recipe
    /// runs at the first read of Value, when the palette above is already set. Later reads get the
    /// same object, so a change made to it would show wherever it is used. If a recipe throws, Lazy
    /// keeps the exception and throws it again at later reads.
    /// </summary>
    private static readonly Lazy<WeaponModel> KnifeModel = new(MakeKnife);
    private static readonly Lazy<WeaponModel> M1911Model = new(MakeM1911);
    private static readonly Lazy<WeaponModel> ShotgunModel = new(MakeShotgun);
    private static readonly Lazy<WeaponModel> Mp5Model = new(MakeMp5);
    private static readonly Lazy<WeaponModel> Ak47Model = new(MakeAk47);
    private static readonly Lazy<WeaponModel> M4Model = new(MakeM4);
    private static readonly Lazy<WeaponModel> SniperModel = new(MakeSniper);
    private static readonly Lazy<WeaponModel> BowModel = new(MakeBow);
    /// <summary>
    /// With the tip at zero the mesh runs from z = 0 back to about z = -0.78, so placing this arrow
    /// means placing its point. The bow passes another tip to the same method, which keeps both
    /// arrows alike.
    /// </summary>
    private static readonly Lazy<Mesh> ArrowMesh = new(() => Arrow(new ModelParts(), Vector3.Zero).Build("Arrow"));
    private static readonly Lazy<Mesh> FlashMesh = new(MakeFlash);

    public static WeaponModel Knife => KnifeModel.Value;
    public static WeaponModel M1911 => M1911Model.Value;
    public static WeaponModel Shotgun => ShotgunModel.Value;
    public static WeaponModel Mp5 => Mp5Model.Value;
    public static WeaponModel Ak47 => Ak47Model.Value;
    public static WeaponModel M4 => M4Model.Value;
    public static WeaponModel Sniper => SniperModel.Value;
    /// <summary>
    /// The one model whose Nocked and EmptyString are set; for the other weapons both are null, so
    /// code that handles any weapon has to check them.
    /// </summary>
    public static WeaponModel Bow => BowModel.Value;

    /// <summary>An arrow, its origin at the tip, the shaft behind it along -Z.</summary>
    public static Mesh ArrowShaft => ArrowMesh.Value;

    /// <summary>A muzzle flash: a bright star of blades facing back at the shooter, its origin at the muzzle.</summary>
    public static Mesh MuzzleFlash => FlashMesh.Value;

    // ---- arms --------------------------------------------------------------------------------------

    /// <summary>Two forearms in sleeves with gloved hands, from the elbows (out of sight behind) to the hands.</summary>
    private static Mesh Arms(Vector3 rightHand, Vector3 rightElbow, Vector3? leftHand, Vector3 leftElbow)
    {
        var p = new ModelParts();
        Arm(p, rightHand, rightElbow);
        // A null left hand means one arm, as for the knife and the bow, and leftElbow is then
        // ignored, which is why those callers pass default. The bow gives its single arm an elbow
        // at negative X, so the first pair is not bound to the right side.
        if (leftHand is { } l) Arm(p, l, leftElbow);
        return p.Build("Arms");
    }

    /// <summary>
    /// Adds the arm to the caller's p and returns nothing, so the arm becomes part of whichever
    /// mesh is being built: the Arms mesh, or the bow's nocked arrow.
    /// </summary>
    private static void Arm(ModelParts p, Vector3 hand, Vector3 elbow)
    {
        // Hand and elbow must differ, or the normalised direction is not a number and spoils every
        // part below. They should also be more than 0.085 apart, since the sleeve ends that far
        // short of the hand; the shortest arm here, the bow's drawing arm, is about 0.25 long.
        Vector3 along = Vector3.Normalize(hand - elbow);
        Vector3 wrist = hand - along * 0.055f;
        p.Rod(elbow, wrist - along * 0.03f, 0.036f, Sleeve, 7);
        // Measured back from the hand, the cuff covers 0.1 to 0.055 and the sleeve stops at 0.085,
        // so they overlap by 0.015 and leave no gap. The cuff is thinner (0.033 against 0.036), so
        // the overlap is hidden inside the sleeve.
        p.Rod(wrist - along * 0.045f, wrist, 0.033f, Cuff, 7);
        // The glove is longest on its own Z (0.105), so turning Z onto the forearm's direction
        // makes the hand carry on the line of the arm.
        p.Ball(hand, new Vector3(0.062f, 0.056f, 0.105f), Glove, Maths.FromToRotation(Vector3.UnitZ, along));
    }

    // ---- the weapons -------------------------------------------------------------------------------

    private static WeaponModel MakeKnife()
    {
        // The blade's box ends at z = 0.13 + 0.075 = 0.205 and the point starts at 0.204, so they
        // overlap by a millimetre and the blade shows no seam.
        var p = new ModelParts()
            .Box(new Vector3(0f, 0f, -0.01f), new Vector3(0.026f, 0.032f, 0.11f), Black)
            .Box(new Vector3(0f, 0f, 0.048f), new Vector3(0.022f, 0.058f, 0.01f), Steel)
            .Box(new Vector3(0f, 0.004f, 0.13f), new Vector3(0.005f, 0.03f, 0.15f), Bright)
            .Point(new Vector3(0f, 0.004f, 0.204f), new Vector3(0f, 0.012f, 0.25f), 0.017f, Bright, 4, 0.2f)
            .Box(new Vector3(0f, 0.016f, 0.12f), new Vector3(0.006f, 0.004f, 0.12f), Steel)
            .Box(new Vector3(0f, 0f, -0.07f), new Vector3(0.03f, 0.036f, 0.012f), Steel);
        Mesh arms = Arms(new Vector3(0f, -0.005f, -0.01f), new Vector3(0.16f, -0.2f, -0.45f), null, default);
        // With no barrel, the muzzle is set at the depth of the blade's tip, z = 0.25, and the
        // sight height is zero, level with the origin.
        return new WeaponModel(p.Build("Knife"), arms, new Vector3(0f, 0f, 0.25f), 0f);
    }

    private static WeaponModel MakeM1911()
    {
        var p = new ModelParts()
            .Box(new Vector3(0f, 0.036f, 0.055f), new Vector3(0.03f, 0.03f, 0.205f), Blued)
            .Box(new Vector3(0f, 0.012f, 0.045f), new Vector3(0.027f, 0.02f, 0.17f), Black)
            .Rod(new Vector3(0f, 0.034f, 0.15f), new Vector3(0f, 0.034f, 0.163f), 0.008f, Black)
            .Box(new Vector3(0f, -0.04f, -0.03f), new Vector3(0.031f, 0.088f, 0.045f), Wood, new Vector3(-14f, 0f, 0f))
            .Box(new Vector3(0f, -0.008f, 0.012f), new Vector3(0.006f, 0.014f, 0.05f), Black)
            .Box(new Vector3(0f, 0.04f, -0.052f), new Vector3(0.012f, 0.016f, 0.012f), Blued, new Vector3(-20f, 0f, 0f))
            .Box(new Vector3(0f, 0.056f, 0.148f), new Vector3(0.004f, 0.01f, 0.006f), Black)
            .Box(new Vector3(0f, 0.057f, -0.035f), new Vector3(0.022f, 0.01f, 0.007f), Black)
            .Box(new Vector3(0.0155f, 0.036f, 0.0f), new Vector3(0.002f, 0.022f, 0.05f), Black);
        Mesh arms = Arms(new Vector3(0.004f, -0.045f, -0.04f), new Vector3(0.12f, -0.26f, -0.5f),
            new Vector3(-0.03f, -0.055f, -0.02f), new Vector3(-0.22f, -0.3f, -0.42f));
        // The muzzle lies on the barrel's axis (y = 0.034), 0.002 in front of the rod's end at
        // 0.163. The sight height is the top of the front sight: centre 0.056 plus half its height
        // of 0.01 gives 0.061.
        return new WeaponModel(p.Build("M1911"), arms, new Vector3(0f, 0.034f, 0.165f), 0.061f);
    }

    private static WeaponModel MakeShotgun()
    {
        // The stock's three boxes, from wood to butt pad, share a tilt of 7 degrees; change one
        // and the others must follow, or the stock breaks its line.
        var p = new ModelParts()
            .Box(new Vector3(0f, 0.018f, 0.02f), new Vector3(0.046f, 0.066f, 0.22f), Blued)
            .Rod(new Vector3(0f, 0.038f, 0.12f), new Vector3(0f, 0.038f, 0.74f), 0.012f, Black)
            .Rod(new Vector3(0f, 0.008f, 0.12f), new Vector3(0f, 0.008f, 0.62f), 0.011f, Blued)
            .Box(new Vector3(0f, 0.008f, 0.4f), new Vector3(0.05f, 0.046f, 0.2f), Wood)
            .Box(new Vector3(0f, -0.012f, -0.2f), new Vector3(0.04f, 0.07f, 0.26f), Wood, new Vector3(7f, 0f, 0f))
            .Box(new Vector3(0f, -0.045f, -0.36f), new Vector3(0.042f, 0.11f, 0.08f), Wood, new Vector3(7f, 0f, 0f))
            .Box(new Vector3(0f, -0.05f, -0.41f), new Vector3(0.044f, 0.12f, 0.018f), Black, new Vector3(7f, 0f, 0f))
            .Box(new Vector3(0f, -0.035f, -0.04f), new Vector3(0.034f, 0.07f, 0.05f), Wood, new Vector3(-20f, 0f, 0f))
            .Box(new Vector3(0f, -0.016f, 0.02f), new Vector3(0.007f, 0.018f, 0.055f), Black)
            .Ball(new Vector3(0f, 0.054f, 0.73f), new Vector3(0.007f), Bright);
        // The left hand sits at z = 0.4, the middle of the wooden fore-end (0.3 to 0.5), just
        // under its lower face. If the fore-end moves, this hand has to move with it.
        Mesh arms = Arms(new Vector3(0.004f, -0.04f, -0.05f), new Vector3(0.13f, -0.25f, -0.48f),
            new Vector3(-0.01f, -0.018f, 0.4f), new Vector3(-0.26f, -0.27f, 0.02f));
        // The sight height follows the bead near the end of the barrel: centre 0.054 plus half of
        // 0.007 is about 0.058.
        return new WeaponModel(p.Build("Shotgun"), arms, new Vector3(0f, 0.038f, 0.75f), 0.058f);
    }

    private static WeaponModel MakeMp5()
    {
        // Two boxes tilted by 12 and 24 degrees stand in for the curved magazine. Before the tilt
        // the upper one reaches down to y = -0.095 and the lower one starts at -0.085, and this
        // overlap covers the bend.
        var p = new ModelParts()
            .Box(new Vector3(0f, 0.025f, 0.06f), new Vector3(0.042f, 0.058f, 0.3f), Black)
            .Box(new Vector3(0f, 0.012f, 0.26f), new Vector3(0.048f, 0.05f, 0.13f), new Colour(0.16f, 0.16f, 0.17f))
            .Rod(new Vector3(0f, 0.028f, 0.32f), new Vector3(0f, 0.028f, 0.4f), 0.009f, Blued)
            .Rod(new Vector3(0f, 0.058f, 0.09f), new Vector3(0f, 0.058f, 0.32f), 0.01f, Blued)
            .Rod(new Vector3(0f, 0.07f, 0.3f), new Vector3(0f, 0.07f, 0.32f), 0.013f, Black, 10)
            .Rod(new Vector3(0f, 0.075f, -0.05f), new Vector3(0f, 0.075f, -0.03f), 0.012f, Black, 10)
            .Box(new Vector3(0f, -0.05f, 0.135f), new Vector3(0.024f, 0.09f, 0.04f), Black, new Vector3(-12f, 0f, 0f))
            .Box(new Vector3(0f, -0.12f, 0.158f), new Vector3(0.024f, 0.07f, 0.04f), Black, new Vector3(-24f, 0f, 0f))
            .Box(new Vector3(0f, -0.045f, -0.045f), new Vector3(0.03f, 0.08f, 0.045f), Black, new Vector3(-16f, 0f, 0f))
            .Box(new Vector3(0f, -0.005f, 0.0f), new Vector3(0.007f, 0.016f, 0.05f), Black)
            .Rod(new Vector3(0.016f, 0.03f, -0.09f), new Vector3(0.016f, 0.03f, -0.3f), 0.005f, Blued)
            .Rod(new Vector3(-0.016f, 0.03f, -0.09f), new Vector3(-0.016f, 0.03f, -0.3f), 0.005f, Blued)
            .Box(new Vector3(0f, 0.015f, -0.31f), new Vector3(0.05f, 0.07f, 0.016f), Black);
        Mesh arms = Arms(new Vector3(0.004f, -0.045f, -0.06f), new Vector3(0.13f, -0.26f, -0.5f),
            new Vector3(-0.012f, -0.02f, 0.25f), new Vector3(-0.25f, -0.28f, -0.08f));
        return new WeaponModel(p.Build("MP5"), arms, new Vector3(0f, 0.028f, 0.41f), 0.076f);
    }

    private static WeaponModel MakeAk47()
    {
        // The magazine's curve is three overlapping boxes, each tipped 14 degrees further than the
        // one above (8, 22, 36) while their centres step forward from z = 0.12 to 0.18. A change
        // to one angle or centre can open a gap at its neighbour.
        var p = new ModelParts()
            .Box(new Vector3(0f, 0.02f, 0.05f), new Vector3(0.044f, 0.06f, 0.3f), Blued)
            .Box(new Vector3(0f, 0.056f, 0.05f), new Vector3(0.04f, 0.016f, 0.26f), Blued)
            .Box(new Vector3(0f, 0.004f, 0.28f), new Vector3(0.05f, 0.046f, 0.17f), Wood)
            .Box(new Vector3(0f, 0.05f, 0.3f), new Vector3(0.034f, 0.026f, 0.15f), Wood)
            .Rod(new Vector3(0f, 0.022f, 0.36f), new Vector3(0f, 0.022f, 0.58f), 0.009f, Black)
            .Rod(new Vector3(0f, 0.05f, 0.37f), new Vector3(0f, 0.05f, 0.5f), 0.008f, Blued)
            .Rod(new Vector3(0f, 0.022f, 0.58f), new Vector3(0f, 0.022f, 0.62f), 0.013f, Black)
            .Box(new Vector3(0f, 0.062f, 0.53f), new Vector3(0.005f, 0.03f, 0.01f), Black)
            .Box(new Vector3(0f, 0.07f, 0.17f), new Vector3(0.02f, 0.012f, 0.03f), Black)
            .Box(new Vector3(0f, -0.05f, 0.12f), new Vector3(0.026f, 0.09f, 0.05f), Bakelite, new Vector3(-8f, 0f, 0f))
            .Box(new Vector3(0f, -0.125f, 0.142f), new Vector3(0.026f, 0.08f, 0.05f), Bakelite, new Vector3(-22f, 0f, 0f))
            .Box(new Vector3(0f, -0.19f, 0.18f), new Vector3(0.026f, 0.06f, 0.05f), Bakelite, new Vector3(-36f, 0f, 0f))
            .Box(new Vector3(0f, -0.045f, -0.05f), new Vector3(0.03f, 0.08f, 0.042f), DarkWood, new Vector3(-18f, 0f, 0f))
            .Box(new Vector3(0f, -0.006f, 0.0f), new Vector3(0.007f, 0.016f, 0.05f), Black)
            .Box(new Vector3(0f, -0.005f, -0.24f), new Vector3(0.04f, 0.062f, 0.28f), Wood, new Vector3(9f, 0f, 0f))
            .Box(new Vector3(0f, -0.035f, -0.37f), new Vector3(0.042f, 0.12f, 0.04f), Wood, new Vector3(9f, 0f, 0f));
        Mesh arms = Arms(new Vector3(0.004f, -0.045f, -0.065f), new Vector3(0.13f, -0.26f, -0.5f),
            new Vector3(-0.012f, -0.015f, 0.27f), new Vector3(-0.25f, -0.28f, -0.06f));
        return new WeaponModel(p.Build("AK47"), arms, new Vector3(0f, 0.022f, 0.62f), 0.075f);
    }

    private static WeaponModel MakeM4()
    {
        // Lighter than Black (0.19 against 0.11), so the two body boxes stay distinct from the
        // black parts fitted to them.
        var dark = new Colour(0.19f, 0.19f, 0.2f);
        var p = new ModelParts()
            .Box(new Vector3(0f, 0.03f, 0.05f), new Vector3(0.04f, 0.05f, 0.26f), dark)
            .Box(new Vector3(0f, 0.06f, 0.05f), new Vector3(0.026f, 0.012f, 0.24f), Black)
            .Box(new Vector3(0f, 0.0f, 0.03f), new Vector3(0.036f, 0.03f, 0.19f), dark)
            .Rod(new Vector3(0f, 0.03f, 0.18f), new Vector3(0f, 0.03f, 0.38f), 0.024f, Black, 10)
            .Rod(new Vector3(0f, 0.03f, 0.38f), new Vector3(0f, 0.03f, 0.54f), 0.008f, Blued)
            .Rod(new Vector3(0f, 0.03f, 0.52f), new Vector3(0f, 0.03f, 0.57f), 0.012f, Black, 6)
            .Box(new Vector3(0f, 0.065f, 0.41f), new Vector3(0.01f, 0.06f, 0.02f), Black, new Vector3(12f, 0f, 0f))
            .Box(new Vector3(0f, 0.082f, -0.03f), new Vector3(0.018f, 0.03f, 0.03f), Black)
            .Box(new Vector3(0f, -0.085f, 0.09f), new Vector3(0.026f, 0.14f, 0.058f), new Colour(0.22f, 0.22f, 0.2f), new Vector3(-8f, 0f, 0f))
            .Box(new Vector3(0f, -0.045f, -0.05f), new Vector3(0.03f, 0.08f, 0.042f), Black, new Vector3(-18f, 0f, 0f))
            .Box(new Vector3(0f, -0.012f, 0.0f), new Vector3(0.007f, 0.016f, 0.05f), Black)
            .Rod(new Vector3(0f, 0.025f, -0.08f), new Vector3(0f, 0.025f, -0.26f), 0.015f, Black, 10)
            .Box(new Vector3(0f, 0.0f, -0.28f), new Vector3(0.042f, 0.085f, 0.13f), Tan, new Vector3(6f, 0f, 0f))
            .Box(new Vector3(0f, -0.005f, -0.35f), new Vector3(0.044f, 0.1f, 0.016f), Black, new Vector3(6f, 0f, 0f));
        Mesh arms = Arms(new Vector3(0.004f, -0.045f, -0.065f), new Vector3(0.13f, -0.26f, -0.5f),
            new Vector3(-0.02f, 0.005f, 0.3f), new Vector3(-0.26f, -0.27f, -0.04f));
        // The muzzle is the front end of the wider rod at the barrel's tip, z = 0.57, not the end
        // of the thin barrel at 0.54, which lies inside it.
        return new WeaponModel(p.Build("M4"), arms, new Vector3(0f, 0.03f, 0.57f), 0.092f);
    }

    private static WeaponModel MakeSniper()
    {
        // The lenses are discs 0.004 thick, centred on the scope's ends at z = -0.1 and 0.32, so
        // half of each stands proud of the black tube and can be seen. Their radii are 0.003
        // smaller than the tube's there, which leaves a dark rim.
        var p = new ModelParts()
            .Box(new Vector3(0f, 0.02f, 0.06f), new Vector3(0.044f, 0.05f, 0.3f), Black)
            .Rod(new Vector3(0f, 0.026f, 0.2f), new Vector3(0f, 0.026f, 0.8f), 0.012f, Black, 10)
            .Rod(new Vector3(0f, 0.026f, 0.8f), new Vector3(0f, 0.026f, 0.86f), 0.018f, Blued, 8)
            .Box(new Vector3(0f, 0.006f, 0.33f), new Vector3(0.05f, 0.05f, 0.3f), Olive)
            .Box(new Vector3(0f, -0.01f, -0.2f), new Vector3(0.048f, 0.08f, 0.3f), Olive, new Vector3(4f, 0f, 0f))
            .Box(new Vector3(0f, 0.04f, -0.2f), new Vector3(0.04f, 0.03f, 0.2f), Olive)
            .Box(new Vector3(0f, -0.03f, -0.38f), new Vector3(0.05f, 0.13f, 0.06f), Olive, new Vector3(4f, 0f, 0f))
            .Box(new Vector3(0f, -0.035f, -0.415f), new Vector3(0.052f, 0.14f, 0.016f), Black, new Vector3(4f, 0f, 0f))
            .Box(new Vector3(0f, -0.05f, -0.05f), new Vector3(0.032f, 0.085f, 0.045f), Olive, new Vector3(-16f, 0f, 0f))
            .Box(new Vector3(0f, -0.035f, 0.08f), new Vector3(0.03f, 0.05f, 0.06f), Black)
            .Box(new Vector3(0f, -0.01f, 0.0f), new Vector3(0.007f, 0.016f, 0.05f), Black)
            .Rod(new Vector3(0.02f, 0.03f, -0.03f), new Vector3(0.065f, 0.015f, -0.04f), 0.005f, Steel)
            .Ball(new Vector3(0.068f, 0.014f, -0.04f), new Vector3(0.017f), Black)
            // the scope: tube, eyepiece, objective bell, turrets, rings and lenses
            .Rod(new Vector3(0f, 0.1f, -0.04f), new Vector3(0f, 0.1f, 0.24f), 0.018f, Black, 12)
            .Rod(new Vector3(0f, 0.1f, -0.1f), new Vector3(0f, 0.1f, -0.04f), 0.023f, Black, 12)
            .Rod(new Vector3(0f, 0.1f, 0.24f), new Vector3(0f, 0.1f, 0.32f), 0.028f, Black, 12)
            .Rod(new Vector3(0f, 0.1f, -0.102f), new Vector3(0f, 0.1f, -0.098f), 0.02f, Glass, 12)
            .Rod(new Vector3(0f, 0.1f, 0.318f), new Vector3(0f, 0.1f, 0.322f), 0.025f, Glass, 12)
            .Rod(new Vector3(0f, 0.118f, 0.1f), new Vector3(0f, 0.135f, 0.1f), 0.012f, Blued, 8)
            .Rod(new Vector3(0.018f, 0.1f, 0.1f), new Vector3(0.035f, 0.1f, 0.1f), 0.011f, Blued, 8)
            .Box(new Vector3(0f, 0.065f, 0.0f), new Vector3(0.03f, 0.05f, 0.02f), Blued)
            .Box(new Vector3(0f, 0.065f, 0.17f), new Vector3(0.03f, 0.05f, 0.02f), Blued)
            .Rod(new Vector3(0.01f, 0.004f, 0.5f), new Vector3(0.012f, 0.006f, 0.68f), 0.004f, Steel)
            .Rod(new Vector3(-0.01f, 0.004f, 0.5f), new Vector3(-0.012f, 0.006f, 0.68f), 0.004f, Steel);
        Mesh arms = Arms(new Vector3(0.004f, -0.05f, -0.06f), new Vector3(0.13f, -0.27f, -0.5f),
            new Vector3(-0.012f, -0.02f, 0.3f), new Vector3(-0.26f, -0.28f, -0.04f));
        // The sight height equals the height of the scope's axis, 0.1, so the line of sight runs
        // through the middle of both lenses. Raising the scope means raising this number as well.
        return new WeaponModel(p.Build("Sniper"), arms, new Vector3(0f, 0.026f, 0.87f), 0.1f);
    }

    private static WeaponModel MakeBow()
    {
        // a recurve bow standing up, its grip at the origin; the limbs sweep back towards the archer
        var p = new ModelParts();
        // The loop leaves the limb tips here, at (0, 0.59, -0.07) and (0, -0.59, -0.07), and both
        // string meshes are tied to them, so a change to the limbs carries the strings along.
        Vector3 top = Vector3.Zero, bottom = Vector3.Zero;
        for (int side = -1; side <= 1; side += 2)
        {
            // The limbs start at 0.09 from the centre, inside the grip block added below, which
            // reaches 0.1, so the joints are hidden.
            Vector3 last = new(0f, 0.09f * side, 0.02f);
            const int segments = 7;
            for (int i = 1; i <= segments; i++)
            {
                float t = (float)i / segments;
                // Bends the limb's end forward again. With seven segments it touches the last two
                // points: t = 6/7 gains 0.02 and t = 1 gains 0.07. So z falls to about -0.078 at
                // the sixth point, then comes back to -0.07 at the tip.
                float recurve = t > 0.8f ? (t - 0.8f) * 0.35f : 0f;
                var next = new Vector3(0f, (0.09f + 0.5f * t) * side, 0.02f - 0.16f * t * t + recurve);
                // The radius shrinks with t from 0.013 on the first segment to 0.007 on the last,
                // so the limb tapers in small steps.
                p.Rod(last, next, 0.014f - 0.007f * t, DarkWood, 6);
                last = next;
            }
            // The negative side is built first and ends at the lower tip; the other pass gives the
            // upper one.
            if (side < 0) bottom = last;
            else top = last;
        }
        p.Box(new Vector3(0f, 0f, 0.015f), new Vector3(0.03f, 0.2f, 0.05f), Wood)
         .Box(new Vector3(0f, 0f, 0.0f), new Vector3(0.034f, 0.08f, 0.045f), Black)
         .Box(new Vector3(0.018f, 0.045f, 0.02f), new Vector3(0.012f, 0.008f, 0.03f), Steel);
        Mesh gun = p.Build("Bow");

        // Where the drawn string bends, 0.29 behind the resting string at z = -0.07. The drawing
        // hand is placed from this point, so the draw can be changed here for both; the arrow has
        // its own tip position.
        var nockPoint = new Vector3(0.012f, 0f, -0.36f);
        var nocked = new ModelParts()
            .Rod(top, nockPoint, 0.0022f, String, 4)
            .Rod(bottom, nockPoint, 0.0022f, String, 4);
        // Arrow adds its parts to nocked itself, so its return value can be dropped.
        Arrow(nocked, new Vector3(0.016f, 0.045f, 0.38f));
        // the drawing hand at the string, in the same mesh so it goes with the arrow
        Vector3 drawHand = nockPoint + new Vector3(0.01f, -0.01f, -0.03f);
        Arm(nocked, drawHand, drawHand + new Vector3(0.09f, -0.07f, -0.22f));
        // The resting string is its own mesh because the nocked mesh already holds a drawn one;
        // showing both at once would give the bow two strings.
        var rest = new ModelParts().Rod(top, bottom, 0.0022f, String, 4);
        // the bow hand round the grip; the drawing hand goes with the nocked arrow
        Mesh arms = Arms(new Vector3(0f, 0f, 0.005f), new Vector3(-0.12f, -0.24f, -0.42f), null, default);
        // The muzzle is the nocked arrow's tip, repeated by hand from the Arrow call above, and
        // the sight height is the height of its shaft, 0.045. Keep the three in step.
        return new WeaponModel(gun, arms, new Vector3(0.016f, 0.045f, 0.38f), 0.045f, nocked.Build("Nocked arrow"), rest.Build("String"));
    }

    /// <summary>An arrow with its tip at <paramref name="tip"/>, the shaft back along -Z.</summary>
    private static ModelParts Arrow(ModelParts p, Vector3 tip)
    {
        const float length = 0.78f;
        Vector3 back = tip - new Vector3(0f, 0f, length);
        // The shaft stops 0.045 short of the tip while the head starts 0.05 short of it, so the
        // two overlap by 0.005.
        p.Rod(back, tip - new Vector3(0f, 0f, 0.045f), 0.0048f, Shaft, 5)
         .Point(tip - new Vector3(0f, 0f, 0.05f), tip, 0.011f, Steel, 4);
        for (int k = 0; k < 3; k++)
        {
            float a = k * 120f;
            Quaternion turn = Maths.Euler(0f, 0f, a);
            // Moves the vane's centre 0.012 out from the shaft in direction a, and the box below
            // is turned by the same angle, so its 0.018 side points outwards. It spans 0.003 to
            // 0.021 from the axis, and its root is sunk in the shaft, whose radius is 0.0048. The
            // white vane, k = 0, points straight up.
            Vector3 off = Vector3.Transform(new Vector3(0f, 0.012f, 0f), turn);
            p.Box(back + new Vector3(0f, 0f, 0.06f) + off, new Vector3(0.0015f, 0.018f, 0.09f), k == 0 ? Colour.White : Fletch, new Vector3(0f, 0f, a));
        }
        p.Box(back + new Vector3(0f, 0f, 0.005f), new Vector3(0.008f, 0.008f, 0.012f), Black);
        // Hands back the same builder it was given, so the loose arrow can chain Build onto the
        // call.
        return p;
    }

    private static Mesh MakeFlash()
    {
        var hot = new Colour(1f, 0.95f, 0.7f);
        var warm = new Colour(1f, 0.62f, 0.18f);
        var p = new ModelParts()
            .Point(new Vector3(0f, 0f, 0.0f), new Vector3(0f, 0f, 0.16f), 0.03f, hot, 5)
            .Ball(new Vector3(0f, 0f, 0.025f), new Vector3(0.05f, 0.05f, 0.04f), hot);
        for (int k = 0; k < 5; k++)
        {
            // MathF works in radians, hence the conversion; the vanes of the arrow go through
            // Maths.Euler, which takes degrees.
            float a = k * 72f * Maths.Deg2Rad;
            // Not a unit vector: the 0.7 leans each blade forward along the shot without
            // shortening its reach to the side. Scaled by 0.075, each tip lies 0.075 from the axis
            // at z = 0.0525; for k = 1 that is about (0.023, 0.071, 0.0525). MuzzleBlast enlarges
            // the mesh 3.2 times, to a radius of 0.24.
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0.7f);
            p.Point(new Vector3(0f, 0f, 0.015f), dir * 0.075f, 0.014f, warm, 4);
        }
        return p.Build("Muzzle flash");
    }
}

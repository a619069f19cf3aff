/*
 * Builds two jointed bodies, poacher and ranger, from one recipe that differs only in colours and
 * a few parts. The first For call for a kind runs Make, which lays out the joints, hangs the
 * shapes on them and passes the rig to the constructor, where it is finished and paired with the
 * clips of PersonPoses. Later calls return that same object, so its rig and clips are shared.
 * BuildRig and AddClipsTo then dress one person from it. PersonPoses takes its joint paths and
 * limb lengths from the constants here, so shape and movement must change together.
 */
using System.Numerics;
using Quarry.Engine;
using static Quarry.Game.Art.Shapes;

namespace Quarry.Game.Art;

/// <summary>
/// What one kind of person looks like: a low-poly body of jointed parts carrying a rifle (built the way the
/// creatures are, so they are drawn alike), and the clips its joints play. Made once and shared by every
/// person of the kind: the poachers in dark camouflage with a red bandana and a scoped rifle, the ranger in
/// khaki under a wide hat.
/// </summary>
public sealed class PersonLook
{
    /// <summary>
    /// Paths from the rig's root, parent first. PersonPoses keys its clips on them, while Make
    /// spells the same names one joint at a time, so a rename must be made in both places.
    /// </summary>
    public const string Hips = "Hips", Spine = "Hips/Spine", Head = "Hips/Spine/Head", Rifle = "Hips/Spine/Rifle";
    public const string Muzzle = Rifle + "/Muzzle";
    public const string LeftArm = Spine + "/Left Arm", LeftForearm = LeftArm + "/Left Forearm";
    public const string RightArm = Spine + "/Right Arm", RightForearm = RightArm + "/Right Forearm";
    public const string LeftLeg = Hips + "/Left Leg", LeftShin = LeftLeg + "/Left Shin";
    public const string RightLeg = Hips + "/Right Leg", RightShin = RightLeg + "/Right Shin";

    /// <summary>Where the joints rest, each in its parent's space (metres; the feet at the origin, facing +Z).</summary>
    public const float HipHeight = 0.96f, UpperArm = 0.29f, Forearm = 0.29f, Thigh = 0.45f, Shin = 0.45f;
    /// <summary>
    /// Heights add up along the chain: the head joint rests at 0.96 + 0.06 + 0.58 = 1.60 m over the
    /// feet, the shoulders at 1.52 m.
    /// </summary>
    public static readonly Vector3 SpineAt = new(0f, 0.06f, 0f), HeadAt = new(0f, 0.58f, 0f);
    public static readonly Vector3 LeftShoulder = new(-0.21f, 0.5f, 0f), RightShoulder = new(0.21f, 0.5f, 0f);
    /// <summary>
    /// The rifle hangs from the spine, not from a hand, and the arms are bent to reach it. RifleAt
    /// is only its rest, as every clip keys a position of its own.
    /// </summary>
    public static readonly Vector3 RifleAt = new(0.08f, 0.3f, 0.22f), MuzzleAt = new(0f, 0.02f, 0.64f);

    /// <summary>The eye's height over the feet, standing.</summary>
    public const float EyeHeight = 1.72f;

    public const string Poacher = "Poacher", Ranger = "Ranger";

    /// <summary>
    /// The lazy wrapper matters for order too: static fields are set from top to bottom, so calling
    /// Make directly here would read Wood, Metal and Dark before they have their colours.
    /// </summary>
    private static readonly Lazy<PersonLook> PoacherLook = new(() => Make(Poacher, new Outfit
    {
        Skin = new Colour(0.78f, 0.58f, 0.44f), Shirt = new Colour(0.33f, 0.3f, 0.2f), Jacket = new Colour(0.2f, 0.23f, 0.15f),
        Trousers = new Colour(0.24f, 0.26f, 0.19f), Boots = new Colour(0.14f, 0.1f, 0.07f), Hat = new Colour(0.1f, 0.1f, 0.1f),
        Accent = new Colour(0.66f, 0.12f, 0.09f), WideHat = false, Scope = true,
    }));

    private static readonly Lazy<PersonLook> RangerLook = new(() => Make(Ranger, new Outfit
    {
        Skin = new Colour(0.56f, 0.39f, 0.27f), Shirt = new Colour(0.78f, 0.69f, 0.47f), Jacket = new Colour(0.3f, 0.42f, 0.25f),
        Trousers = new Colour(0.38f, 0.4f, 0.27f), Boots = new Colour(0.3f, 0.2f, 0.12f), Hat = new Colour(0.63f, 0.5f, 0.31f),
        Accent = new Colour(0.95f, 0.78f, 0.2f), WideHat = true, Scope = false,
    }));

    /// <summary>
    /// Any kind other than "Ranger", even a misspelt one, gets the poacher.
    /// </summary>
    public static PersonLook For(string kind) => kind == Ranger ? RangerLook.Value : PoacherLook.Value;

    private PersonLook(string name, RigDesign rig)
    {
        Name = name;
        // Comes after Make has added its last part.
        Rig = rig.Finish();
        Clips = PersonPoses.All();
    }

    public string Name { get; }
    public RigDesign Rig { get; }

    /// <summary>"idle", "walk", "run", "shoot" and "death".</summary>
    public IReadOnlyList<PoseClip> Clips { get; }

    /// <summary>Puts the body's joints and parts under <paramref name="root"/>, drawn as the creatures are.</summary>
    public void BuildRig(SceneObject root) => Rig.Build(root, CreatureLook.Material);

    /// <summary>Gives every clip to <paramref name="player"/> under its name; the fall plays over everything.</summary>
    public void AddClipsTo(ClipPlayer player)
    {
        foreach (PoseClip clip in Clips)
        {
            ClipState state = player.AddClip(clip);
            // The layer is set on the state this player handed back, not on the clip, which other
            // people share. The other clips keep the layer they come with.
            if (clip.Name == PersonPoses.Death) state.Layer = 1;
        }
    }

    /// <summary>
    /// WideHat decides more than the hat: with it come the badge and a bare face, without it the
    /// ammunition belt and the bandana. Accent colours the badge or the bandana accordingly.
    /// </summary>
    private sealed record Outfit
    {
        public Colour Skin { get; init; }
        public Colour Shirt { get; init; }
        public Colour Jacket { get; init; }
        public Colour Trousers { get; init; }
        public Colour Boots { get; init; }
        public Colour Hat { get; init; }
        public Colour Accent { get; init; }
        public bool WideHat { get; init; }
        public bool Scope { get; init; }
    }

    private static readonly Colour Wood = new(0.42f, 0.25f, 0.12f), Metal = new(0.14f, 0.14f, 0.15f), Dark = new(0.06f, 0.05f, 0.05f);

    private static PersonLook Make(string name, Outfit o)
    {
        var rig = new RigDesign(name);
        // Joint hands back the string that names the new joint as a parent, so parents have to be
        // made before their children.
        string hips = rig.Joint("", "Hips", new Vector3(0f, HipHeight, 0f));
        string spine = rig.Joint(hips, "Spine", SpineAt);
        string head = rig.Joint(spine, "Head", HeadAt);
        string rifle = rig.Joint(spine, "Rifle", RifleAt);
        rig.Joint(rifle, "Muzzle", MuzzleAt);
        string leftArm = rig.Joint(spine, "Left Arm", LeftShoulder);
        string leftForearm = rig.Joint(leftArm, "Left Forearm", new Vector3(0f, -UpperArm, 0f));
        string rightArm = rig.Joint(spine, "Right Arm", RightShoulder);
        string rightForearm = rig.Joint(rightArm, "Right Forearm", new Vector3(0f, -UpperArm, 0f));
        // Standing straight, the shin ends at 0.96 - 0.04 - 0.45 - 0.45 = 0.02 m over the ground,
        // which leaves room for the sole. A longer thigh or shin needs a higher HipHeight.
        string leftLeg = rig.Joint(hips, "Left Leg", new Vector3(-0.1f, -0.04f, 0f));
        string leftShin = rig.Joint(leftLeg, "Left Shin", new Vector3(0f, -Thigh, 0f));
        string rightLeg = rig.Joint(hips, "Right Leg", new Vector3(0.1f, -0.04f, 0f));
        string rightShin = rig.Joint(rightLeg, "Right Shin", new Vector3(0f, -Thigh, 0f));

        rig.Add(hips,
            Block(new Vector3(0f, -0.02f, 0f), new Vector3(0.34f, 0.2f, 0.21f), o.Trousers),
            Block(new Vector3(0f, 0.07f, 0f), new Vector3(0.36f, 0.05f, 0.23f), Dark));
        // The jacket is wider and deeper than the shirt but shorter, so the shirt shows above and
        // below it.
        rig.Add(spine,
            Block(new Vector3(0f, 0.25f, 0f), new Vector3(0.37f, 0.46f, 0.21f), o.Shirt),
            Block(new Vector3(0f, 0.26f, 0.004f), new Vector3(0.39f, 0.34f, 0.225f), o.Jacket),
            Block(new Vector3(0f, 0.3f, -0.15f), new Vector3(0.26f, 0.3f, 0.1f), o.Jacket * 0.8f),
            Tube(new Vector3(0f, 0.46f, 0f), new Vector3(0f, 0.56f, 0f), 0.05f, 0.05f, o.Skin));
        // the ranger's badge, the poacher's ammunition belt across the chest
        if (o.WideHat) rig.Add(spine, Block(new Vector3(-0.1f, 0.36f, 0.115f), new Vector3(0.07f, 0.07f, 0.02f), o.Accent));
        else rig.Add(spine, Block(new Vector3(0f, 0.27f, 0.115f), new Vector3(0.08f, 0.5f, 0.02f), new Colour(0.45f, 0.36f, 0.18f), new Vector3(0f, 0f, 38f)));

        // The eyes sit at 1.60 + 0.13 = 1.73 m, close to EyeHeight, which is a separate number to
        // be kept in step.
        rig.Add(head,
            Blob(new Vector3(0f, 0.11f, 0.01f), new Vector3(0.1f, 0.125f, 0.11f), o.Skin),
            Blob(new Vector3(-0.038f, 0.13f, 0.1f), new Vector3(0.016f), Dark),
            Blob(new Vector3(0.038f, 0.13f, 0.1f), new Vector3(0.016f), Dark));
        if (o.WideHat)
        {
            // The band is slightly wider than the crown, or it would be hidden inside it.
            rig.Add(head,
                Blob(new Vector3(0f, 0.2f, 0f), new Vector3(0.21f, 0.018f, 0.21f), o.Hat),
                Blob(new Vector3(0f, 0.235f, 0f), new Vector3(0.095f, 0.065f, 0.105f), o.Hat),
                Blob(new Vector3(0f, 0.215f, 0f), new Vector3(0.1f, 0.02f, 0.11f), new Colour(0.3f, 0.2f, 0.1f)));
        }
        else
        {
            rig.Add(head,
                Blob(new Vector3(0f, 0.17f, -0.005f), new Vector3(0.108f, 0.085f, 0.118f), o.Hat),
                // a bandana over the mouth and chin
                Blob(new Vector3(0f, 0.04f, 0.035f), new Vector3(0.104f, 0.06f, 0.095f), o.Accent));
        }

        // Both sides get identical parts, since only the joints' places are mirrored. Limbs must
        // hang straight down -Y from their joint, because PersonPoses.Reach turns them from that
        // direction.
        foreach ((string arm, string fore) in new[] { (leftArm, leftForearm), (rightArm, rightForearm) })
        {
            rig.Add(arm, Tube(Vector3.Zero, new Vector3(0f, -UpperArm, 0f), 0.058f, 0.05f, o.Jacket));
            // The hand is centred at the forearm's full length, the very point Reach lands on the
            // rifle; the sleeve stops 4 cm short of it.
            rig.Add(fore,
                Tube(Vector3.Zero, new Vector3(0f, -Forearm + 0.04f, 0f), 0.05f, 0.042f, o.Shirt),
                Blob(new Vector3(0f, -Forearm, 0f), new Vector3(0.045f, 0.055f, 0.045f), o.Skin));
        }
        foreach ((string leg, string shin) in new[] { (leftLeg, leftShin), (rightLeg, rightShin) })
        {
            rig.Add(leg, Tube(Vector3.Zero, new Vector3(0f, -Thigh, 0f), 0.08f, 0.065f, o.Trousers));
            // The trouser leg stops 6 cm short, where the boot takes over, set forward so that the
            // toes point along +Z.
            rig.Add(shin,
                Tube(Vector3.Zero, new Vector3(0f, -Shin + 0.06f, 0f), 0.062f, 0.05f, o.Trousers),
                Block(new Vector3(0f, -Shin + 0.02f, 0.035f), new Vector3(0.12f, 0.1f, 0.25f), o.Boots));
        }

        // The rifle lies along +Z around its joint. PersonPoses holds it at z -0.08 and 0.25, the
        // second on the front wooden block, so moving these parts means moving the hands. The
        // barrel ends at MuzzleAt.Z, level with the muzzle joint.
        rig.Add(rifle,
            Block(new Vector3(0f, -0.035f, -0.27f), new Vector3(0.05f, 0.1f, 0.22f), Wood),
            Block(new Vector3(0f, 0f, 0.02f), new Vector3(0.06f, 0.08f, 0.36f), Metal),
            Block(new Vector3(0f, -0.02f, 0.26f), new Vector3(0.055f, 0.06f, 0.16f), Wood),
            Block(new Vector3(0f, -0.085f, 0.06f), new Vector3(0.04f, 0.1f, 0.06f), Metal),
            Tube(new Vector3(0f, 0.015f, 0.2f), new Vector3(0f, 0.015f, MuzzleAt.Z), 0.016f, 0.014f, Metal, 5));
        if (o.Scope) rig.Add(rifle, Tube(new Vector3(0f, 0.075f, -0.06f), new Vector3(0f, 0.075f, 0.18f), 0.026f, 0.026f, Metal, 6));

        return new PersonLook(name, rig);
    }
}

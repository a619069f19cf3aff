/*
 * Turns a set of body proportions into two matching results: a rig of named joints with coloured
 * shapes hung on them, and a Skeleton that tells the pose clips what those joints are to the
 * animal. BodyPlans has one builder for two-legged bodies and one for four-legged ones. Each
 * starts from a single root joint, hangs legs, neck, head and tail from it, and keeps the string
 * that each Joint call returns, both as the parent of the next joint and for the Skeleton. A
 * parent joint must therefore be made before its children. CreaturePoses reads the Skeleton's
 * names, heights, leg phases and list orders, so a change to a builder's joints also changes how
 * the animal moves.
 */
using System.Numerics;
using Quarry.Engine;
using static Quarry.Game.Art.Shapes;

namespace Quarry.Game.Art;

/// <summary>The joints of a rig that the pose clips move, by what they are to the animal.</summary>
public sealed class Skeleton
{
    /// <summary>
    /// Selects between poses in the clips: a biped leans into its run and falls onto its side,
    /// while other animals bound and come down leaning.
    /// </summary>
    public bool Biped { get; init; }
    /// <summary>
    /// The root joint, and the one joint that clips move as well as turn; the others are only
    /// turned.
    /// </summary>
    public string Hips { get; init; } = "Hips";

    /// <summary>The rest height of the hips joint above the feet.</summary>
    public float HipHeight { get; init; }

    /// <summary>How high the hips joint lies once the animal has fallen dead.</summary>
    public float LieHeight { get; init; }

    /// <summary>The neck's joints from the body outwards.</summary>
    public string[] Neck { get; init; } = Array.Empty<string>();
    public string Head { get; init; } = "";

    /// <summary>The lower jaw; empty for animals that do not open their mouths.</summary>
    public string Jaw { get; init; } = "";
    /// <summary>
    /// Ordered from the body outwards: the clips delay the sway by index, so the order makes the
    /// wave run down the tail.
    /// </summary>
    public string[] Tail { get; init; } = Array.Empty<string>();
    public LegJoints[] Legs { get; init; } = Array.Empty<LegJoints>();
    /// <summary>
    /// Order matters here too: the stride offsets each arm's swing by half a cycle per index, so
    /// two arms swing opposite ways.
    /// </summary>
    public string[] Arms { get; init; } = Array.Empty<string>();

    /// <summary>The body's hit box on the creature's object, and the head's in the head joint's space.</summary>
    public Vector3 BodyCentre { get; init; }
    public Vector3 BodySize { get; init; }
    /// <summary>
    /// Measured from the head joint, so it needs no body height added, unlike BodyCentre.
    /// </summary>
    public Vector3 HeadCentre { get; init; }
    public Vector3 HeadSize { get; init; }

    /// <summary>Every joint a clip may move, so that each clip sets them all and none keeps the pose of the last.</summary>
    public IEnumerable<string> AllJoints()
    {
        yield return Hips;
        foreach (string n in Neck) yield return n;
        // Given without a check, unlike the jaw, so a skeleton has to name its head; both builders
        // do.
        yield return Head;
        if (Jaw.Length > 0) yield return Jaw;
        foreach (string t in Tail) yield return t;
        foreach (LegJoints l in Legs)
        {
            yield return l.Upper;
            yield return l.Lower;
            // Null for the four-legged animals, whose foot is part of the lower leg and has no
            // joint to pose.
            if (l.Foot != null) yield return l.Foot;
        }
        foreach (string a in Arms) yield return a;
    }
}

/// <summary>One leg: its joints, where its step falls in the cycle (0 to 1), and whether it is a fore leg.</summary>
public sealed record LegJoints(string Upper, string Lower, string? Foot, float Phase, bool Front);

/// <summary>A two-legged dinosaur's proportions (metres) and colours.</summary>
public sealed record BipedBody
{
    public float HipHeight { get; init; } = 2.6f;
    /// <summary>Half the torso's length, width and depth.</summary>
    public float BodyLength { get; init; } = 2f;
    public float BodyWidth { get; init; } = 0.9f;
    public float BodyDepth { get; init; } = 1.1f;
    public float TailLength { get; init; } = 5f;
    public float TailRadius { get; init; } = 0.6f;
    public float NeckLength { get; init; } = 1f;
    public float NeckRise { get; init; } = 0.6f;
    public float NeckRadius { get; init; } = 0.55f;
    public float HeadLength { get; init; } = 1.5f;
    public float HeadHeight { get; init; } = 0.9f;
    public float HeadWidth { get; init; } = 0.8f;
    public float ArmLength { get; init; } = 0.6f;
    /// <summary>
    /// Multiplies the girth of the thighs, shins, feet and toes but not the bones' lengths, so
    /// thicker legs still span the same height.
    /// </summary>
    public float LegThickness { get; init; } = 1f;
    /// <summary>
    /// Zero gives a plain back, because the loop that adds the bands does not run.
    /// </summary>
    public int Stripes { get; init; } = 4;
    public Colour Skin { get; init; }
    public Colour Belly { get; init; }
    public Colour Dark { get; init; }
    public Colour Eye { get; init; } = new(0.95f, 0.75f, 0.12f);
}

/// <summary>A four-legged animal's proportions (metres) and colours.</summary>
public sealed record QuadBody
{
    /// <summary>Heights of the hip and shoulder joints above the feet.</summary>
    public float RearHeight { get; init; } = 1.5f;
    public float FrontHeight { get; init; } = 1.4f;
    /// <summary>
    /// Half sizes, as for the biped: the torso reaches this far each way from its centre, and the
    /// hit box doubles all three.
    /// </summary>
    public float BodyLength { get; init; } = 2f;
    public float BodyWidth { get; init; } = 1f;
    public float BodyDepth { get; init; } = 0.9f;
    public float TailLength { get; init; } = 3f;
    public float TailRadius { get; init; } = 0.4f;
    public int TailSegments { get; init; } = 3;
    public float NeckLength { get; init; } = 0.8f;
    public float NeckRise { get; init; } = 0.2f;
    public float NeckRadius { get; init; } = 0.45f;
    /// <summary>
    /// Sharing the same neck length among more segments gives more joints to bend, not a longer
    /// neck.
    /// </summary>
    public int NeckSegments { get; init; } = 1;

    /// <summary>Degrees each neck segment rises more steeply than the one before.</summary>
    public float NeckCurve { get; init; }
    public float HeadLength { get; init; } = 1f;
    public float HeadHeight { get; init; } = 0.6f;
    public float HeadWidth { get; init; } = 0.6f;
    public float LegRadius { get; init; } = 0.3f;
    /// <summary>
    /// Without it neither the mouth lining nor the jaw joint is made, and the clips skip their jaw
    /// keys.
    /// </summary>
    public bool HasJaw { get; init; } = true;
    public bool Hooves { get; init; }
    public int Stripes { get; init; } = 3;
    public Colour Skin { get; init; }
    public Colour Belly { get; init; }
    public Colour Dark { get; init; }
    public Colour Eye { get; init; } = new(0.25f, 0.16f, 0.08f);
}

/// <summary>Builds the common frames of the creatures: the two-legged hunter and the four-legged walker.</summary>
public static class BodyPlans
{
    public static readonly Colour Teeth = new(0.97f, 0.95f, 0.86f);
    public static readonly Colour Mouth = new(0.55f, 0.12f, 0.12f);

    /// <summary>
    /// Builds outwards from the hips, with each joint placed in its parent's space. Nearly every
    /// offset is a share of a proportion, so changing one number scales the parts that depend on
    /// it.
    /// </summary>
    public static (RigDesign rig, Skeleton skeleton) Biped(string name, BipedBody b)
    {
        var rig = new RigDesign(name);
        float H = b.HipHeight, L = b.BodyLength, W = b.BodyWidth, D = b.BodyDepth;
        string hips = rig.Joint("", "Hips", new Vector3(0f, H, 0f));
        // The -6 degrees about X tip the chest up and the rump down. The third blob is set further
        // back and left level, to fill out the rump where the tail begins.
        rig.Add(hips,
            Blob(new Vector3(0f, 0f, 0.2f * L), new Vector3(W, D, L), b.Skin, new Vector3(-6f, 0f, 0f)),
            Blob(new Vector3(0f, -0.32f * D, 0.3f * L), new Vector3(0.82f * W, 0.7f * D, 0.85f * L), b.Belly, new Vector3(-6f, 0f, 0f)),
            Blob(new Vector3(0f, 0.05f * D, -0.4f * L), new Vector3(0.95f * W, 0.88f * D, 0.6f * L), b.Skin));
        for (int i = 0; i < b.Stripes; i++)
        {
            // Bands run from the chest backwards. Four of them are 0.35 L apart, at 0.75, 0.4,
            // 0.05 and -0.3 L, so the last stops short of the rump.
            float z = 0.75f * L - i * (1.4f * L / Math.Max(1, b.Stripes));
            // The z * 0.1 raises the front bands and lowers the rear ones by about the slope of 6
            // degrees, so they follow the tilted torso. At 1.03 W they stand just proud of the
            // flanks.
            rig.Add(hips, Blob(new Vector3(0f, 0.03f * D + z * 0.1f, z), new Vector3(1.03f * W, 0.9f * D, 0.075f * L), b.Dark, new Vector3(-6f, 0f, 0f)));
        }

        // tail: three tapering segments, held level behind the hips
        float T = b.TailLength, R = b.TailRadius;
        // Each tail joint sits at the end of the segment before, and each segment starts with the
        // radius the last one ended on, so the tail has no steps. The lengths add up to 1.03 T:
        // 5.15 m for a tail of 5.
        string tail1 = rig.Joint(hips, "Tail1", new Vector3(0f, 0.12f * D, -0.8f * L));
        var end1 = new Vector3(0f, -0.03f * T, -0.4f * T);
        // Starts 0.35 L ahead of its joint, inside the torso, so that no gap opens at the root
        // when the tail sways.
        rig.Add(tail1, Tube(new Vector3(0f, 0f, 0.35f * L), end1, R, 0.66f * R, b.Skin));
        string tail2 = rig.Joint(tail1, "Tail2", end1);
        var end2 = new Vector3(0f, -0.02f * T, -0.33f * T);
        rig.Add(tail2, Tube(Vector3.Zero, end2, 0.66f * R, 0.38f * R, b.Skin));
        string tail3 = rig.Joint(tail2, "Tail3", end2);
        rig.Add(tail3, Tube(Vector3.Zero, new Vector3(0f, 0f, -0.3f * T), 0.38f * R, 0.05f * R, b.Skin));

        // neck and head
        string neck = rig.Joint(hips, "Neck", new Vector3(0f, 0.42f * D, 0.95f * L));
        // Begins behind and below the joint to bury its root in the chest. The second, thinner
        // tube lies lower, so the belly colour shows only along the throat.
        rig.Add(neck, Tube(new Vector3(0f, -0.2f * b.NeckRadius, -0.5f * b.NeckRadius), new Vector3(0f, b.NeckRise, b.NeckLength), b.NeckRadius, 0.85f * b.NeckRadius, b.Skin),
            Tube(new Vector3(0f, -0.45f * b.NeckRadius, -0.3f * b.NeckRadius), new Vector3(0f, b.NeckRise - 0.35f * b.NeckRadius, b.NeckLength * 0.9f), 0.72f * b.NeckRadius, 0.6f * b.NeckRadius, b.Belly));
        float HL = b.HeadLength, HH = b.HeadHeight, HW = b.HeadWidth;
        string head = rig.Joint(neck, "Head", new Vector3(0f, b.NeckRise, b.NeckLength));
        rig.Add(head,
            Blob(new Vector3(0f, 0.12f * HH, 0.32f * HL), new Vector3(0.5f * HW, 0.5f * HH, 0.4f * HL), b.Skin),
            Blob(new Vector3(0f, 0.02f * HH, 0.72f * HL), new Vector3(0.4f * HW, 0.34f * HH, 0.36f * HL), b.Skin),
            Blob(new Vector3(0f, -0.2f * HH, 0.56f * HL), new Vector3(0.43f * HW, 0.14f * HH, 0.46f * HL), b.Belly),
            Blob(new Vector3(0f, -0.22f * HH, 0.5f * HL), new Vector3(0.35f * HW, 0.12f * HH, 0.42f * HL), Mouth));
        // Side -1 is left and 1 is right; multiplying the x offsets by it mirrors one set of
        // shapes.
        foreach (float side in new[] { -1f, 1f })
        {
            rig.Add(head, Blob(new Vector3(side * 0.32f * HW, 0.44f * HH, 0.46f * HL), new Vector3(0.14f * HW, 0.07f * HH, 0.16f * HL), b.Skin * 0.8f, new Vector3(0f, 0f, side * 20f)));
            // Eye yields several shapes, which are put in an array so that Add can take them
            // together.
            rig.Add(head, Eye(new Vector3(side * 0.42f * HW, 0.3f * HH, 0.42f * HL), 0.11f * HH, b.Eye).ToArray());
            rig.Add(head, Blob(new Vector3(side * 0.18f * HW, 0.22f * HH, 1.04f * HL), new Vector3(0.05f * HW, 0.04f * HH, 0.03f * HL), b.Dark));
            for (int k = 0; k < 5; k++)
            {
                // Five upper teeth a side, from 0.42 to 0.94 of the head's length, pointing down.
                float z = 0.42f * HL + k * 0.13f * HL;
                rig.Add(head, Spike(new Vector3(side * 0.33f * HW, -0.22f * HH, z), new Vector3(side * 0.33f * HW, -0.4f * HH, z), 0.035f * HL, Teeth));
            }
        }
        // The hinge lies at the back of the mouth with the jaw's shapes ahead of it, so a positive
        // turn about X drops the chin. The clips open the mouth this way.
        string jaw = rig.Joint(head, "Jaw", new Vector3(0f, -0.24f * HH, 0.12f * HL));
        rig.Add(jaw,
            Blob(new Vector3(0f, -0.12f * HH, 0.4f * HL), new Vector3(0.4f * HW, 0.17f * HH, 0.45f * HL), b.Belly),
            Blob(new Vector3(0f, 0.02f * HH, 0.38f * HL), new Vector3(0.24f * HW, 0.05f * HH, 0.3f * HL), new Colour(0.85f, 0.4f, 0.4f)));
        foreach (float side in new[] { -1f, 1f })
            for (int k = 0; k < 4; k++)
            {
                // Measured from the hinge, so 0.12 HL must be added to compare with the upper row:
                // these four stand at 0.42 to 0.84 HL. They are also set closer to the middle,
                // 0.28 against 0.33 HW, so the rows pass each other when the mouth shuts.
                float z = 0.3f * HL + k * 0.14f * HL;
                rig.Add(jaw, Spike(new Vector3(side * 0.28f * HW, -0.02f * HH, z), new Vector3(side * 0.28f * HW, 0.13f * HH, z), 0.03f * HL, Teeth));
            }

        // arms
        float A = b.ArmLength, ar = 0.16f * A;
        var arms = new List<string>();
        foreach (float side in new[] { -1f, 1f })
        {
            // One joint carries the whole arm; the elbow is only a bend in the shapes, and clips
            // cannot flex it.
            string arm = rig.Joint(hips, side < 0 ? "ArmL" : "ArmR", new Vector3(side * 0.7f * W, -0.28f * D, 0.82f * L));
            Vector3 elbow = new(side * 0.05f * A, -0.5f * A, 0.15f * A), hand = new(side * 0.05f * A, -0.62f * A, 0.62f * A);
            rig.Add(arm, Tube(Vector3.Zero, elbow, ar, 0.8f * ar, b.Skin), Tube(elbow, hand, 0.8f * ar, 0.6f * ar, b.Skin),
                Spike(hand, hand + new Vector3(side * 0.04f * A, -0.12f * A, 0.18f * A), 0.06f * A, Teeth),
                Spike(hand, hand + new Vector3(-side * 0.04f * A, -0.1f * A, 0.2f * A), 0.06f * A, Teeth));
            arms.Add(arm);
        }

        // legs: a heavy thigh, a shin sloping back, a foot standing on three toes
        var legs = new List<LegJoints>();
        // The leg joints hang 0.15 D below the hips, so this is their height above the ground. It
        // must change together with the joint's offset below, or the feet will float or sink.
        float legTop = H - 0.15f * D;
        // Thigh, shin and foot drops, whose shares 0.42, 0.37 and 0.21 add up to 1, so the foot
        // ends at ground level. With the default 2.6 m hips and 1.1 m depth, legTop is 2.435 and
        // the drops are about 1.02, 0.90 and 0.51 m.
        float a = 0.42f * legTop, s = 0.37f * legTop, c = 0.21f * legTop;
        float k2 = b.LegThickness;
        foreach (float side in new[] { -1f, 1f })
        {
            string n = side < 0 ? "L" : "R";
            string leg = rig.Joint(hips, "Leg" + n, new Vector3(side * 0.7f * W, -0.15f * D, -0.2f * L));
            // The knee goes forward and the ankle below goes back by 0.3 s, which nearly cancel,
            // so the foot stands almost under the hip.
            var knee = new Vector3(0f, -a, 0.22f * a);
            rig.Add(leg, Blob(new Vector3(side * 0.1f * W, -0.2f * a, 0.02f * a), new Vector3(0.45f * W * k2, 0.62f * a, 0.46f * a), b.Skin),
                Tube(new Vector3(0f, -0.4f * a, 0f), knee, 0.26f * a * k2, 0.17f * a * k2, b.Skin));
            string shin = rig.Joint(leg, "Shin" + n, knee);
            var ankle = new Vector3(0f, -s, -0.3f * s);
            rig.Add(shin, Tube(Vector3.Zero, ankle, 0.17f * a * k2, 0.1f * a * k2, b.Skin));
            string foot = rig.Joint(shin, "Foot" + n, ankle);
            float toeR = 0.09f * s * k2;
            // Raised by the toe's radius, so that the toes rest on the ground instead of being
            // half sunk in it.
            var ball = new Vector3(0f, -c + toeR, 0.1f * c);
            rig.Add(foot, Tube(Vector3.Zero, ball, 0.1f * a * k2, 0.09f * a * k2, b.Skin));
            for (int t = -1; t <= 1; t++)
            {
                // The middle toe reaches a full c forward, the outer two 0.75 c and 0.35 c to the
                // side.
                Vector3 tip = ball + new Vector3(t * 0.35f * c, -0.5f * toeR, 0.75f * c + (t == 0 ? 0.25f * c : 0f));
                // The second spike is the claw: it starts 0.05 c inside the toe's end to hide the
                // join and runs 0.2 c past it. The direction needs a tip apart from the ball,
                // which holds while c is above zero.
                rig.Add(foot, Spike(ball, tip, toeR, b.Skin, 0.7f), Spike(tip - Vector3.Normalize(tip - ball) * 0.05f * c, tip + Vector3.Normalize(tip - ball) * 0.2f * c, 0.5f * toeR, b.Dark, 0.7f));
            }
            // Half a cycle apart, so the feet step in turn. The attack clip also tells the two
            // legs apart by whether the phase is under 0.5.
            legs.Add(new LegJoints(leg, shin, foot, side < 0 ? 0f : 0.5f, false));
        }

        // The dead animal rolls about 86 degrees onto its flank, so it lies at roughly half its
        // width. The body box runs from -1.1 to 1.3 L, round a torso and rump that reach from
        // about -1 to 1.2 L.
        var skeleton = new Skeleton
        {
            Biped = true,
            HipHeight = H,
            LieHeight = 0.95f * W,
            Neck = new[] { neck },
            Head = head,
            Jaw = jaw,
            Tail = new[] { tail1, tail2, tail3 },
            Legs = legs.ToArray(),
            Arms = arms.ToArray(),
            BodyCentre = new Vector3(0f, H + 0.05f * D, 0.1f * L),
            BodySize = new Vector3(2f * W, 2f * D, 2.4f * L),
            HeadCentre = new Vector3(0f, 0.05f * HH, 0.45f * HL),
            HeadSize = new Vector3(HW, 1.1f * HH, 1.15f * HL),
        };
        // Finish has not been called on the rig yet; CreatureLook does that when it takes it.
        return (rig, skeleton);
    }

    /// <summary>
    /// Differs from the biped in its root, which is the middle of the trunk and not the pelvis, and
    /// in its neck and tail, which have as many joints as the proportions ask for.
    /// </summary>
    public static (RigDesign rig, Skeleton skeleton) Quadruped(string name, QuadBody q)
    {
        var rig = new RigDesign(name);
        float L = q.BodyLength, W = q.BodyWidth, D = q.BodyDepth;
        // 1.24 L is the distance between the hind and fore leg joints, 0.62 L each way. With the
        // defaults, 0.1 m over 2.48 m gives about 2.3 degrees.
        float pitch = MathF.Atan2(q.RearHeight - q.FrontHeight, 1.24f * L) * Maths.Rad2Deg; // nose down when the hips stand higher
        // The trunk's centre rides 0.35 D above the mean leg height, so the legs join its lower
        // half. By default that is 1.45 + 0.315 = 1.765 m.
        float centre = (q.RearHeight + q.FrontHeight) * 0.5f + 0.35f * D;
        string hips = rig.Joint("", "Hips", new Vector3(0f, centre, 0f));
        var tilt = new Vector3(pitch, 0f, 0f);
        Quaternion turn = Maths.Euler(tilt);
        // Turns a point given on a level trunk to where it lies on the tilted one. Only the shapes
        // are tilted, not the hips joint, so whatever must stay on the trunk goes through here
        // while the legs keep upright axes.
        Vector3 Along(float z, float y = 0f) => Vector3.Transform(new Vector3(0f, y, z), turn);
        rig.Add(hips,
            Blob(Vector3.Zero, new Vector3(W, D, L), q.Skin, tilt),
            Blob(Along(0f, -0.33f * D), new Vector3(0.86f * W, 0.7f * D, 0.88f * L), q.Belly, tilt));
        for (int i = 0; i < q.Stripes; i++)
        {
            // Spaced over gaps, not bands, so the first and last land at 0.6 and -0.6 L; three
            // give 0.6, 0 and -0.6 L. The Max keeps a single band from multiplying zero by
            // infinity, which would give NaN.
            float z = 0.6f * L - i * (1.2f * L / Math.Max(1, q.Stripes - 1));
            rig.Add(hips, Blob(Along(z, 0.03f * D), new Vector3(1.03f * W, 0.9f * D, 0.075f * L), q.Dark, tilt));
        }

        // legs at the four corners, in the walk's order: hind left, fore left, hind right, fore right
        var legs = new List<LegJoints>();
        foreach (bool front in new[] { false, true })
            foreach (float side in new[] { -1f, 1f })
            {
                string n = (front ? "F" : "B") + (side < 0 ? "L" : "R");
                float height = front ? q.FrontHeight : q.RearHeight;
                // Subtracting the centre turns a height above the ground into hips space, so fore
                // and hind feet meet the same ground despite different leg lengths. The 0.62 L
                // must match the spacing used for the pitch.
                var at = new Vector3(side * 0.68f * W, height - centre, (front ? 0.62f : -0.62f) * L);
                string upper = rig.Joint(hips, "Leg" + n, at);
                // Two equal halves that add up to the joint's height, which puts the sole at
                // ground level.
                float u = 0.5f * height, l = 0.5f * height, r = q.LegRadius;
                var knee = new Vector3(0f, -u, front ? -0.04f * u : 0.05f * u);
                rig.Add(upper, Blob(new Vector3(-MathF.Sign(side) * 0.3f * r, -0.05f * u, 0f), new Vector3(1.3f * r, 0.45f * u, 1.5f * r), q.Skin), Tube(Vector3.Zero, knee, 1.1f * r, 0.8f * r, q.Skin));
                string lower = rig.Joint(upper, "Shin" + n, knee);
                // Stops 0.45 r short of the ground to leave room for the hoof or pad, which hangs
                // on the same joint and turns with the shin.
                rig.Add(lower, Tube(Vector3.Zero, new Vector3(0f, -l + 0.45f * r, 0f), 0.8f * r, 0.7f * r, q.Skin));
                rig.Add(lower, q.Hooves
                    ? Block(new Vector3(0f, -l + 0.25f * r, 0.1f * r), new Vector3(1.3f * r, 0.5f * r, 1.5f * r), q.Dark)
                    : Blob(new Vector3(0f, -l + 0.3f * r, 0.12f * r), new Vector3(1.05f * r, 0.35f * r, 1.2f * r), q.Dark));
                // Hind left 0, fore left 0.25, hind right 0.5, fore right 0.75: one foot each
                // quarter cycle. A run replaces these with its own bounding phases, but still
                // takes under 0.5 to mean left, so keep each side in its half.
                float phase = (front ? 0.25f : 0f) + (side < 0 ? 0f : 0.5f);
                legs.Add(new LegJoints(upper, lower, null, phase, front));
            }

        // neck: one or more segments rising forward, a long neck curving up towards the head
        var necks = new List<string>();
        // The length of one segment: the straight line from root to head, shared equally. The
        // defaults give about 0.82 m for a single segment.
        float neckLength = MathF.Sqrt(q.NeckRise * q.NeckRise + q.NeckLength * q.NeckLength) / q.NeckSegments;
        float rise = MathF.Atan2(q.NeckRise, q.NeckLength);
        string parent = hips;
        Vector3 from = Along(0.88f * L, 0.25f * D);
        Vector3 step = Vector3.Zero;
        for (int i = 0; i < q.NeckSegments; i++)
        {
            // Bends the segments evenly about the mean rise, so the neck curves without changing
            // its overall direction. With three segments and a curve of 10 degrees they stand at
            // -10, 0 and +10 degrees from it.
            float angle = rise + q.NeckCurve * Maths.Deg2Rad * (i - (q.NeckSegments - 1) * 0.5f);
            step = new Vector3(0f, MathF.Sin(angle), MathF.Cos(angle)) * neckLength;
            string neck = rig.Joint(parent, i == 0 ? "Neck" : "Neck" + (i + 1), from);
            // Tapers to half the radius at the head, and each segment's end radius is the next
            // one's start. Two segments go from 1 to 0.75 to 0.5 of NeckRadius.
            float radius = q.NeckRadius * (1f - 0.5f * i / Math.Max(1, q.NeckSegments));
            float next = q.NeckRadius * (1f - 0.5f * (i + 1) / Math.Max(1, q.NeckSegments));
            // Only the first segment reaches back, by 0.6 of its length, to root itself in the
            // trunk; later ones start at their joint.
            rig.Add(neck, Tube(i == 0 ? -0.6f * step : Vector3.Zero, step, radius, next, q.Skin),
                Tube(new Vector3(0f, -0.42f * radius, 0f), step + new Vector3(0f, -0.4f * next, 0f), 0.62f * radius, 0.6f * next, q.Belly));
            necks.Add(neck);
            parent = neck;
            // The next joint, or the head after the last pass, goes at this segment's end.
            from = step;
        }
        float HL = q.HeadLength, HH = q.HeadHeight, HW = q.HeadWidth;
        string head = rig.Joint(parent, "Head", from);
        rig.Add(head,
            Blob(new Vector3(0f, 0.08f * HH, 0.3f * HL), new Vector3(0.5f * HW, 0.5f * HH, 0.42f * HL), q.Skin),
            Blob(new Vector3(0f, -0.04f * HH, 0.72f * HL), new Vector3(0.38f * HW, 0.34f * HH, 0.32f * HL), q.Skin));
        foreach (float side in new[] { -1f, 1f })
            rig.Add(head, Eye(new Vector3(side * 0.42f * HW, 0.25f * HH, 0.42f * HL), 0.12f * HH, q.Eye).ToArray());
        // Left empty for a jawless animal; AllJoints and the clips test its length before using
        // it.
        string jaw = "";
        if (q.HasJaw)
        {
            rig.Add(head, Blob(new Vector3(0f, -0.25f * HH, 0.5f * HL), new Vector3(0.32f * HW, 0.12f * HH, 0.4f * HL), Mouth));
            jaw = rig.Joint(head, "Jaw", new Vector3(0f, -0.26f * HH, 0.15f * HL));
            rig.Add(jaw, Blob(new Vector3(0f, -0.1f * HH, 0.38f * HL), new Vector3(0.36f * HW, 0.15f * HH, 0.42f * HL), q.Belly));
        }

        // tail
        var tails = new List<string>();
        // The walk down the chain starts again from the hips, since parent still holds the last
        // neck joint.
        parent = hips;
        from = Along(-0.9f * L, 0.1f * D);
        float segment = q.TailLength / q.TailSegments;
        for (int i = 0; i < q.TailSegments; i++)
        {
            string tail = rig.Joint(parent, "Tail" + (i + 1), from);
            // Thins evenly to 0.15 of the root radius: with three segments and 0.4 m, the radii
            // are 0.4, 0.287, 0.173 and 0.06.
            float radius = q.TailRadius * (1f - 0.85f * i / q.TailSegments);
            float next = q.TailRadius * (1f - 0.85f * (i + 1) / q.TailSegments);
            var end = new Vector3(0f, -0.06f * segment, -segment);
            rig.Add(tail, Tube(i == 0 ? new Vector3(0f, 0f, 0.5f * segment) : Vector3.Zero, end, radius, next, q.Skin));
            tails.Add(tail);
            parent = tail;
            from = end;
        }

        // This body sinks down leaning only about 26 degrees, so it lies at nearly half its depth,
        // where the biped uses its width. Arms stays at its empty default, and the clips' arm
        // loops then do nothing.
        var skeleton = new Skeleton
        {
            Biped = false,
            HipHeight = centre,
            LieHeight = 0.92f * D,
            Neck = necks.ToArray(),
            Head = head,
            Jaw = jaw,
            Tail = tails.ToArray(),
            Legs = legs.ToArray(),
            BodyCentre = new Vector3(0f, centre, 0f),
            BodySize = new Vector3(2f * W, 2f * D, 2f * L),
            HeadCentre = new Vector3(0f, 0.05f * HH, 0.45f * HL),
            HeadSize = new Vector3(HW, 1.1f * HH, 1.15f * HL),
        };
        return (rig, skeleton);
    }
}

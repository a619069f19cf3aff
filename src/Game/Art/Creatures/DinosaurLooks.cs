/*
 * Builds and keeps the look of each huntable species: a rig of shapes hung on joints, the skeleton
 * that names those joints, a gait and a voice. For finds the species in a table of lazy entries,
 * and the first request runs that species' builder. A builder fills in a body description, lets
 * BodyPlans turn it into a rig and skeleton, then adds the horns, plates, feathers or armour that
 * set the species apart. Added shapes are placed relative to their joint, with x to the sides, y
 * up and z forward, mostly as fractions of the body's measures so that they follow when it is
 * resized.
 */
using System.Numerics;
using Quarry.Engine;
using static Quarry.Game.Art.Shapes;

namespace Quarry.Game.Art;

/// <summary>
/// The eight huntable dinosaurs, each known by its outline and its colours: the T-Rex's huge head and tiny
/// arms, the desert Tiranosaurus heavier and horned, the Spinosaurus's sail and long snout, the small
/// crested Velociraptor, the Triceratops's frill and three horns, the Stegosaurus's plates and tail spikes,
/// the Ankylosaurus's armour and tail club, the Apatosaurus's long neck and tail.
/// </summary>
public static class DinosaurLooks
{
    /// <summary>
    /// Each entry wraps its builder in a Lazy, so a species costs nothing until it is asked for, is
    /// built once, and every later caller gets that same instance. The delay also matters for
    /// start-up order: Horn is initialised after this field, and builders that ran right here would
    /// still see its default value. Keys compare ordinally, so "t-rex" does not find "T-Rex".
    /// </summary>
    private static readonly Dictionary<string, Lazy<CreatureLook>> Looks = new(StringComparer.Ordinal)
    {
        ["T-Rex"] = new(TRex),
        ["Tiranosaurus"] = new(Tiranosaurus),
        ["Spinosaurus"] = new(Spinosaurus),
        ["Velociraptor"] = new(Velociraptor),
        ["Triceratops"] = new(Triceratops),
        ["Stegosaurus"] = new(Stegosaurus),
        ["Ankylosaurus"] = new(Ankylosaurus),
        ["Apatosaurus"] = new(Apatosaurus),
    };

    /// <summary>The look of the species named <paramref name="species"/> exactly as the catalogue spells it; null for any other name.</summary>
    public static CreatureLook? For(string species) => Looks.TryGetValue(species, out Lazy<CreatureLook>? look) ? look.Value : null;

    /// <summary>
    /// Shared by the Triceratops's three horns and the Stegosaurus's tail spikes, so a change of
    /// colour shows on both.
    /// </summary>
    private static readonly Colour Horn = new(0.93f, 0.88f, 0.72f);

    /// <summary>
    /// The plainest of the two-legged builders, and the pattern for the others: describe the body,
    /// build it, decorate the rig, then pack rig, skeleton, gait and voice together. Voice values
    /// that are not set keep their defaults, so Breath is 0.5 here.
    /// </summary>
    private static CreatureLook TRex()
    {
        var body = new BipedBody
        {
            HipHeight = 3f, BodyLength = 2.1f, BodyWidth = 0.85f, BodyDepth = 0.95f,
            TailLength = 5.4f, TailRadius = 0.62f,
            NeckLength = 0.8f, NeckRise = 0.55f, NeckRadius = 0.6f,
            HeadLength = 2.1f, HeadHeight = 1.25f, HeadWidth = 1f,
            ArmLength = 0.55f, LegThickness = 1.35f, Stripes = 5,
            Skin = new Colour(0.44f, 0.52f, 0.24f), Belly = new Colour(0.82f, 0.76f, 0.5f), Dark = new Colour(0.28f, 0.34f, 0.16f),
        };
        var (rig, skeleton) = BodyPlans.Biped("T-Rex", body);
        // With length 2.1 and six scutes the row runs from z = 1.4 in front to -1.4 behind.
        // Passing the body's own length and depth keeps the scutes on the back when those numbers
        // change.
        AddBackScutes(rig, "Hips", body.BodyLength, body.BodyDepth, 6, 0.16f, body.Dark);
        return new CreatureLook("T-Rex", rig, skeleton,
            new Gait { WalkCycle = 2.2f, RunCycle = 1.05f, WalkSwing = 20f, RunSwing = 36f, AttackLength = 1.3f, Lunge = 1f },
            new Voice { Pitch = 68f, Throat = 0.85f, Rough = 0.6f, Weight = 0.9f, StepEvery = 0.52f });
    }

    private static CreatureLook Tiranosaurus()
    {
        var body = new BipedBody
        {
            HipHeight = 3.1f, BodyLength = 2.3f, BodyWidth = 1.1f, BodyDepth = 1.15f,
            TailLength = 5.6f, TailRadius = 0.75f,
            NeckLength = 0.85f, NeckRise = 0.5f, NeckRadius = 0.74f,
            HeadLength = 2.2f, HeadHeight = 1.35f, HeadWidth = 1.2f,
            ArmLength = 0.6f, LegThickness = 1.6f, Stripes = 6,
            Skin = new Colour(0.84f, 0.62f, 0.36f), Belly = new Colour(0.95f, 0.86f, 0.66f), Dark = new Colour(0.62f, 0.24f, 0.16f),
            Eye = new Colour(0.9f, 0.25f, 0.1f),
        };
        var (rig, skeleton) = BodyPlans.Biped("Tiranosaurus", body);
        // a desert tyrant: horned brows, a crest of spikes down its back
        float HL = body.HeadLength, HH = body.HeadHeight, HW = body.HeadWidth;
        // One red for the brow horns and both rows of scutes, to set them off from the sandy skin.
        var red = new Colour(0.72f, 0.16f, 0.1f);
        // Side is -1 or 1 and multiplies only x, so both halves of the head get mirrored horns
        // from one set of numbers.
        foreach (float side in new[] { -1f, 1f })
        {
            // The upper horn climbs from 0.55 to 0.95 of the head's height (about 0.74 to 1.28)
            // while its tip moves outwards and a little back.
            rig.Add(skeleton.Head, Spike(new Vector3(side * 0.32f * HW, 0.55f * HH, 0.38f * HL), new Vector3(side * 0.42f * HW, 0.95f * HH, 0.28f * HL), 0.1f * HH, red));
            // The lower horn rises less but sweeps much further back, from 0.1 to -0.2 of the
            // head's length.
            rig.Add(skeleton.Head, Spike(new Vector3(side * 0.3f * HW, 0.4f * HH, 0.1f * HL), new Vector3(side * 0.55f * HW, 0.55f * HH, -0.2f * HL), 0.09f * HH, red));
        }
        AddBackScutes(rig, "Hips", body.BodyLength, body.BodyDepth, 8, 0.28f, red);
        // Carries the crest on to the first tail joint. The length 1.1 and depth 0.45 are set by
        // hand, not taken from the body, so they need adjusting if the tail's size changes. The
        // four spikes run from z = -0.22 to -1.54 and sink from y = 0.43 to 0.29 before their own
        // height is added.
        AddBackScutes(rig, "Hips/Tail1", 1.1f, 0.45f, 4, 0.2f, red, along: -1f);
        return new CreatureLook("Tiranosaurus", rig, skeleton,
            new Gait { WalkCycle = 2.4f, RunCycle = 1.15f, WalkSwing = 18f, RunSwing = 32f, WalkBob = 0.03f, AttackLength = 1.4f, Lunge = 1.1f },
            new Voice { Pitch = 58f, Throat = 0.78f, Rough = 0.75f, Weight = 1f, StepEvery = 0.58f });
    }

    private static CreatureLook Spinosaurus()
    {
        var body = new BipedBody
        {
            HipHeight = 2.8f, BodyLength = 2.5f, BodyWidth = 0.72f, BodyDepth = 0.85f,
            TailLength = 6f, TailRadius = 0.55f,
            NeckLength = 1.4f, NeckRise = 0.75f, NeckRadius = 0.5f,
            HeadLength = 2.1f, HeadHeight = 0.58f, HeadWidth = 0.55f,
            ArmLength = 1.25f, LegThickness = 1.15f, Stripes = 0,
            Skin = new Colour(0.32f, 0.5f, 0.56f), Belly = new Colour(0.8f, 0.82f, 0.72f), Dark = new Colour(0.2f, 0.32f, 0.38f),
        };
        var (rig, skeleton) = BodyPlans.Biped("Spinosaurus", body);
        // the sail: a tall fan over the back, rib spines standing through it
        var sail = new Colour(0.93f, 0.42f, 0.2f);
        var rib = new Colour(0.62f, 0.2f, 0.14f);
        float L = body.BodyLength, D = body.BodyDepth;
        // One thin, tall blob makes the skin of the sail: 0.07 across against 1.05 body lengths
        // along. Its centre stands 1.1 above the back, while the ribs below start at 0.7 of the
        // body's depth, inside the body, so that no gap shows at their feet.
        rig.Add("Hips", Blob(new Vector3(0f, 0.8f * D + 1.1f, 0.1f * L), new Vector3(0.07f, 1.55f, 1.05f * L), sail));
        // Nine ribs have eight gaps between them, hence the division by 8 in the spacing.
        for (int i = 0; i < 9; i++)
        {
            // Runs from the rear, -0.95 L, to the front, 1.05 L, in steps of a quarter of L. The
            // span is centred a little forward of the hips, as the sail is.
            float z = -0.95f * L + i * (2f * L / 8f);
            // Half a sine wave gives the fan its outline. The offset 0.6 over 9.6 keeps the end
            // ribs from shrinking to nothing: the rear one is about 0.49 tall, the middle one 2.5
            // and the front one 0.8.
            float height = 2.5f * MathF.Sin(MathF.PI * (i + 0.6f) / 9.6f);
            rig.Add("Hips", Plate(new Vector3(0f, 0.7f * D, z), new Vector3(0f, 0.7f * D + height, z - 0.15f), 0.2f, 0.12f, rib));
        }
        // a crocodile's snout with a small crest
        float HL = body.HeadLength, HH = body.HeadHeight;
        // Takes the sail's colour, so the small crest on the snout reads as part of the same
        // display.
        rig.Add(skeleton.Head, Blob(new Vector3(0f, 0.55f * HH, 0.55f * HL), new Vector3(0.08f, 0.22f * HH, 0.14f * HL), sail));
        return new CreatureLook("Spinosaurus", rig, skeleton,
            new Gait { WalkCycle = 2.1f, RunCycle = 1.0f, WalkSwing = 21f, RunSwing = 36f, TailSway = 11f, AttackLength = 1.2f, Lunge = 1.2f },
            new Voice { Pitch = 82f, Throat = 0.95f, Rough = 0.45f, Weight = 0.85f, StepEvery = 0.5f });
    }

    /// <summary>
    /// Adds the most small parts of the two-legged builders, on the head, arms, tail tip and feet.
    /// The claws need a Foot joint on every leg: the null-forgiving mark there only quiets the
    /// compiler and checks nothing.
    /// </summary>
    private static CreatureLook Velociraptor()
    {
        var body = new BipedBody
        {
            HipHeight = 0.9f, BodyLength = 0.65f, BodyWidth = 0.26f, BodyDepth = 0.32f,
            TailLength = 1.9f, TailRadius = 0.16f,
            NeckLength = 0.4f, NeckRise = 0.42f, NeckRadius = 0.13f,
            HeadLength = 0.5f, HeadHeight = 0.24f, HeadWidth = 0.2f,
            ArmLength = 0.55f, LegThickness = 0.85f, Stripes = 5,
            Skin = new Colour(0.66f, 0.52f, 0.3f), Belly = new Colour(0.9f, 0.84f, 0.66f), Dark = new Colour(0.22f, 0.26f, 0.4f),
            Eye = new Colour(0.95f, 0.62f, 0.05f),
        };
        var (rig, skeleton) = BodyPlans.Biped("Velociraptor", body);
        var blue = new Colour(0.22f, 0.42f, 0.9f);
        var orange = new Colour(0.98f, 0.52f, 0.12f);
        float HL = body.HeadLength, HH = body.HeadHeight;
        // a feathered crest sweeping back from the head
        for (int i = 0; i < 5; i++)
        {
            // Each plate starts 0.14 head lengths behind the one before, from 0.45 in front to
            // -0.11 at the back of the head.
            float z = 0.45f * HL - i * 0.14f * HL;
            // Plates grow towards the back, from 0.5 to 0.98 of the head's height, and the factor
            // 1.6 below stretches them further. Their tips also trail more with each step, which
            // gives the crest its swept line.
            float rise = (0.5f + 0.12f * i) * HH;
            rig.Add(skeleton.Head, Plate(new Vector3(0f, 0.42f * HH, z), new Vector3(0f, 0.42f * HH + rise * 1.6f, z - 0.22f * HL - 0.04f * i), 0.05f, 0.015f, i % 2 == 0 ? orange : blue, roll: 90f));
        }
        // feathers along the arms and at the tail's end
        foreach (string arm in skeleton.Arms)
        {
            // The side comes from the last letter of the joint's name: L is the negative x side
            // and anything else the positive. Arm joints named differently would send the feathers
            // the wrong way.
            float side = arm.EndsWith('L') ? -1f : 1f;
            for (int i = 0; i < 4; i++)
            {
                // Roots step down and forward along the arm, from z = 0.1 to 0.4, and each feather
                // then hangs down, back and outwards from its root.
                var root = new Vector3(side * 0.03f, -0.3f * body.ArmLength - 0.05f * i, 0.1f + 0.1f * i);
                rig.Add(arm, Plate(root, root + new Vector3(side * 0.06f, -0.22f, -0.14f), 0.06f, 0.012f, i % 2 == 0 ? blue : orange));
            }
        }
        // The last joint of the tail, so the fan moves with the tip however many joints the plan
        // makes.
        string tip = skeleton.Tail[^1];
        // Five feathers share one root and spread their tips from x = -0.16 to 0.16. The colour
        // test compares the remainder with 0, which also works for negative i: -1 % 2 is -1, so
        // the order is blue, orange, blue, orange, blue.
        for (int i = -2; i <= 2; i++)
            rig.Add(tip, Plate(new Vector3(0f, 0f, -0.3f * body.TailLength), new Vector3(i * 0.08f, 0.03f, -0.48f * body.TailLength), 0.05f, 0.012f, i % 2 == 0 ? blue : orange, roll: 90f));
        // the sickle claw held up off the ground
        foreach (LegJoints leg in skeleton.Legs)
            rig.Add(leg.Foot!, Spike(new Vector3(0.02f, -0.15f, 0.06f), new Vector3(0.02f, -0.06f, 0.18f), 0.025f, BodyPlans.Teeth, 0.6f));
        return new CreatureLook("Velociraptor", rig, skeleton,
            new Gait { WalkCycle = 0.8f, RunCycle = 0.42f, WalkSwing = 26f, RunSwing = 46f, RunKnee = 70f, TailSway = 6f, AttackLength = 0.65f, BiteAt = 0.5f, Lunge = 1.3f, DeathLength = 1.2f },
            new Voice { Pitch = 240f, Throat = 2.2f, Rough = 0.3f, Breath = 0.7f, Weight = 0.15f, StepEvery = 0.21f });
    }

    private static CreatureLook Triceratops()
    {
        var q = new QuadBody
        {
            RearHeight = 1.55f, FrontHeight = 1.35f, BodyLength = 2.2f, BodyWidth = 1.15f, BodyDepth = 1.05f,
            TailLength = 2.2f, TailRadius = 0.42f, TailSegments = 3,
            NeckLength = 0.55f, NeckRise = 0.05f, NeckRadius = 0.7f,
            HeadLength = 1.5f, HeadHeight = 0.95f, HeadWidth = 1f, LegRadius = 0.32f, Stripes = 3,
            Skin = new Colour(0.5f, 0.56f, 0.4f), Belly = new Colour(0.78f, 0.76f, 0.6f), Dark = new Colour(0.34f, 0.38f, 0.26f),
        };
        var (rig, skeleton) = BodyPlans.Quadruped("Triceratops", q);
        float HL = q.HeadLength, HH = q.HeadHeight, HW = q.HeadWidth;
        var frill = new Colour(0.9f, 0.46f, 0.18f);
        var edge = new Colour(0.55f, 0.2f, 0.12f);
        string head = skeleton.Head;
        // the frill: a broad shield tipped back over the neck, its rim studded
        rig.Add(head, Blob(new Vector3(0f, 0.8f * HH, -0.08f * HL), new Vector3(1.45f * HW, 1.2f * HH, 0.2f), frill, new Vector3(-40f, 0f, 0f)));
        // A smaller, slightly thicker blob with the same tilt as the frill, set 0.06 further
        // forward so that its dark colour shows on the front face. Change the tilt of both
        // together.
        rig.Add(head, Blob(new Vector3(0f, 0.8f * HH, -0.04f * HL), new Vector3(0.75f * HW, 0.6f * HH, 0.22f), edge, new Vector3(-40f, 0f, 0f)));
        for (int i = 0; i < 9; i++)
        {
            // Spreads nine studs over the upper arc, from 14.4 degrees at i = 0 through 90 at i =
            // 4 to 165.6 at i = 8. The margins at both ends leave the lower rim, where the neck
            // is, free.
            float a = MathF.PI * (0.08f + 0.84f * i / 8f);
            var centre = new Vector3(0f, 0.8f * HH, -0.08f * HL);
            // Places the stud on the tilted rim. 0.77 and 0.64 are the cosine and sine of the
            // frill's 40 degree tilt, which turn part of the height into a backward offset, so
            // they must change with that angle. 1.4 and 1.15 lie just inside the frill's 1.45 and
            // 1.2, which roots the stud in the shield.
            var rim = centre + new Vector3(MathF.Cos(a) * 1.4f * HW, MathF.Sin(a) * 1.15f * HH * 0.77f, -MathF.Sin(a) * 1.15f * HH * 0.64f);
            // Normalising the direction from the centre makes every stud 0.28 long, although the
            // rim is an ellipse and its points lie at different distances.
            rig.Add(head, Spike(rim, rim + Vector3.Normalize(rim - centre) * 0.28f, 0.1f, edge));
        }
        // three horns: two long ones over the eyes, a short one on the nose; and the beak
        foreach (float side in new[] { -1f, 1f })
            rig.Add(head, Spike(new Vector3(side * 0.28f * HW, 0.45f * HH, 0.45f * HL), new Vector3(side * 0.38f * HW, 1.05f * HH, 1.25f * HL), 0.11f * HH, Horn));
        rig.Add(head, Spike(new Vector3(0f, 0.25f * HH, 0.85f * HL), new Vector3(0f, 0.62f * HH, 1.02f * HL), 0.1f * HH, Horn));
        // The beak is a thick spike pointing forward and down, in a colour of its own to part it
        // from the horns.
        rig.Add(head, Spike(new Vector3(0f, -0.05f * HH, 0.9f * HL), new Vector3(0f, -0.32f * HH, 1.12f * HL), 0.16f * HH, new Colour(0.3f, 0.26f, 0.2f)));
        return new CreatureLook("Triceratops", rig, skeleton,
            new Gait { WalkCycle = 1.7f, RunCycle = 0.85f, WalkSwing = 20f, RunSwing = 32f, WalkKnee = 25f, RunKnee = 45f, TailSway = 6f, AttackLength = 1.2f, Lunge = 1.2f },
            new Voice { Pitch = 105f, Throat = 1.05f, Rough = 0.55f, Weight = 0.75f, StepEvery = 0.42f });
    }

    private static CreatureLook Stegosaurus()
    {
        var q = new QuadBody
        {
            RearHeight = 1.75f, FrontHeight = 1.05f, BodyLength = 2.2f, BodyWidth = 0.95f, BodyDepth = 1.05f,
            TailLength = 3.4f, TailRadius = 0.45f, TailSegments = 3,
            NeckLength = 0.9f, NeckRise = -0.3f, NeckRadius = 0.38f,
            HeadLength = 0.75f, HeadHeight = 0.42f, HeadWidth = 0.38f, LegRadius = 0.3f, Stripes = 0,
            Skin = new Colour(0.42f, 0.58f, 0.3f), Belly = new Colour(0.82f, 0.8f, 0.56f), Dark = new Colour(0.28f, 0.38f, 0.2f),
        };
        var (rig, skeleton) = BodyPlans.Quadruped("Stegosaurus", q);
        var plate = new Colour(0.93f, 0.5f, 0.18f);
        var plateDark = new Colour(0.7f, 0.26f, 0.14f);
        float L = q.BodyLength, D = q.BodyDepth;
        // The slope of the back from the raised hips to the low shoulders: a height difference of
        // 0.7 over 1.24 L, or 2.73, gives about 14 degrees. The plates use it to follow the
        // slanting body.
        float pitch = MathF.Atan2(q.RearHeight - q.FrontHeight, 1.24f * L);
        // two rows of tall plates down the arched back, tallest over the hips
        for (int i = 0; i < 7; i++)
        {
            // Seven plates span six gaps, from 0.95 L in front to -0.95 L behind.
            float z = 0.95f * L - i * (1.9f * L / 6f);
            // The half-step offset makes the row symmetrical: 0.72 tall at both ends and 1.3 at i
            // = 3, where z is 0.
            float height = 0.55f + 0.75f * MathF.Sin(MathF.PI * (i + 0.5f) / 7f);
            // Alternating sides turns a single run of plates into two staggered rows.
            float side = i % 2 == 0 ? -1f : 1f;
            // The first term is the arched outline of the body, the second the slope, which lowers
            // the front and lifts the rear. At the front, z = 2.09, this gives about 0.30 - 0.54 =
            // -0.24; at the rear about 0.83. The floor of 0.05 keeps the root real if plates are
            // ever set beyond the body's length.
            float y = 0.9f * D * MathF.Sqrt(MathF.Max(0.05f, 1f - z * z / (L * L))) - z * MathF.Tan(pitch);
            rig.Add("Hips", Blob(new Vector3(side * 0.14f, y + 0.4f * height, z - 0.08f), new Vector3(0.05f, 0.55f * height, 0.36f * height), i % 2 == 0 ? plate : plateDark, new Vector3(-12f, 0f, side * 8f)));
        }
        // Continues the rows over the first two tail joints, so the tail needs at least two; the
        // spikes go on the last.
        for (int t = 0; t < 2; t++)
        {
            string tail = skeleton.Tail[t];
            float seg = q.TailLength / q.TailSegments;
            for (int i = 0; i < 2; i++)
            {
                float z = -0.25f * seg - i * 0.45f * seg;
                // t * 2 + i numbers the four plates 0 to 3, which makes them shrink from 0.5
                // through 0.35 and 0.2 to 0.05. A fifth plate would come out with a negative
                // height.
                float height = 0.5f - 0.15f * (t * 2 + i);
                // Starts on the positive side because the last plate on the back stands on the
                // negative one, so the stagger carries on unbroken.
                float side = i % 2 == 0 ? 1f : -1f;
                rig.Add(tail, Blob(new Vector3(side * 0.07f, 0.3f * q.TailRadius + 0.4f * height, z), new Vector3(0.04f, 0.5f * height, 0.32f * height), plate, new Vector3(-18f, 0f, side * 8f)));
            }
        }
        // four tail spikes
        string end = skeleton.Tail[^1];
        // An equal share of the tail's length for the last joint; the spikes are placed as
        // fractions of it.
        float last = q.TailLength / q.TailSegments;
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 2; i++)
            {
                var root = new Vector3(0f, 0.05f, -0.55f * last - i * 0.3f * last);
                // Each spike points outwards, up and back, and the second pair leans 0.1 further
                // back than the first. TailSwipe in the gait below is set for just the two species
                // with armed tails, this one and the Ankylosaurus.
                rig.Add(end, Spike(root, root + new Vector3(side * 0.75f, 0.45f, -0.15f - 0.1f * i), 0.08f, Horn));
            }
        return new CreatureLook("Stegosaurus", rig, skeleton,
            new Gait { WalkCycle = 1.9f, RunCycle = 0.95f, WalkSwing = 18f, RunSwing = 30f, TailSway = 10f, AttackLength = 1.3f, Lunge = 0.7f, TailSwipe = true },
            new Voice { Pitch = 125f, Throat = 1.2f, Rough = 0.4f, Weight = 0.7f, StepEvery = 0.46f });
    }

    private static CreatureLook Ankylosaurus()
    {
        var q = new QuadBody
        {
            RearHeight = 0.95f, FrontHeight = 0.9f, BodyLength = 2f, BodyWidth = 1.35f, BodyDepth = 0.72f,
            TailLength = 2.8f, TailRadius = 0.38f, TailSegments = 3,
            NeckLength = 0.5f, NeckRise = 0f, NeckRadius = 0.5f,
            HeadLength = 0.85f, HeadHeight = 0.55f, HeadWidth = 0.85f, LegRadius = 0.3f, Stripes = 0,
            Skin = new Colour(0.62f, 0.5f, 0.32f), Belly = new Colour(0.82f, 0.72f, 0.52f), Dark = new Colour(0.4f, 0.3f, 0.18f),
        };
        var (rig, skeleton) = BodyPlans.Quadruped("Ankylosaurus", q);
        var scute = new Colour(0.46f, 0.36f, 0.22f);
        var bone = new Colour(0.86f, 0.8f, 0.62f);
        float L = q.BodyLength, W = q.BodyWidth, D = q.BodyDepth;
        // armour: rows of knobbed plates over the back, spikes along the flanks
        for (int row = -2; row <= 2; row++)
            for (int i = 0; i < 6; i++)
            {
                // Five rows reach 0.72 of the width to either side, and six knobs in each run from
                // 0.8 L to -0.8 L.
                float x = row * 0.36f * W, z = 0.8f * L - i * (1.6f * L / 5f);
                // Solves the ellipsoid of the body for its height above (x, z). At the four corner
                // knobs the sum is 0.5184 + 0.64, more than 1, so the floor of 0.02 takes over and
                // gives a height of about 0.10; without it the root would be NaN.
                float top = D * MathF.Sqrt(MathF.Max(0.02f, 1f - x * x / (W * W) - z * z / (L * L)));
                var at = new Vector3(x, top * 0.96f, z);
                // The outward normal of the same ellipsoid, from its gradient: each coordinate
                // divided by its half-axis squared. It makes the knobs stand square to the shell
                // instead of straight up.
                var n = Vector3.Normalize(new Vector3(x / (W * W), top / (D * D), z / (L * L)));
                // The base sits 0.05 under the surface along the normal and the tip 0.2 above it.
                // Adding row and i makes the two colours alternate like a chessboard.
                rig.Add("Hips", Spike(at - n * 0.05f, at + n * 0.2f, 0.17f, (row + i) % 2 == 0 ? scute : bone, 0.8f));
            }
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 5; i++)
            {
                // Five spikes on each flank, from 0.75 L to -0.69 L, each pointing outwards and
                // slightly back.
                float z = 0.75f * L - i * 0.36f * L;
                rig.Add("Hips", Spike(new Vector3(side * 0.92f * W, 0.05f, z), new Vector3(side * (1.3f * W), 0.18f, z - 0.1f), 0.11f, bone));
            }
        // the horned head and the club at the tail's end
        float HL = q.HeadLength, HH = q.HeadHeight, HW = q.HeadWidth;
        foreach (float side in new[] { -1f, 1f })
        {
            rig.Add(skeleton.Head, Spike(new Vector3(side * 0.4f * HW, 0.35f * HH, 0.1f * HL), new Vector3(side * 0.68f * HW, 0.4f * HH, -0.15f * HL), 0.1f, bone));
            rig.Add(skeleton.Head, Spike(new Vector3(side * 0.42f * HW, -0.05f * HH, 0.12f * HL), new Vector3(side * 0.62f * HW, -0.25f * HH, -0.08f * HL), 0.08f, bone));
        }
        string end = skeleton.Tail[^1];
        float last = q.TailLength / q.TailSegments;
        // The club sits one full segment length behind the last joint, at the tail's very end. Two
        // bone knobs, mirrored at x = 0.3 and -0.3, overlap the darker core to give one broad
        // lump.
        rig.Add(end, Blob(new Vector3(0f, 0f, -1.0f * last), new Vector3(0.55f, 0.32f, 0.42f), scute),
            Blob(new Vector3(0.3f, 0f, -1.02f * last), new Vector3(0.32f, 0.26f, 0.3f), bone),
            Blob(new Vector3(-0.3f, 0f, -1.02f * last), new Vector3(0.32f, 0.26f, 0.3f), bone));
        return new CreatureLook("Ankylosaurus", rig, skeleton,
            new Gait { WalkCycle = 1.3f, RunCycle = 0.65f, WalkSwing = 22f, RunSwing = 34f, WalkBob = 0.02f, TailSway = 12f, AttackLength = 1.2f, Lunge = 0.6f, TailSwipe = true },
            new Voice { Pitch = 92f, Throat = 1.1f, Rough = 0.7f, Weight = 0.7f, StepEvery = 0.33f });
    }

    /// <summary>
    /// Adds no shapes of its own: the long neck and tail come wholly from the body's measures, with
    /// four segments in each so that they can bend along their length.
    /// </summary>
    private static CreatureLook Apatosaurus()
    {
        var q = new QuadBody
        {
            RearHeight = 2.9f, FrontHeight = 2.7f, BodyLength = 3.2f, BodyWidth = 1.5f, BodyDepth = 1.6f,
            TailLength = 10f, TailRadius = 0.8f, TailSegments = 4,
            NeckLength = 5.4f, NeckRise = 5.4f, NeckRadius = 0.85f, NeckSegments = 4, NeckCurve = 14f,
            HeadLength = 0.95f, HeadHeight = 0.5f, HeadWidth = 0.48f, LegRadius = 0.55f, Stripes = 5,
            Skin = new Colour(0.5f, 0.58f, 0.66f), Belly = new Colour(0.84f, 0.84f, 0.8f), Dark = new Colour(0.34f, 0.4f, 0.5f),
        };
        var (rig, skeleton) = BodyPlans.Quadruped("Apatosaurus", q);
        return new CreatureLook("Apatosaurus", rig, skeleton,
            new Gait { WalkCycle = 2.8f, RunCycle = 1.4f, WalkSwing = 16f, RunSwing = 26f, WalkKnee = 18f, RunKnee = 32f, TailSway = 7f, AttackLength = 1.5f, Lunge = 0.8f, DeathLength = 2.3f },
            new Voice { Pitch = 44f, Throat = 0.7f, Rough = 0.35f, Breath = 0.6f, Weight = 1f, StepEvery = 0.7f });
    }

    /// <summary>A row of low spikes down a back: <paramref name="along"/> 1 runs from front to back over a body centred on the joint, -1 down a tail from its root.</summary>
    private static void AddBackScutes(RigDesign rig, string joint, float length, float depth, int count, float size, Colour colour, float along = 1f)
    {
        // A count of zero adds nothing. For a row along the body the length must not be zero,
        // since the height divides by it.
        for (int i = 0; i < count; i++)
        {
            // The middle of the i-th of count equal parts, so no spike sits right at an end: with
            // four spikes, 0.125, 0.375, 0.625 and 0.875.
            float u = (i + 0.5f) / count;
            // Only the sign of along counts. A body row covers 0.8 to -0.8 of the length around
            // the joint; a tail row starts at the joint and goes back as far as 1.6 lengths.
            float z = along > 0f ? length * (0.8f - 1.6f * u) : -length * u * 1.6f;
            // On a body the row follows a flattened arch, highest at the joint; on a tail it drops
            // evenly towards 0.6 of the depth as the tail thins.
            float y = along > 0f ? depth * 0.95f * MathF.Sqrt(MathF.Max(0.1f, 1f - (z / length) * (z / length) * 0.7f)) + 0.1f * depth : depth * (1f - 0.4f * u);
            // The base is sunk 0.05 so that it does not float above the skin, and the tip leans
            // back by 0.15 of the spike's size.
            rig.Add(joint, Spike(new Vector3(0f, y - 0.05f, z), new Vector3(0f, y + size, z - 0.15f * size), 0.45f * size, colour, 0.5f));
        }
    }
}

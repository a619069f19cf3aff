/*
 * Builds the looks of the three animals, each on its first request, and hands the same object back
 * on every later one. A caller picks an animal by its index in the list of kinds. Each maker fills
 * in a body's measures and colours, has the shared four-legged plan turn them into a rig and a
 * skeleton, then hangs the animal's own shapes on named bones. The finished rig goes into the look
 * together with the gait and voice numbers. Shape positions are small offsets, mirrored left and
 * right by the sign of X.
 */
using System.Numerics;
using Quarry.Engine;
using static Quarry.Game.Art.Shapes;

namespace Quarry.Game.Art;

/// <summary>The animals a hunt must spare: a deer with antlers, a tusked boar, an ibex with swept-back horns.</summary>
public static class AnimalLooks
{
    public const string Deer = "Deer", Boar = "Boar", Ibex = "Ibex";

    /// <summary>
    /// The order must match Kinds, since both are read with the same index. Lazy also matters for
    /// start-up: static fields are set from top to bottom, so a maker run right here would see
    /// Antler before it had its colour.
    /// </summary>
    private static readonly Lazy<CreatureLook>[] Looks = { new(MakeDeer), new(MakeBoar), new(MakeIbex) };

    public static IReadOnlyList<string> Kinds { get; } = new[] { Deer, Boar, Ibex };

    /// <summary>
    /// An index outside 0 to 2 throws. The look is shared by all callers, so a change made to it
    /// shows everywhere that kind is used.
    /// </summary>
    public static CreatureLook For(int kind) => Looks[kind].Value;

    /// <summary>
    /// Colours the boar's tusks as well as the deer's antlers.
    /// </summary>
    private static readonly Colour Antler = new(0.9f, 0.84f, 0.7f);

    private static CreatureLook MakeDeer()
    {
        var q = new QuadBody
        {
            RearHeight = 0.95f, FrontHeight = 0.92f, BodyLength = 0.62f, BodyWidth = 0.26f, BodyDepth = 0.3f,
            TailLength = 0.18f, TailRadius = 0.07f, TailSegments = 1,
            NeckLength = 0.28f, NeckRise = 0.5f, NeckRadius = 0.11f,
            HeadLength = 0.38f, HeadHeight = 0.2f, HeadWidth = 0.17f, LegRadius = 0.05f, HasJaw = false, Hooves = true, Stripes = 0,
            Skin = new Colour(0.72f, 0.45f, 0.22f), Belly = new Colour(0.95f, 0.9f, 0.82f), Dark = new Colour(0.22f, 0.15f, 0.1f),
        };
        var (rig, skeleton) = BodyPlans.Quadruped(Deer, q);
        string head = skeleton.Head;
        var white = new Colour(0.97f, 0.95f, 0.9f);
        foreach (float side in new[] { -1f, 1f })
        {
            rig.Add(head, Plate(new Vector3(side * 0.06f, 0.1f, 0.05f), new Vector3(side * 0.2f, 0.2f, -0.04f), 0.07f, 0.02f, q.Skin));
            // an antler: a beam sweeping up and back with three tines
            var root = new Vector3(side * 0.05f, 0.12f, 0.1f);
            // Only X carries the side, so both beams rise and lean back alike: the right one runs
            // from (0.05, 0.12, 0.1) to (0.19, 0.48, 0.02).
            var top = root + new Vector3(side * 0.14f, 0.36f, -0.08f);
            rig.Add(head, Spike(root, top, 0.025f, Antler));
            for (int i = 1; i <= 3; i++)
            {
                // Dividing by 3.6 rather than 3 puts the tines at about 0.28, 0.56 and 0.83 of the
                // beam, so the last one stands short of the tip.
                Vector3 at = Vector3.Lerp(root, top, i / 3.6f);
                rig.Add(head, Spike(at, at + new Vector3(side * 0.03f, 0.12f, 0.08f), 0.015f, Antler));
            }
        }
        rig.Add(head, Blob(new Vector3(0f, -0.02f, 0.53f * q.HeadLength + 0.14f), new Vector3(0.035f, 0.03f, 0.03f), q.Dark));
        rig.Add(skeleton.Tail[0], Blob(new Vector3(0f, 0.03f, -0.08f), new Vector3(0.06f, 0.09f, 0.05f), white));
        // spots along the back
        for (int i = 0; i < 8; i++)
        {
            // The spots zigzag from side to side instead of standing in pairs, with Z running from
            // about 0.28 back to -0.56.
            float z = 0.45f * q.BodyLength - i * 0.12f, x = (i % 2 == 0 ? 0.12f : -0.12f);
            rig.Add("Hips", Blob(new Vector3(x, 0.24f, z), new Vector3(0.035f, 0.02f, 0.035f), white));
        }
        return new CreatureLook(Deer, rig, skeleton,
            new Gait { WalkCycle = 1f, RunCycle = 0.5f, WalkSwing = 24f, RunSwing = 42f, WalkBob = 0.03f, TailSway = 2f, IdleCycle = 2.6f, DeathLength = 1.2f },
            new Voice { Pitch = 420f, Throat = 1.8f, Rough = 0.25f, Weight = 0.1f, StepEvery = 0.25f, Bleat = true });
    }

    private static CreatureLook MakeBoar()
    {
        // The negative NeckRise sets the boar apart from the deer (0.5) and the ibex (0.32). Eye
        // is set here only; the other two keep the QuadBody default.
        var q = new QuadBody
        {
            RearHeight = 0.45f, FrontHeight = 0.48f, BodyLength = 0.62f, BodyWidth = 0.32f, BodyDepth = 0.34f,
            TailLength = 0.22f, TailRadius = 0.03f, TailSegments = 1,
            NeckLength = 0.18f, NeckRise = -0.06f, NeckRadius = 0.25f,
            HeadLength = 0.45f, HeadHeight = 0.3f, HeadWidth = 0.28f, LegRadius = 0.06f, HasJaw = false, Hooves = true, Stripes = 0,
            Skin = new Colour(0.36f, 0.28f, 0.22f), Belly = new Colour(0.5f, 0.42f, 0.34f), Dark = new Colour(0.16f, 0.12f, 0.1f),
            Eye = new Colour(0.1f, 0.06f, 0.04f),
        };
        var (rig, skeleton) = BodyPlans.Quadruped(Boar, q);
        string head = skeleton.Head;
        float HL = q.HeadLength;
        rig.Add(head, Blob(new Vector3(0f, -0.05f, 1.02f * HL), new Vector3(0.09f, 0.08f, 0.05f), new Colour(0.72f, 0.5f, 0.45f)));
        foreach (float side in new[] { -1f, 1f })
        {
            // Z is a share of the head's length, so the tusks keep their place along the head if
            // HeadLength changes; their X and Y are fixed and do not.
            rig.Add(head, Spike(new Vector3(side * 0.09f, -0.1f, 0.82f * HL), new Vector3(side * 0.15f, 0.05f, 0.92f * HL), 0.022f, Antler));
            rig.Add(head, Plate(new Vector3(side * 0.09f, 0.12f, 0.2f), new Vector3(side * 0.17f, 0.26f, 0.1f), 0.08f, 0.02f, q.Dark));
        }
        // a bristling mane down the neck and back
        for (int i = 0; i < 7; i++)
        {
            float z = 0.7f * q.BodyLength - i * 0.14f;
            // Every bristle starts at height 0.3, but its tip drops from 0.44 to 0.35 over the
            // seven, so the mane gets shorter towards the rear.
            rig.Add("Hips", Spike(new Vector3(0f, 0.3f, z), new Vector3(0f, 0.44f - 0.015f * i, z - 0.08f), 0.05f, q.Dark, 0.5f));
        }
        return new CreatureLook(Boar, rig, skeleton,
            new Gait { WalkCycle = 0.7f, RunCycle = 0.36f, WalkSwing = 26f, RunSwing = 40f, WalkBob = 0.04f, TailSway = 12f, IdleCycle = 2.2f, DeathLength = 1.1f },
            new Voice { Pitch = 300f, Throat = 1.4f, Rough = 0.8f, Weight = 0.2f, StepEvery = 0.18f, Bleat = true });
    }

    private static CreatureLook MakeIbex()
    {
        var q = new QuadBody
        {
            RearHeight = 0.72f, FrontHeight = 0.74f, BodyLength = 0.55f, BodyWidth = 0.26f, BodyDepth = 0.3f,
            TailLength = 0.14f, TailRadius = 0.05f, TailSegments = 1,
            NeckLength = 0.22f, NeckRise = 0.32f, NeckRadius = 0.13f,
            HeadLength = 0.32f, HeadHeight = 0.2f, HeadWidth = 0.17f, LegRadius = 0.055f, HasJaw = false, Hooves = true, Stripes = 0,
            Skin = new Colour(0.66f, 0.58f, 0.46f), Belly = new Colour(0.9f, 0.86f, 0.76f), Dark = new Colour(0.32f, 0.26f, 0.2f),
        };
        var (rig, skeleton) = BodyPlans.Quadruped(Ibex, q);
        string head = skeleton.Head;
        var horn = new Colour(0.46f, 0.38f, 0.28f);
        // great ridged horns curving up and back over the body
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3 at = new(side * 0.05f, 0.12f, 0.16f);
            for (int i = 0; i < 6; i++)
            {
                // The angle from straight up grows from 0.3 to 2.2 radians. Past about 1.57, from
                // the fifth piece on, the cosine is negative and the horn curls downwards.
                float a = 0.3f + i * 0.38f;
                Vector3 next = at + new Vector3(side * 0.012f, MathF.Cos(a) * 0.11f, -MathF.Sin(a) * 0.11f);
                // Each piece is drawn 30% beyond its joint so that it overlaps the next and leaves
                // no gap at the bend. The radius shrinks from 0.045 to about 0.016; with more than
                // eight pieces this factor would fall below zero.
                rig.Add(head, Spike(at, next + (next - at) * 0.3f, 0.045f * (1f - i * 0.13f), i % 2 == 0 ? horn : q.Dark, 0.8f));
                // The next piece starts from the true joint, not from the lengthened tip.
                at = next;
            }
            rig.Add(head, Plate(new Vector3(side * 0.07f, 0.08f, 0.08f), new Vector3(side * 0.17f, 0.12f, 0.02f), 0.05f, 0.015f, q.Skin));
        }
        rig.Add(head, Spike(new Vector3(0f, -0.08f, 0.4f * q.HeadLength), new Vector3(0f, -0.24f, 0.35f * q.HeadLength), 0.035f, q.Dark, 0.7f));
        rig.Add("Hips", Blob(new Vector3(0f, 0.18f, 0f), new Vector3(0.24f, 0.14f, 0.5f), q.Skin * 0.82f));
        return new CreatureLook(Ibex, rig, skeleton,
            new Gait { WalkCycle = 0.9f, RunCycle = 0.45f, WalkSwing = 24f, RunSwing = 42f, WalkBob = 0.03f, TailSway = 3f, IdleCycle = 2.4f, DeathLength = 1.1f },
            new Voice { Pitch = 360f, Throat = 1.6f, Rough = 0.35f, Weight = 0.12f, StepEvery = 0.22f, Bleat = true });
    }
}

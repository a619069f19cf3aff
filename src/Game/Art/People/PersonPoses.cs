using System.Numerics;
using Quarry.Engine;
using static Quarry.Game.Art.PersonLook;

namespace Quarry.Game.Art;

/// <summary>
/// The clips of a person, keyed on its joints: a breathing idle with the rifle at the low ready, a walk and
/// a run (the rifle across the chest), a shot (the rifle up to the shoulder, the kick, and down again) and a
/// fall. The rifle is posed first in each key and the hands are put on it by bending the arms to reach it,
/// so the grip holds whatever the pose. Every clip sets every joint.
/// </summary>
public static class PersonPoses
{
    public const string Idle = "idle", Walk = "walk", Run = "run", Shoot = "shoot", Death = "death";

    /// <summary>Seconds of one full stride at a walk and at a run; the shot's length and when in it the rifle kicks.</summary>
    public const float WalkCycle = 1.1f, RunCycle = 0.66f, ShootLength = 1.6f, KickAt = 0.36f;

    private const float Tau = MathF.PI * 2f;

    /// <summary>Where the hands hold the rifle, in the rifle's own space: the grip and the fore-end.</summary>
    private static readonly Vector3 GripHand = new(0f, -0.06f, -0.08f), ForeHand = new(0f, -0.04f, 0.25f);

    /// <summary>The rifle's poses, in the spine's space: at the low ready, across the chest, at the shoulder.</summary>
    private static readonly RiflePose LowReady = new(new Vector3(0.1f, 0.26f, 0.24f), Maths.Euler(28f, -12f, 0f));
    private static readonly RiflePose PortArms = new(new Vector3(0.06f, 0.32f, 0.22f), Maths.Euler(-38f, -52f, 8f));
    private static readonly RiflePose Shoulder = new(new Vector3(0.1f, 0.5f, 0.3f), Quaternion.Identity);

    private readonly record struct RiflePose(Vector3 Position, Quaternion Turn);

    public static IReadOnlyList<PoseClip> All() => new[] { MakeIdle(), MakeWalk(), MakeRun(), MakeShoot(), MakeDeath() };

    private static PoseClip MakeIdle()
    {
        const float length = 3.2f;
        var clip = new PoseClip(Idle, ClipWrap.Loop, length);
        const int samples = 12;
        for (int k = 0; k <= samples; k++)
        {
            float u = k == samples ? 0f : (float)k / samples, t = length * k / samples;
            float b = MathF.Sin(Tau * u);
            Body(clip, t, hipY: HipHeight * (1f + 0.004f * b), hipTurn: Vector3.Zero, spine: new Vector3(1.5f * b, 0f, 0f),
                head: new Vector3(-1f * b, 14f * MathF.Sin(Tau * u + 0.8f), 0f));
            Legs(clip, t, 0f, 0f, 0f, 0f, 2f);
            Hold(clip, t, Lift(LowReady, 0.006f * b));
        }
        return clip;
    }

    private static PoseClip MakeWalk() => Stride(Walk, WalkCycle, swing: 24f, knee: 38f, bob: 0.022f, lean: 3f, LowReady);

    private static PoseClip MakeRun() => Stride(Run, RunCycle, swing: 40f, knee: 78f, bob: 0.045f, lean: 12f, PortArms);

    private static PoseClip Stride(string name, float length, float swing, float knee, float bob, float lean, RiflePose carry)
    {
        var clip = new PoseClip(name, ClipWrap.Loop, length);
        const int samples = 16;
        for (int k = 0; k <= samples; k++)
        {
            float u = k == samples ? 0f : (float)k / samples, t = length * k / samples;
            float step = 0.5f * (1f - MathF.Cos(2f * Tau * u)); // 0 at mid-stance, 1 with the legs spread
            Body(clip, t, hipY: HipHeight * (1f - bob * step), hipTurn: new Vector3(0f, 5f * MathF.Sin(Tau * u), 2f * MathF.Sin(Tau * u)),
                spine: new Vector3(lean + 2f * MathF.Cos(2f * Tau * u), -6f * MathF.Sin(Tau * u), 0f), head: new Vector3(-lean * 0.6f, 4f * MathF.Sin(Tau * u), 0f));
            float a = Tau * u;
            Legs(clip, t, swing * MathF.Sin(a), swing * MathF.Sin(a + MathF.PI),
                knee * MathF.Max(0f, -MathF.Cos(a)), knee * MathF.Max(0f, MathF.Cos(a)), 4f);
            Hold(clip, t, Lift(carry, 0.012f * MathF.Cos(2f * Tau * u)));
        }
        return clip;
    }

    /// <summary>The shot: the rifle comes up to the shoulder, kicks at <see cref="KickAt"/>, is held on the target and comes down.</summary>
    private static PoseClip MakeShoot()
    {
        var clip = new PoseClip(Shoot, ClipWrap.Once, ShootLength);
        Quaternion kick = Maths.Euler(-9f, 0f, 0f);
        (float t, RiflePose rifle, float headDown)[] keys =
        {
            (0f, LowReady, 0f),
            (0.22f, Shoulder, 9f),
            (KickAt, Shoulder, 9f),
            (KickAt + 0.04f, new RiflePose(Shoulder.Position + new Vector3(0f, 0.02f, -0.05f), kick), 6f),
            (KickAt + 0.2f, Shoulder, 9f),
            (1.3f, Shoulder, 9f),
            (ShootLength, LowReady, 0f),
        };
        foreach (var (t, rifle, headDown) in keys)
        {
            Body(clip, t, hipY: HipHeight * 0.99f, hipTurn: new Vector3(0f, 8f * headDown / 9f, 0f), spine: new Vector3(2f, 0f, 0f),
                head: new Vector3(headDown, -4f * headDown / 9f, 6f * headDown / 9f));
            Legs(clip, t, -6f, 8f, 6f, 4f, 4f);
            Hold(clip, t, rifle);
        }
        return clip;
    }

    /// <summary>The fall: the knees give, the body twists and drops onto its side, and stays down.</summary>
    private static PoseClip MakeDeath()
    {
        const float length = 1.2f;
        var clip = new PoseClip(Death, ClipWrap.ClampForever, length);
        float[] at = { 0f, 0.25f, 0.7f, 0.9f, 1f };
        float[] height = { HipHeight, HipHeight * 0.8f, 0.3f, 0.2f, 0.16f };
        float[] roll = { 0f, 10f, 60f, 86f, 84f };
        float[] fold = { 0f, 0.5f, 0.9f, 1f, 1f };
        for (int i = 0; i < at.Length; i++)
        {
            float t = at[i] * length, f = fold[i];
            Body(clip, t, hipY: height[i], hipTurn: new Vector3(-20f * f, 25f * f, roll[i]), spine: new Vector3(-15f * f, 0f, 0f),
                head: new Vector3(-20f * f, 20f * f, 0f));
            Legs(clip, t, -40f * f, -15f * f, 70f * f, 40f * f, 0f);
            // the rifle slips from the hands and the arms go slack
            clip.Joint(Rifle).Position(t, Vector3.Lerp(LowReady.Position, new Vector3(0.3f, 0.1f, 0.3f), f))
                .Rotation(t, Quaternion.Slerp(LowReady.Turn, Maths.Euler(70f, -40f, 30f), f));
            clip.Joint(LeftArm).Euler(t, -60f * f, 0f, -50f * f);
            clip.Joint(LeftForearm).Euler(t, -30f * f, 0f, 0f);
            clip.Joint(RightArm).Euler(t, -20f * f, 0f, 70f * f);
            clip.Joint(RightForearm).Euler(t, -40f * f, 0f, 0f);
        }
        return clip;
    }

    // ---- posing ------------------------------------------------------------------------------------------

    private static RiflePose Lift(RiflePose p, float up) => p with { Position = p.Position + new Vector3(0f, up, 0f) };

    private static void Body(PoseClip clip, float t, float hipY, Vector3 hipTurn, Vector3 spine, Vector3 head)
    {
        clip.Joint(Hips).Position(t, new Vector3(0f, hipY, 0f)).Euler(t, hipTurn.X, hipTurn.Y, hipTurn.Z);
        clip.Joint(Spine).Euler(t, spine.X, spine.Y, spine.Z);
        clip.Joint(Head).Euler(t, head.X, head.Y, head.Z);
    }

    /// <summary>The legs' swings (negative forward) and knee bends, the feet turned out by <paramref name="splay"/> degrees.</summary>
    private static void Legs(PoseClip clip, float t, float leftSwing, float rightSwing, float leftKnee, float rightKnee, float splay)
    {
        clip.Joint(LeftLeg).Euler(t, leftSwing - 0.25f * leftKnee, -splay, 0f);
        clip.Joint(LeftShin).Euler(t, leftKnee, 0f, 0f);
        clip.Joint(RightLeg).Euler(t, rightSwing - 0.25f * rightKnee, splay, 0f);
        clip.Joint(RightShin).Euler(t, rightKnee, 0f, 0f);
    }

    /// <summary>Poses the rifle and bends both arms so the hands hold it: the right at the grip, the left on the fore-end.</summary>
    private static void Hold(PoseClip clip, float t, RiflePose rifle)
    {
        clip.Joint(Rifle).Position(t, rifle.Position).Rotation(t, rifle.Turn);
        Vector3 grip = rifle.Position + Vector3.Transform(GripHand, rifle.Turn);
        Vector3 fore = rifle.Position + Vector3.Transform(ForeHand, rifle.Turn);
        Reach(clip, t, RightArm, RightForearm, RightShoulder, grip, elbowHint: new Vector3(1f, -1f, -0.4f));
        Reach(clip, t, LeftArm, LeftForearm, LeftShoulder, fore, elbowHint: new Vector3(-1f, -1.2f, 0f));
    }

    /// <summary>
    /// Two-bone reach: turns the upper arm and bends the elbow so the hand (at the forearm's length) lands on
    /// <paramref name="hand"/>, the elbow bowing towards <paramref name="elbowHint"/>. Both in the spine's space.
    /// </summary>
    private static void Reach(PoseClip clip, float t, string arm, string forearm, Vector3 shoulder, Vector3 hand, Vector3 elbowHint)
    {
        Vector3 to = hand - shoulder;
        float d = Math.Clamp(to.Length(), 0.05f, UpperArm + Forearm - 0.002f);
        Vector3 n = Maths.SafeNormalize(to);
        float cosA = (UpperArm * UpperArm + d * d - Forearm * Forearm) / (2f * UpperArm * d);
        float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        Vector3 bow = Maths.SafeNormalize(elbowHint - n * Vector3.Dot(elbowHint, n));
        Vector3 elbow = n * (UpperArm * cosA) + bow * (UpperArm * sinA);
        Vector3 upper = Maths.SafeNormalize(elbow);
        Vector3 lower = Maths.SafeNormalize(n * d - elbow);
        Quaternion upperTurn = Maths.FromToRotation(-Vector3.UnitY, upper);
        Vector3 lowerLocal = Vector3.Transform(lower, Quaternion.Inverse(upperTurn));
        clip.Joint(arm).Rotation(t, upperTurn);
        clip.Joint(forearm).Rotation(t, Maths.FromToRotation(-Vector3.UnitY, lowerLocal));
    }
}

using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>How one kind of creature moves: its cycles' lengths and how far its parts swing.</summary>
public sealed record Gait
{
    /// <summary>Seconds of one full stride (both feet) at a walk and at a run.</summary>
    public float WalkCycle { get; init; } = 1.6f;
    public float RunCycle { get; init; } = 0.8f;

    /// <summary>How far the legs swing each way, and how much the knees bend lifting a foot (degrees).</summary>
    public float WalkSwing { get; init; } = 22f;
    public float RunSwing { get; init; } = 38f;
    public float WalkKnee { get; init; } = 30f;
    public float RunKnee { get; init; } = 55f;

    /// <summary>How far the body dips each step, as a share of the hips' height.</summary>
    public float WalkBob { get; init; } = 0.025f;
    public float RunBob { get; init; } = 0.06f;

    public float TailSway { get; init; } = 8f;
    public float IdleCycle { get; init; } = 3.2f;
    public float LookCycle { get; init; } = 4.5f;

    /// <summary>Seconds of one bite, and where in it the jaws close on the player (0 to 1).</summary>
    public float AttackLength { get; init; } = 1.2f;
    public float BiteAt { get; init; } = 0.55f;

    /// <summary>How far the head rears and lunges in the bite (1: as a big hunter does).</summary>
    public float Lunge { get; init; } = 1f;

    /// <summary>The tail swings at the player too (the armoured ones' club and spikes).</summary>
    public bool TailSwipe { get; init; }

    public float DeathLength { get; init; } = 1.8f;
}

/// <summary>
/// The pose clips of a creature, made from its skeleton and gait: an idle breath, a look about, walk and
/// run cycles, a bite whose closing jaws call <c>DamagePlayer</c> on the hunted dinosaur, and a fall. Every
/// clip sets every joint, so nothing keeps the pose of the clip before.
/// </summary>
public static class CreaturePoses
{
    public const string BiteEvent = "DamagePlayer";

    public static PoseClip Idle(Skeleton s, Gait g, string name = "Idle") =>
        Cycle(name, s, g.IdleCycle, 12, (w, u, t) =>
        {
            float b = MathF.Sin(Tau * u);
            // the chest heaves by the hips rising and tipping: a scaled joint would resize the head's hit box every frame
            w.Pos(s.Hips, t, new Vector3(0f, s.HipHeight * (1f + 0.012f * b), 0.01f * s.HipHeight * b));
            w.Rot(s.Hips, t, -1.2f * b, 0f, 0.4f * b);
            Spread(w, s.Neck, t, 2f * b - 2f, 0f);
            w.Rot(s.Head, t, -1.5f * b, 5f * MathF.Sin(Tau * u), 0f);
            if (s.Jaw.Length > 0) w.Rot(s.Jaw, t, 3f + 3f * MathF.Max(0f, b), 0f, 0f);
            for (int i = 0; i < s.Tail.Length; i++) w.Rot(s.Tail[i], t, 1f, 3f * MathF.Sin(Tau * u - 0.6f * i), 0f);
            foreach (string arm in s.Arms) w.Rot(arm, t, 3f * b, 0f, 0f);
        });

    /// <summary>A look about: the head turns from side to side and sniffs.</summary>
    public static PoseClip Look(Skeleton s, Gait g, string name = "Idle2") =>
        Cycle(name, s, g.LookCycle, 16, (w, u, t) =>
        {
            float b = MathF.Sin(Tau * u * 2f);
            w.Pos(s.Hips, t, new Vector3(0f, s.HipHeight * (1f + 0.006f * b), 0f));
            Spread(w, s.Neck, t, -4f, 26f * MathF.Sin(Tau * u));
            w.Rot(s.Head, t, 8f * MathF.Sin(Tau * u * 2f), 8f * MathF.Sin(Tau * u), 0f);
            if (s.Jaw.Length > 0) w.Rot(s.Jaw, t, 2f + 8f * MathF.Max(0f, MathF.Sin(Tau * u * 4f)), 0f, 0f);
            for (int i = 0; i < s.Tail.Length; i++) w.Rot(s.Tail[i], t, 1f, -6f * MathF.Sin(Tau * u - 0.5f * i), 0f);
        });

    public static PoseClip Walk(Skeleton s, Gait g, string name = "Walk", float length = 0f) =>
        Stride(name, s, length > 0f ? length : g.WalkCycle, g.WalkSwing, g.WalkKnee, g.WalkBob, g.TailSway, running: false);

    public static PoseClip Run(Skeleton s, Gait g, string name = "Run", float length = 0f) =>
        Stride(name, s, length > 0f ? length : g.RunCycle, g.RunSwing, g.RunKnee, g.RunBob, g.TailSway * 0.6f, running: true);

    private static PoseClip Stride(string name, Skeleton s, float length, float swing, float knee, float bob, float sway, bool running) =>
        Cycle(name, s, length, 16, (w, u, t) =>
        {
            float step = 0.5f * (1f - MathF.Cos(2f * Tau * u)); // 0 at mid-stance, 1 with the legs spread
            float y = s.HipHeight * (1f - bob * step - (running ? 0.03f : 0f));
            float lean = running ? (s.Biped ? 6f : 3f * MathF.Sin(2f * Tau * u)) : 0f;
            w.Pos(s.Hips, t, new Vector3(0f, y, 0f));
            w.Rot(s.Hips, t, lean, 3f * MathF.Sin(Tau * u), (s.Biped ? 2.5f : 1.5f) * MathF.Sin(Tau * u));
            foreach (LegJoints leg in s.Legs)
            {
                float phase = leg.Phase;
                // a run bounds: the fore legs land together, then the hind legs
                if (running && !s.Biped) phase = leg.Front ? (leg.Phase < 0.5f ? 0.5f : 0.6f) : (leg.Phase < 0.5f ? 0f : 0.1f);
                float a = Tau * (u + phase);
                float theta = swing * MathF.Sin(a);
                float lift = MathF.Max(0f, -MathF.Cos(a)); // the foot is off the ground while the leg swings forward
                float upright = s.Biped ? -lean : 0f;
                w.Rot(leg.Upper, t, theta - 0.25f * knee * lift + upright, 0f, 0f);
                w.Rot(leg.Lower, t, knee * lift * (leg.Front || s.Biped ? 1f : 0.8f), 0f, 0f);
                if (leg.Foot != null) w.Rot(leg.Foot, t, -0.45f * theta + 0.2f * knee * lift, 0f, 0f);
            }
            for (int i = 0; i < s.Tail.Length; i++)
                w.Rot(s.Tail[i], t, running ? -4f : 0f, sway * (0.5f + 0.4f * i) * MathF.Sin(Tau * u - 0.7f * (i + 1)), 0f);
            Spread(w, s.Neck, t, (running ? 6f : 0f) + 3f * MathF.Cos(2f * Tau * u), 0f);
            w.Rot(s.Head, t, (running ? -4f : 0f) - 2f * MathF.Cos(2f * Tau * u), -3f * MathF.Sin(Tau * u), 0f);
            if (s.Jaw.Length > 0) w.Rot(s.Jaw, t, running ? 12f : 2f, 0f, 0f);
            for (int i = 0; i < s.Arms.Length; i++) w.Rot(s.Arms[i], t, 10f * MathF.Sin(Tau * u + i * MathF.PI), 0f, 0f);
        });

    /// <summary>The bite: rear back with the jaws wide, lunge, snap shut. With <paramref name="withBite"/> the snap calls <see cref="BiteEvent"/>.</summary>
    public static PoseClip Attack(Skeleton s, Gait g, bool withBite, string name = "Attack")
    {
        float length = g.AttackLength, bite = g.BiteAt;
        float[] at = { 0f, 0.3f, bite, MathF.Min(0.95f, bite + 0.18f), 1f };
        var w = new PoseWriter(name, ClipWrap.Loop, length);
        float H = s.HipHeight, k = g.Lunge;
        // at each key: how far it has reared back, how far it has lunged, how wide the jaws are
        float[] rear = { 0f, 1f, 0f, 0f, 0f }, lunge = { 0f, 0f, 1f, 0.4f, 0f }, jaw = { 2f, 38f, 0f, 10f, 2f };
        for (int i = 0; i < at.Length; i++)
        {
            float t = at[i] * length;
            float back = rear[i], forth = lunge[i];
            w.Pos(s.Hips, t, new Vector3(0f, H * (1f - 0.03f * forth), H * (0.12f * forth - 0.05f * back) * (s.Biped ? 1f : 0.5f)));
            w.Rot(s.Hips, t, (s.Biped ? 8f : 5f) * forth - (s.Biped ? 7f : 4f) * back, 0f, 0f);
            Spread(w, s.Neck, t, k * (24f * forth - 28f * back), 0f);
            w.Rot(s.Head, t, k * (12f * forth - 15f * back), 0f, 0f);
            if (s.Jaw.Length > 0) w.Rot(s.Jaw, t, jaw[i], 0f, 0f);
            for (int j = 0; j < s.Tail.Length; j++)
                w.Rot(s.Tail[j], t, 6f * back - 6f * forth, g.TailSwipe ? (-35f * back + 50f * forth) * (j + 1) / s.Tail.Length : 0f, 0f);
            foreach (LegJoints leg in s.Legs)
            {
                float sign = s.Biped ? (leg.Phase < 0.5f ? -1f : 1f) : (leg.Front ? -1f : 1f);
                w.Rot(leg.Upper, t, sign * (6f * back + 12f * forth), 0f, 0f);
                w.Rot(leg.Lower, t, 8f * back + 14f * forth, 0f, 0f);
            }
            foreach (string arm in s.Arms) w.Rot(arm, t, 30f * forth - 20f * back, 0f, 0f);
        }
        if (withBite) w.Clip.AddEvent(bite * length, BiteEvent);
        return w.Finish(s);
    }

    /// <summary>The fall: a last rear, then down onto the side (a two-legged hunter) or onto the belly, leaning (a four-legged one).</summary>
    public static PoseClip Death(Skeleton s, Gait g, string name = "Death")
    {
        float length = g.DeathLength, H = s.HipHeight, lie = s.LieHeight;
        float[] at = { 0f, 0.18f, 0.55f, 0.8f, 0.9f, 1f };
        float[] height = { H, H * 1.02f, Maths.LerpUnclamped(H, lie, 0.6f), lie, lie + 0.04f * H, lie };
        float[] roll = s.Biped ? new[] { 0f, 6f, 55f, 88f, 83f, 86f } : new[] { 0f, 5f, 12f, 28f, 24f, 26f };
        float[] pitch = { 0f, -10f, -4f, 0f, 0f, 0f };
        float[] neck = { 0f, -30f, -8f, 16f, 12f, 15f };
        float[] jaw = { 2f, 40f, 30f, 25f, 25f, 28f };
        float[] fold = { 0f, 0.05f, 0.5f, 1f, 0.97f, 1f };
        var w = new PoseWriter(name, ClipWrap.ClampForever, length);
        for (int i = 0; i < at.Length; i++)
        {
            float t = at[i] * length, f = fold[i];
            w.Pos(s.Hips, t, new Vector3(0f, height[i], 0f));
            w.Rot(s.Hips, t, pitch[i], 0f, roll[i]);
            for (int n = 0; n < s.Neck.Length; n++) w.Rot(s.Neck[n], t, n == 0 ? neck[i] : neck[i] * 0.6f, 0f, 0f);
            w.Rot(s.Head, t, neck[i] * 0.5f, 0f, 0f);
            if (s.Jaw.Length > 0) w.Rot(s.Jaw, t, jaw[i], 0f, 0f);
            for (int j = 0; j < s.Tail.Length; j++) w.Rot(s.Tail[j], t, 5f * f, -8f * f * (j % 2 == 0 ? 1f : -1f), 0f);
            foreach (LegJoints leg in s.Legs)
            {
                if (s.Biped)
                {
                    w.Rot(leg.Upper, t, -30f * f, 0f, 0f);
                    w.Rot(leg.Lower, t, 45f * f, 0f, 0f);
                    if (leg.Foot != null) w.Rot(leg.Foot, t, 25f * f, 0f, 0f);
                }
                else if (leg.Front)
                {
                    w.Rot(leg.Upper, t, -80f * f, 0f, 0f);
                    w.Rot(leg.Lower, t, 10f * f, 0f, 0f);
                }
                else
                {
                    w.Rot(leg.Upper, t, -60f * f, 0f, 0f);
                    w.Rot(leg.Lower, t, 120f * f, 0f, 0f);
                }
            }
            foreach (string arm in s.Arms) w.Rot(arm, t, 40f * f, 0f, 0f);
        }
        return w.Finish(s);
    }

    /// <summary>The hunted dinosaur's state machine: "Idle", "Walk", "Run", "Attack", "Death", each entered by the trigger of its name.</summary>
    public static AnimatorController Controller(string name, PoseClip idle, PoseClip walk, PoseClip run, PoseClip attack, PoseClip death)
    {
        var c = new AnimatorController(name);
        string[] names = { "Idle", "Walk", "Run", "Attack", "Death" };
        foreach (string n in names) c.AddTrigger(n);
        AnimatorState[] living =
        {
            c.AddState("Idle", idle), c.AddState("Walk", walk), c.AddState("Run", run), c.AddState("Attack", attack),
        };
        AnimatorState dead = c.AddState("Death", death, loop: false);
        // no way out of the fall: a trigger left over from the frame it died in must not stand it up again
        foreach (AnimatorState from in living)
        {
            c.AddTransition(from, dead, 0.15f).WhenTrigger("Death");
            foreach (AnimatorState to in living)
                if (to != from) c.AddTransition(from, to, 0.25f).WhenTrigger(to.Name);
        }
        return c;
    }

    // ---- making clips ------------------------------------------------------------------------------

    private const float Tau = MathF.PI * 2f;

    private delegate void PoseAt(PoseWriter w, float u, float t);

    /// <summary>A looping clip sampled <paramref name="samples"/> times a cycle, its last key the same pose as its first.</summary>
    private static PoseClip Cycle(string name, Skeleton s, float length, int samples, PoseAt pose)
    {
        var w = new PoseWriter(name, ClipWrap.Loop, length);
        for (int k = 0; k <= samples; k++)
        {
            float u = k == samples ? 0f : (float)k / samples;
            pose(w, u, length * k / samples);
        }
        return w.Finish(s);
    }

    /// <summary>Shares a bend among the neck's joints, so a long neck curves rather than kinks.</summary>
    private static void Spread(PoseWriter w, string[] joints, float t, float x, float y)
    {
        if (joints.Length == 0) return;
        for (int i = 0; i < joints.Length; i++) w.Rot(joints[i], t, x / joints.Length, y / joints.Length, 0f);
    }

    /// <summary>Writes a clip's keys and, at the end, rests every joint of the skeleton the clip left alone.</summary>
    private sealed class PoseWriter(string name, ClipWrap wrap, float length)
    {
        private readonly HashSet<string> _rotated = new(StringComparer.Ordinal);
        private bool _hipsMoved;

        public PoseClip Clip { get; } = new(name, wrap, length);

        public void Rot(string path, float t, float x, float y, float z)
        {
            Clip.Joint(path).Euler(t, x, y, z);
            _rotated.Add(path);
        }

        public void Pos(string path, float t, Vector3 p)
        {
            Clip.Joint(path).Position(t, p);
            _hipsMoved = true;
        }

        public PoseClip Finish(Skeleton s)
        {
            float end = Clip.Length;
            foreach (string joint in s.AllJoints())
                if (!_rotated.Contains(joint)) Clip.Joint(joint).Rotation(0f, Quaternion.Identity).Rotation(end, Quaternion.Identity);
            if (!_hipsMoved) Clip.Joint(s.Hips).Position(0f, new Vector3(0f, s.HipHeight, 0f)).Position(end, new Vector3(0f, s.HipHeight, 0f));
            return Clip;
        }
    }
}

using System.Numerics;

namespace Quarry.Engine.Tests.Animation;

/// <summary>A headless engine with a small creature rig: Creature / Body / (Head, Tail).</summary>
internal sealed class AnimationRig
{
    public AnimationRig(float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(frameSeconds: frameSeconds);
        Root = new SceneObject("Creature");
        Listener = Root.AddComponent<EventListener>();
        Model = new SceneObject("Model", Root);
        Body = new SceneObject("Body", Model);
        Head = new SceneObject("Head", Body);
        Tail = new SceneObject("Tail", Body);
        Head.Transform.LocalPosition = new Vector3(0f, 1f, 1f);
    }

    public HeadlessHost Host { get; }
    public SceneObject Root { get; }
    public EventListener Listener { get; }

    /// <summary>The animated object: the clips' paths start here.</summary>
    public SceneObject Model { get; }

    public SceneObject Body { get; }
    public SceneObject Head { get; }
    public SceneObject Tail { get; }

    /// <summary>The head's turn about +Y in degrees, in (-180, 180].</summary>
    public float HeadYaw => Maths.DeltaAngle(0f, Maths.ToEuler(Head.Transform.LocalRotation).Y);

    /// <summary>A clip that holds the head turned <paramref name="yaw"/> degrees and raised to <paramref name="height"/>.</summary>
    public static PoseClip Hold(string name, float yaw, float height, float length = 1f, ClipWrap wrap = ClipWrap.Loop)
    {
        var clip = new PoseClip(name, wrap, length);
        clip.Joint("Body/Head").Euler(0f, 0f, yaw, 0f).Position(0f, new Vector3(0f, height, 1f));
        return clip;
    }

    /// <summary>A clip that turns the head from 0 to <paramref name="degrees"/> over one second.</summary>
    public static PoseClip Sweep(string name, float degrees, ClipWrap wrap = ClipWrap.Loop)
    {
        var clip = new PoseClip(name, wrap);
        clip.Joint("Body/Head").Euler(0f, 0f, 0f, 0f).Euler(1f, 0f, degrees, 0f);
        return clip;
    }
}

/// <summary>Writes down the operations clip events call on it.</summary>
internal sealed class EventListener : Behaviour
{
    public readonly List<string> Calls = new();
    public Action? OnBite;

    public void Bite()
    {
        Calls.Add("Bite");
        OnBite?.Invoke();
    }

    public void Step() => Calls.Add("Step");
    public void Say(string text) => Calls.Add("Say " + text);
    public void Hit(float amount) => Calls.Add($"Hit {amount}");
    public void Count(int n) => Calls.Add($"Count {n}");
    public void Boom() => throw new InvalidOperationException("boom");
}

using System.Numerics;
using Quarry.Engine;

using Quarry.Game.Scenes;

namespace Quarry.Developer.Scenes;

/// <summary>Runs a target carriage back and forth along its rail, easing at the ends like a cable-drawn sled.</summary>
public sealed class RangeMover : Behaviour
{
    public Vector3 from, to;

    /// <summary>Seconds for one way.</summary>
    public float seconds = 4f;

    private float _t;

    protected override void OnUpdate()
    {
        _t += Clock.DeltaTime / MathF.Max(0.1f, seconds);
        float p = Maths.PingPong(_t, 1f);
        p = p * p * (3f - 2f * p);
        Transform.Position = Vector3.Lerp(from, to, p);
    }
}

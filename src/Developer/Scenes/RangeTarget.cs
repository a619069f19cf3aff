using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Kit;

using Quarry.Game.Scenes;

namespace Quarry.Developer.Scenes;

/// <summary>
/// A target of the firing range, on the board tagged "Target". A hit knocks the board back on its hinge
/// (it swings up again), flashes it, scores the ring it struck and shows the hit marker on the range's screen.
/// </summary>
public sealed class RangeTarget : Behaviour
{
    public const string TargetTag = "Target";

    /// <summary>The hinge the board swings on (its parent), and the board's radius for scoring rings.</summary>
    public Transform? hinge;
    public float radius = 0.5f;

    /// <summary>Scores by the ring struck; a target without rings gives 5 for any hit.</summary>
    public bool rings = true;

    /// <summary>The material that flashes; a copy of the board's own.</summary>
    public Material? material;

    public RangeHud? hud;

    /// <summary>Hits taken, and the ring of the last (10 in the middle, 1 at the rim, 0 off the rings).</summary>
    public int hits;
    public int lastRing;

    private float _swing, _swingSpeed;
    private float _flash;
    private Colour _colour = Colour.White;

    /// <summary>Makes the hit rules hand the range targets' hits to them.</summary>
    public static void RegisterRule(HitRules rules) =>
        rules.Register(TargetTag, static hit => hit.Target.GetComponentInParent<RangeTarget>()?.Hit(hit));

    protected override void OnFirstFrame()
    {
        if (material != null) _colour = material.Colour;
    }

    public void Hit(in ShotHit hit)
    {
        hits++;
        Vector3 local = Transform.InverseTransformPoint(hit.Point);
        float r = new Vector2(local.X, local.Y).Length() / radius;
        lastRing = !rings ? 5 : r > 1f ? 0 : Math.Clamp(10 - (int)(r * 10f), 1, 10);
        _swingSpeed = MathF.Min(_swingSpeed + (hit.ByArrow ? 140f : 90f), 420f);
        _flash = 1f;
        hud?.ShowHit(lastRing, hit.Distance, hit.ByArrow);
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0f) return;
        // a stiff spring brings the board back up, with a little overshoot
        _swingSpeed += (-60f * _swing - 7f * _swingSpeed) * dt;
        _swing = Maths.Clamp(_swing + _swingSpeed * dt, -15f, 80f);
        if (hinge != null) hinge.LocalRotation = Maths.Euler(_swing, 0f, 0f);
        if (material != null && _flash > 0f)
        {
            _flash = MathF.Max(0f, _flash - dt * 6f);
            material.Colour = Colour.Lerp(_colour, new Colour(1f, 0.35f, 0.3f), _flash);
        }
    }
}

using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// An arrow in flight: it falls under gravity, points along its path, and sweeps a ray over each frame's
/// stretch of the path so nothing is flown through. It sticks in the first thing it meets, held by it from
/// then on, and hands that hit to the hit rules once. The arrow's origin is its tip.
/// </summary>
public sealed class Arrow : Behaviour
{
    public Vector3 velocity;
    public float gravity = 9.81f;
    public int layerMask = KitLayers.BulletMask;

    /// <summary>How deep the tip goes in, and how long an arrow that hits nothing flies before it is gone.</summary>
    public float embed = 0.12f, maxFlightSeconds = 8f;

    public WeaponBehaviour? weapon;

    /// <summary>It has struck something and stays there.</summary>
    public bool stuck;

    /// <summary>What it stuck in (null while flying, or when it flew off into nothing).</summary>
    public SceneObject? stuckIn;

    /// <summary>How far it flew.</summary>
    public float travelled;

    private float _flight;

    /// <summary>Sends the arrow off from <paramref name="tip"/> at <paramref name="launchVelocity"/>.</summary>
    public void Launch(WeaponBehaviour? from, Vector3 tip, Vector3 launchVelocity, int mask)
    {
        weapon = from;
        layerMask = mask;
        velocity = launchVelocity;
        stuck = false;
        stuckIn = null;
        travelled = 0f;
        _flight = 0f;
        Transform.SetParent(null);
        Transform.SetPositionAndRotation(tip, Maths.LookRotation(launchVelocity));
        Transform.LocalScale = Vector3.One;
        SceneObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (stuck) return;
        float dt = Clock.DeltaTime;
        if (dt <= 0f) return;
        _flight += dt;
        if (_flight > maxFlightSeconds)
        {
            SceneObject.SetActive(false);
            return;
        }
        Vector3 from = Transform.Position;
        var g = new Vector3(0f, -gravity, 0f);
        Vector3 step = velocity * dt + g * (0.5f * dt * dt);
        velocity += g * dt;
        float length = step.Length();
        if (length <= 1e-6f) return;
        if (Runtime.GetSystem<PhysicsWorld>().Raycast(from, step, length, layerMask, out Hit hit))
        {
            Stick(hit, step / length);
            return;
        }
        travelled += length;
        Transform.Position = from + step;
        Transform.Rotation = Maths.LookRotation(velocity);
    }

    private void Stick(in Hit hit, Vector3 direction)
    {
        stuck = true;
        stuckIn = hit.SceneObject;
        travelled += hit.Distance;
        Transform.SetPositionAndRotation(hit.Point + direction * embed, Maths.LookRotation(direction));
        Transform.SetParent(hit.Transform);
        Runtime.GetSystem<HitRules>().Dispatch(new ShotHit(weapon, hit.Collider, hit.Point, hit.Normal, travelled, byArrow: true));
    }
}

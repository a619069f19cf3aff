using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// A wound's blood: drops burst from where the shot struck, out of the body and up, and fall to the ground
/// below, where a pool spreads; after <see cref="Lifetime"/> seconds the whole effect is gone. A copy stands
/// unturned at the wound, so its own axes are the world's and its drops fall straight down.
/// </summary>
public sealed class BloodSpurt : Behaviour
{
    public const float Gravity = 9.8f;
    public const string DropName = "Drop", PoolName = "Pool";

    public float Lifetime = 2f;

    /// <summary>How fast the drops leave the body, in metres a second.</summary>
    public float Burst = 3f;

    /// <summary>The way the wound faces, out of the body: the drops burst mostly that way.</summary>
    public Vector3 Outward = Vector3.UnitY;

    /// <summary>How far below the wound the ground lies: the drops land there and the pool spreads there.</summary>
    public float Floor;

    // made on the first frame of each copy; the frames after reuse them
    [NotCopied] private Transform[] _drops = Array.Empty<Transform>();
    [NotCopied] private Vector3[] _velocity = Array.Empty<Vector3>();
    [NotCopied] private Vector3[] _size = Array.Empty<Vector3>();
    [NotCopied] private Transform? _pool;
    [NotCopied] private Vector3 _poolSize;
    [NotCopied] private float _age;

    /// <summary>Sets where the wound faces and how high it is above the ground, before the copy's first frame.</summary>
    public void Wound(Vector3 outward, float height)
    {
        Outward = outward.LengthSquared() > 1e-8f ? Vector3.Normalize(outward) : Vector3.UnitY;
        Floor = MathF.Max(0f, height);
    }

    protected override void OnFirstFrame()
    {
        var children = Transform.Children;
        int drops = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.Name == DropName) drops++;
        _drops = new Transform[drops];
        _velocity = new Vector3[drops];
        _size = new Vector3[drops];
        int d = 0;
        for (int i = 0; i < children.Count; i++)
        {
            Transform c = children[i];
            if (c.SceneObject.Name == PoolName)
            {
                _pool = c;
                _poolSize = c.LocalScale;
                c.LocalPosition = new Vector3(0f, 0.03f - Floor, 0f);
                c.LocalScale = _poolSize * 0.1f;
                continue;
            }
            if (c.SceneObject.Name != DropName) continue;
            _drops[d] = c;
            _size[d] = c.LocalScale;
            Vector3 spray = Outward + Random.OnUnitSphere * 0.7f;
            _velocity[d] = new Vector3(spray.X, MathF.Abs(spray.Y) + 0.6f, spray.Z) * Burst * Random.Range(0.5f, 1.2f);
            d++;
        }
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        _age += dt;
        if (_age >= Lifetime)
        {
            SceneObject.Destroy();
            return;
        }
        float fade = Maths.InverseLerp(Lifetime, Lifetime * 0.55f, _age);
        for (int i = 0; i < _drops.Length; i++)
        {
            Transform drop = _drops[i];
            Vector3 p = drop.LocalPosition;
            float ground = 0.05f - Floor;
            if (p.Y > ground)
            {
                _velocity[i].Y -= Gravity * dt;
                p += _velocity[i] * dt;
                if (p.Y < ground) p.Y = ground;
                drop.LocalPosition = p;
            }
            drop.LocalScale = _size[i] * fade;
        }
        if (_pool != null) _pool.LocalScale = _poolSize * Maths.Lerp(0.1f, 1f, _age / (Lifetime * 0.5f)) * (0.3f + 0.7f * fade);
    }
}

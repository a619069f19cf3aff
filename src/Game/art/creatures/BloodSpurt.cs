using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// A wound's blood: drops burst from the body and fall, a pool spreads on the ground below, and after
/// <see cref="Lifetime"/> seconds the whole effect is gone.
/// </summary>
public sealed class BloodSpurt : Behaviour
{
    public const float Gravity = 9.8f;

    public float Lifetime = 2f;

    /// <summary>How fast the drops leave the body, in metres a second.</summary>
    public float Burst = 3f;

    // made on the first frame of each copy; the frames after reuse them
    [NotCopied] private Transform[] _drops = Array.Empty<Transform>();
    [NotCopied] private Vector3[] _velocity = Array.Empty<Vector3>();
    [NotCopied] private Vector3[] _size = Array.Empty<Vector3>();
    [NotCopied] private Transform? _pool;
    [NotCopied] private Vector3 _poolSize;
    [NotCopied] private float _age;

    protected override void OnFirstFrame()
    {
        var children = Transform.Children;
        int drops = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.Name == "Drop") drops++;
        _drops = new Transform[drops];
        _velocity = new Vector3[drops];
        _size = new Vector3[drops];
        int d = 0;
        for (int i = 0; i < children.Count; i++)
        {
            Transform c = children[i];
            if (c.SceneObject.Name == "Pool")
            {
                _pool = c;
                _poolSize = c.LocalScale;
                c.LocalScale = _poolSize * 0.1f;
                continue;
            }
            if (c.SceneObject.Name != "Drop") continue;
            _drops[d] = c;
            _size[d] = c.LocalScale;
            Vector3 out1 = Random.OnUnitSphere;
            _velocity[d] = new Vector3(out1.X, MathF.Abs(out1.Y) + 0.6f, out1.Z) * Burst * Random.Range(0.5f, 1.2f);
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
            if (p.Y > 0.05f)
            {
                _velocity[i].Y -= Gravity * dt;
                p += _velocity[i] * dt;
                if (p.Y < 0.05f) p.Y = 0.05f;
                drop.LocalPosition = p;
            }
            drop.LocalScale = _size[i] * fade;
        }
        if (_pool != null) _pool.LocalScale = _poolSize * Maths.Lerp(0.1f, 1f, _age / (Lifetime * 0.5f)) * (0.3f + 0.7f * fade);
    }
}

using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// The bow's arrows: a ring of them reused the oldest first, so a long session of archery does not fill the
/// scene. An arrow whose target was removed (and took the arrow with it) is made anew.
/// </summary>
public sealed class ArrowQuiver(SceneObject template, int capacity = 16)
{
    private readonly Arrow?[] _arrows = new Arrow?[Math.Max(1, capacity)];
    private int _next;

    public Arrow Shoot(WeaponBehaviour? from, Vector3 tip, Vector3 velocity, int layerMask)
    {
        Arrow? a = _arrows[_next];
        if (a == null || a.IsDestroyed)
        {
            SceneObject o = SceneObject.Copy(template, tip, Maths.LookRotation(velocity));
            a = _arrows[_next] = o.GetComponent<Arrow>() ?? o.AddComponent<Arrow>();
        }
        _next = (_next + 1) % _arrows.Length;
        a.Launch(from, tip, velocity, layerMask);
        return a;
    }
}

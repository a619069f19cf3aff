using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Menus;

/// <summary>Turns the object for its first 2 seconds to face its target across the ground, never tilting.</summary>
public class LookAt : Behaviour
{
    public SceneObject? target;

    private float t = 2f;

    protected override void OnUpdate()
    {
        if (t <= 0f) return;
        if (target != null && !target.IsDestroyed)
        {
            Vector3 own = Transform.Position, aim = target.Transform.Position;
            Transform.LookAt(new Vector3(aim.X, own.Y, aim.Z), Vector3.UnitY);
        }
        t -= Clock.DeltaTime;
    }
}

using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Shooting;

/// <summary>Spins the bullet model about its own length, so the slow motion shows it turning.</summary>
public class BulletRotate : Behaviour
{
    public const float DegreesPerSecond = 20000f;

    protected override void OnUpdate() => Transform.Rotate(Vector3.UnitZ, DegreesPerSecond * Clock.DeltaTime, Space.Self);
}

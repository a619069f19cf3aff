using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Menus;

/// <summary>A steady spin about the object's own vertical axis, for cut-scene cameras and turntables.</summary>
public class RotateCutSceneCamera : Behaviour
{
    /// <summary>Degrees per second of game time.</summary>
    public float rotationSpeed = 4f;

    protected override void OnUpdate() =>
        Transform.Rotate(Vector3.UnitY, Clock.DeltaTime * rotationSpeed, Space.Self);
}

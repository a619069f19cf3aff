using Quarry.Engine;

namespace Quarry.Game.Menus;

/// <summary>Spins the object about the vertical at 100 degrees a second of game time, keeping its other two angles.</summary>
public class Rotate : Behaviour
{
    private System.Numerics.Vector3 angle;

    protected override void OnFirstFrame() => angle = Transform.EulerAngles;

    protected override void OnUpdate()
    {
        angle.Y += Clock.DeltaTime * 100f;
        Transform.EulerAngles = angle;
    }
}

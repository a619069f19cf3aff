using System.Numerics;
using Quarry.Engine;

using Quarry.Game.Scenes;

namespace Quarry.Developer.Scenes;

/// <summary>Flies the demo's camera: the mouse looks while the right button is held (or the pointer is captured), WASD moves, Q and E sink and rise, Shift hurries.</summary>
public sealed class DemoFlyCamera : Behaviour
{
    public float speed = 12f;
    public float sensitivity = 2f;

    private float _yaw;
    private float _pitch;

    protected override void OnFirstFrame()
    {
        Vector3 angles = Transform.EulerAngles;
        _yaw = angles.Y;
        _pitch = angles.X > 180f ? angles.X - 360f : angles.X;
    }

    protected override void OnUpdate()
    {
        if (Input.IsHeld(MouseButton.Right) || Input.CursorCaptured)
        {
            _yaw += Input.GetAxis("Mouse X") * sensitivity;
            _pitch = Maths.Clamp(_pitch - Input.GetAxis("Mouse Y") * sensitivity, -85f, 85f);
            Transform.Rotation = Maths.Euler(_pitch, _yaw, 0f);
        }
        float rise = (Input.IsHeld(Key.E) ? 1f : 0f) - (Input.IsHeld(Key.Q) ? 1f : 0f);
        Vector3 move = Transform.Forward * Input.GetAxis("Vertical") + Transform.Right * Input.GetAxis("Horizontal") + Vector3.UnitY * rise;
        if (move == Vector3.Zero) return;
        float boost = Input.IsHeld(Key.LeftShift) ? 3f : 1f;
        Transform.Position += Maths.SafeNormalize(move) * (speed * boost * Clock.UnscaledDeltaTime);
    }
}

using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Menus;

/// <summary>
/// An orbit camera around a target, turned by the look input and pulled in and out by the zoom input.
/// It moves after every other update of the frame, so it sees where the target ended up.
/// </summary>
public class CameraMove : Behaviour
{
    /// <summary>The object orbited; without one the camera stays where it is.</summary>
    public SceneObject? target;

    public OrbitSettings orbitSettings = new();

    private Transform? m_transform;
    private float m_orbitX, m_orbitY, m_orbitDistance;

    /// <summary>The yaw, pitch and distance the camera is at now.</summary>
    public float OrbitYaw => m_orbitX;
    public float OrbitPitch => m_orbitY;
    public float OrbitDistance => m_orbitDistance;

    protected override void OnEnabled() => m_transform = Transform;

    protected override void OnLateUpdate()
    {
        if (target == null || target.IsDestroyed || m_transform == null) return;
        OrbitSettings s = orbitSettings;
        m_orbitX += TouchAxes.Look(Runtime, "Mouse X") * s.horizontalSpeed;
        m_orbitY -= TouchAxes.Look(Runtime, "Mouse Y") * s.verticalSpeed;
        s.distance -= TouchAxes.Zoom(Runtime) * s.distanceSpeed;

        m_orbitY = Maths.Clamp(m_orbitY, s.minVerticalAngle, s.maxVerticalAngle);
        s.distance = Maths.Clamp(s.distance, s.minDistance, s.maxDistance);

        m_orbitDistance = Maths.Lerp(m_orbitDistance, s.distance, s.distanceDamping);
        Quaternion rotation = Quaternion.Slerp(m_transform.Rotation, Maths.Euler(m_orbitY, m_orbitX, 0f), Maths.Clamp01(2f * s.orbitDamping));
        m_transform.Rotation = rotation;
        m_transform.Position = target.Transform.Position + Vector3.Transform(new Vector3(0f, 0.25f, -m_orbitDistance), rotation);
    }
}

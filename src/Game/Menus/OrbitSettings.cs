namespace Quarry.Game.Menus;

/// <summary>How an orbit camera follows the look and zoom input: speeds, limits and smoothing.</summary>
public sealed class OrbitSettings
{
    /// <summary>Wanted distance from the target; the zoom input changes it.</summary>
    public float distance = 10f;

    /// <summary>Degrees of yaw per unit of the horizontal look axis.</summary>
    public float horizontalSpeed = 5f;

    /// <summary>Degrees of pitch per unit of the vertical look axis.</summary>
    public float verticalSpeed = 2.5f;

    /// <summary>Distance change per unit of the zoom axis.</summary>
    public float distanceSpeed = 10f;

    public float minVerticalAngle = -20f;
    public float maxVerticalAngle = 80f;
    public float minDistance = 5f;
    public float maxDistance = 50f;

    /// <summary>Rotation smoothing: a frame closes 2 × this share of the gap (all of it from 0.5 up).</summary>
    public float orbitDamping = 4f;

    /// <summary>Distance smoothing: a frame closes this share of the gap (all of it from 1 up).</summary>
    public float distanceDamping = 4f;
}

using System.Numerics;

namespace Quarry.Engine;

/// <summary>What a camera paints its rectangle with before it draws.</summary>
public enum CameraClear
{
    /// <summary>The sky's gradient (and the sun's glow), from the scene lighting.</summary>
    Sky,
    /// <summary>The camera's <see cref="Camera.BackgroundColour"/>.</summary>
    SolidColour,
    /// <summary>Keeps the picture below and clears only depth: for a weapon camera drawn over the world.</summary>
    DepthOnly,
}

/// <summary>
/// A point of view the host draws from: its object's position and rotation (looking along +Z), a vertical
/// field of view, near and far distances, the layers it sees, how it clears, where on the screen (or on
/// which render texture) its picture goes, and its place in the drawing order.
/// </summary>
public sealed class Camera : RenderComponent
{
    /// <summary>The tag of the object whose camera is the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.1f;
    private float _far = 1000f;

    /// <summary>Cameras draw from the lowest depth to the highest; the later one paints over the earlier.</summary>
    public float Depth { get; set; }

    /// <summary>One bit per layer (bit n for layer n): the objects this camera draws. All layers by default.</summary>
    public int CullingMask { get; set; } = ~0;

    public CameraClear ClearMode { get; set; } = CameraClear.Sky;
    public Colour BackgroundColour { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The vertical field of view in degrees, from 1 to 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value >= 1f && value <= 179f)) { Log.Error($"{Name}: a field of view of {value}° is not possible (1–179); it stays {_fieldOfView}°."); return; }
            _fieldOfView = value;
        }
    }

    /// <summary>The nearest distance drawn; above 0 and below <see cref="FarClip"/>.</summary>
    public float NearClip
    {
        get => _near;
        set
        {
            if (!(value > 0f && value < _far)) { Log.Error($"{Name}: a near distance of {value} is not possible (above 0, below {_far}); it stays {_near}."); return; }
            _near = value;
        }
    }

    /// <summary>The farthest distance drawn; above <see cref="NearClip"/>.</summary>
    public float FarClip
    {
        get => _far;
        set
        {
            if (!(value > _near) || float.IsInfinity(value)) { Log.Error($"{Name}: a far distance of {value} is not possible (above {_near}); it stays {_far}."); return; }
            _far = value;
        }
    }

    /// <summary>Where the picture goes, in fractions of the screen (or target) from the top-left corner.</summary>
    public ScreenRect Viewport { get; set; } = ScreenRect.Full;

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? Target { get; set; }

    /// <summary>The enabled camera on the active object tagged <see cref="MainCameraTag"/>, in the current runtime; null when there is none.</summary>
    public static Camera? Main => Runtime.Current?.FindSystem<RenderWorld>()?.MainCamera;

    /// <summary>Whether objects on <paramref name="layer"/> (0–31) are drawn by this camera.</summary>
    public bool Sees(int layer) => (uint)layer < 32u && (CullingMask & (1 << layer)) != 0;

    // ---- where the picture goes --------------------------------------------------------------------

    /// <summary>The size in pixels of what the camera draws into: its target, or the screen.</summary>
    public Vector2 OutputSize
    {
        get
        {
            if (Target != null) return new Vector2(Target.Width, Target.Height);
            RenderWorld? world = SceneObject.Runtime.FindSystem<RenderWorld>();
            return world != null ? new Vector2(world.ScreenWidth, world.ScreenHeight) : new Vector2(RenderWorld.DefaultScreenWidth, RenderWorld.DefaultScreenHeight);
        }
    }

    /// <summary>The camera's rectangle in pixels of its output, from the top-left corner.</summary>
    public ScreenRect PixelRect
    {
        get
        {
            Vector2 size = OutputSize;
            ScreenRect v = Viewport.ClampedToUnit();
            return new ScreenRect(v.X * size.X, v.Y * size.Y, v.Width * size.X, v.Height * size.Y);
        }
    }

    /// <summary>Width over height of the camera's rectangle.</summary>
    public float Aspect
    {
        get
        {
            ScreenRect r = PixelRect;
            return r.Width > 0f && r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    // ---- matrices ----------------------------------------------------------------------------------

    /// <summary>World to camera space: +X right, +Y up, +Z ahead. Scale on the camera's object is ignored.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Camera space to clip space: x and y to −1…1 across the rectangle (y up), depth from −1 at the near distance to 1 at the far one.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(_fieldOfView, Aspect, _near, _far);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>A perspective projection for a left-handed camera space (looking along +Z) into −1…1 clip space.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * Maths.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    // ---- screen and world --------------------------------------------------------------------------

    /// <summary>
    /// The ray from the camera through a point of the screen (pixels from the top-left corner, as the
    /// pointer's position is given), starting on the near plane.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        ScreenRect r = PixelRect;
        if (r.Width <= 0f || r.Height <= 0f) return new Ray(Transform.Position, Transform.Forward);
        return RayThroughViewport(new Vector2((screenPoint.X - r.X) / r.Width, (screenPoint.Y - r.Y) / r.Height));
    }

    /// <summary>The ray through a point of the camera's rectangle in fractions from its top-left corner: (0.5, 0.5) is the centre, where the sights are.</summary>
    public Ray RayThroughViewport(Vector2 viewportPoint)
    {
        float tanHalf = MathF.Tan(_fieldOfView * Maths.Deg2Rad * 0.5f);
        float x = (viewportPoint.X * 2f - 1f) * tanHalf * Aspect;
        float y = (1f - viewportPoint.Y * 2f) * tanHalf;
        var local = new Vector3(x, y, 1f);
        Quaternion rotation = Transform.Rotation;
        Vector3 direction = Vector3.Transform(local, rotation);
        return new Ray(Transform.Position + direction * _near, direction);
    }

    /// <summary>
    /// Where a world point appears: x and y in pixels from the top-left corner of the screen (or target),
    /// z its distance ahead of the camera in world units (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        ScreenRect r = PixelRect;
        float tanHalf = MathF.Tan(_fieldOfView * Maths.Deg2Rad * 0.5f);
        float z = local.Z;
        float w = MathF.Abs(z) > 1e-6f ? z : 1e-6f;
        float ndcX = local.X / (w * tanHalf * Aspect);
        float ndcY = local.Y / (w * tanHalf);
        return new Vector3(r.X + (ndcX + 1f) * 0.5f * r.Width, r.Y + (1f - ndcY) * 0.5f * r.Height, z);
    }

    private protected override void Register(RenderWorld world) => world.Cameras.Add(this);
    private protected override void Unregister(RenderWorld world) => world.Cameras.Remove(this);
}

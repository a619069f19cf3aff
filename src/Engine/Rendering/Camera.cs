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
    private float _aspect; // 0: the rectangle's
    private Matrix4x4? _view, _projection; // set by hand, or made from the placement and lens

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

    /// <summary>
    /// The part of the picture that is drawn, in fractions of the camera's rectangle from its top-left corner
    /// (the whole of it by default): only there is it cleared and painted, and what lies wholly outside is
    /// skipped. For a picture of which only a part is ever shown, such as a reflection where its water is.
    /// </summary>
    public ScreenRect Scissor { get; set; } = ScreenRect.Full;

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

    /// <summary>
    /// Width over height of the picture: the camera's rectangle's, unless set — a camera drawing a wide view
    /// into a square texture keeps the wide one. <see cref="ResetAspect"/> goes back to the rectangle's.
    /// </summary>
    public float Aspect
    {
        get
        {
            if (_aspect > 0f) return _aspect;
            ScreenRect r = PixelRect;
            return r.Width > 0f && r.Height > 0f ? r.Width / r.Height : 1f;
        }
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) { Log.Error($"{Name}: an aspect of {value} is not possible (above 0); it stays {Aspect}."); return; }
            _aspect = value;
        }
    }

    public void ResetAspect() => _aspect = 0f;

    // ---- matrices ----------------------------------------------------------------------------------

    /// <summary>
    /// World to camera space: +X right, +Y up, +Z ahead, from the object's position and rotation (its scale
    /// ignored) — unless set, for a view no placement gives, such as one seen in a mirror; then it stays as
    /// set until <see cref="ResetViewMatrix"/>. The screen and ray conversions below follow the placement.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get => _view ?? Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));
        set => _view = value;
    }

    public void ResetViewMatrix() => _view = null;

    /// <summary>
    /// Camera space to clip space: x and y to −1…1 across the rectangle (y up), depth from −1 at the near
    /// distance to 1 at the far one, from the field of view, aspect and distances — unless set (an oblique
    /// near plane, see <see cref="ObliqueNearPlane"/>); then it stays as set until <see cref="ResetProjectionMatrix"/>.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? Perspective(_fieldOfView, Aspect, _near, _far);
        set => _projection = value;
    }

    public void ResetProjectionMatrix() => _projection = null;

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

    /// <summary>
    /// <paramref name="projection"/> with its near plane replaced by <paramref name="plane"/>, given in camera
    /// space as (normal, d) with the kept side where dot(normal, p) + d ≥ 0 and the camera on the other side:
    /// what lies behind a mirror is clipped where the mirror is, not at the near distance. The far plane is
    /// tilted so that it still holds the whole of the old view.
    /// </summary>
    public static Matrix4x4 ObliqueNearPlane(in Matrix4x4 projection, Vector4 plane)
    {
        // the corner of the view farthest from the plane, in camera space; the far plane is kept through it
        if (!Matrix4x4.Invert(projection, out Matrix4x4 inverse)) return projection;
        Vector4 corner = Vector4.Transform(new Vector4(MathF.Sign(plane.X), MathF.Sign(plane.Y), 1f, 1f), inverse);
        var w = new Vector4(projection.M14, projection.M24, projection.M34, projection.M44);
        // clip depth is the third column and w the fourth: near is where depth + w = 0, so depth becomes
        // the plane, scaled to put the corner at the far end, less w
        Vector4 depth = plane * (2f * Vector4.Dot(w, corner) / Vector4.Dot(plane, corner)) - w;
        Matrix4x4 m = projection;
        m.M13 = depth.X;
        m.M23 = depth.Y;
        m.M33 = depth.Z;
        m.M43 = depth.W;
        return m;
    }

    /// <summary>
    /// The space this camera draws: its view, narrowed to its <see cref="Scissor"/>, and no farther ahead than
    /// <see cref="FarClip"/> (an oblique near plane tilts the projection's far plane out beyond it).
    /// </summary>
    public Frustum ViewFrustum()
    {
        Matrix4x4 view = ViewMatrix;
        // ahead (camera-space z) no more than the far distance, as a plane in the world
        var far = new Plane(-view.M13, -view.M23, -view.M33, _far - view.M43);
        ScreenRect cut = Scissor.ClampedToUnit();
        Matrix4x4 m = view * ProjectionMatrix;
        if (cut == ScreenRect.Full || cut.Width <= 0f || cut.Height <= 0f) return new Frustum(m).WithFarPlane(far);
        // take the cut's part of clip space to the whole of it: x from left to right, y from bottom to top
        float x0 = cut.X * 2f - 1f, x1 = cut.Right * 2f - 1f;
        float y0 = 1f - cut.Bottom * 2f, y1 = 1f - cut.Y * 2f;
        Matrix4x4 narrow = Matrix4x4.Identity;
        narrow.M11 = 2f / (x1 - x0);
        narrow.M41 = -(x0 + x1) / (x1 - x0);
        narrow.M22 = 2f / (y1 - y0);
        narrow.M42 = -(y0 + y1) / (y1 - y0);
        return new Frustum(m * narrow).WithFarPlane(far);
    }

    /// <summary>
    /// The part of the picture (fractions from the top-left, as <see cref="Scissor"/> takes them) that holds
    /// all of <paramref name="box"/> that lies in front of the camera; empty when none of it does.
    /// </summary>
    public ScreenRect PictureRectOf(in Aabb box)
    {
        Matrix4x4 m = ViewMatrix * ProjectionMatrix;
        Span<Vector4> corners = stackalloc Vector4[8];
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            corners[i] = Vector4.Transform(new Vector4(p, 1f), m);
        }
        // each corner in front, and where each edge crosses to behind the eye: the part of the box in front
        const float front = 1e-4f;
        float xMin = float.MaxValue, xMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            Vector4 a = corners[i];
            if (a.W >= front) Take(a);
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) != 0) continue;
                Vector4 b = corners[i | bit];
                if ((a.W >= front) == (b.W >= front)) continue;
                Take(Vector4.Lerp(a, b, (front - a.W) / (b.W - a.W)));
            }
        }
        if (xMin > xMax) return default;
        xMin = Maths.Clamp(xMin, -1f, 1f);
        xMax = Maths.Clamp(xMax, -1f, 1f);
        yMin = Maths.Clamp(yMin, -1f, 1f);
        yMax = Maths.Clamp(yMax, -1f, 1f);
        return new ScreenRect((xMin + 1f) * 0.5f, (1f - yMax) * 0.5f, (xMax - xMin) * 0.5f, (yMax - yMin) * 0.5f);

        void Take(Vector4 c)
        {
            float x = c.X / c.W, y = c.Y / c.W;
            xMin = MathF.Min(xMin, x);
            xMax = MathF.Max(xMax, x);
            yMin = MathF.Min(yMin, y);
            yMax = MathF.Max(yMax, y);
        }
    }

    /// <summary>
    /// The world directions the picture's rays run along: <paramref name="forward"/> through its middle, and
    /// <paramref name="right"/> and <paramref name="up"/> the steps from there to its right and top edges
    /// (a pixel at x, y in −1…1 looks along forward + right·x + up·y). They follow a view matrix set by hand.
    /// </summary>
    public void ViewDirections(out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        Matrix4x4 p = ProjectionMatrix;
        if (!Matrix4x4.Invert(ViewMatrix, out Matrix4x4 cameraToWorld)) cameraToWorld = Matrix4x4.Identity;
        right = Vector3.TransformNormal(Vector3.UnitX, cameraToWorld) / p.M11;
        up = Vector3.TransformNormal(Vector3.UnitY, cameraToWorld) / p.M22;
        forward = Vector3.TransformNormal(Vector3.UnitZ, cameraToWorld);
    }

    // ---- drawing on request ------------------------------------------------------------------------

    /// <summary>
    /// Draws this camera once, now, into its target (or onto the screen), even while it is disabled — a
    /// disabled camera is drawn only when asked. The behaviours of what it sees get their call before it draws.
    /// </summary>
    public void Render() => SceneObject.Runtime.GetSystem<RenderWorld>().DrawNow(this);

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

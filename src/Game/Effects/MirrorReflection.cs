using System.Globalization;
using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Effects;

/// <summary>
/// Makes a flat surface — a pond, a pool — show a live reflection. The object's up axis is the normal of the
/// reflecting plane and its position a point on it. Each time a camera is about to draw the object, the
/// scene is drawn once more, mirrored in the plane, into a square texture through a hidden reflection camera
/// of this mirror's own (one for each camera that draws the mirror), and that texture and the matrix that
/// finds each point of the surface in it go to the object's material ("_ReflectionTex", "_ProjMatrix"),
/// whose shader (<see cref="SurfaceShader.Water"/>) shows it. Nothing on the water layer is ever reflected,
/// and a mirror seen in a reflection shows none of its own.
/// </summary>
/// <remarks>
/// Give each mirror a material of its own: the texture and matrix are written into it before every camera
/// draws, so two mirrors sharing one would both show the last one's reflection.
/// </remarks>
public sealed class MirrorReflection : Behaviour
{
    /// <summary>The layer a reflection never draws: the water's own, so a pond is not drawn into its own reflection.</summary>
    public const int WaterLayer = 4;
    public const string WaterLayerName = "Water";

    /// <summary>Beyond this many pixels a side the reflection costs far more than it shows.</summary>
    public const int MaxTextureSize = 2048;

    /// <summary>Draw the reflection with no per-pixel lights.</summary>
    public bool m_DisablePixelLights = true;

    /// <summary>The width and height of the reflection texture, in pixels.</summary>
    public int m_TextureSize = 256;

    /// <summary>How far the plane is pushed along its normal for clipping what lies below it.</summary>
    public float m_ClipPlaneOffset = 0.07f;

    /// <summary>The layers the reflection draws (the water layer is always left out).</summary>
    public int m_ReflectLayers = Layers.All;

    /// <summary>
    /// How far from the camera the reflection draws, in metres, when that is nearer than the camera's own far
    /// distance: a small pool seen from beside it mirrors little of the distance, and drawing it costs much.
    /// Unlimited by default.
    /// </summary>
    public float Reach
    {
        get => _reach;
        set
        {
            if (!(value > 0f)) { Log.Error($"{Name} (MirrorReflection): a reach of {value} m is not possible (above 0); it stays {_reach} m."); return; }
            _reach = value;
        }
    }

    private float _reach = float.PositiveInfinity;

    /// <summary>How far past the water's edges on the picture the reflection is drawn, for the ripple's reach.</summary>
    private const float ScissorMargin = 0.02f;

    // one reflection camera for each camera that has drawn the mirror, and the texture they all draw into
    [NotCopied] private readonly Dictionary<Camera, Camera> m_ReflectionCameras = new();
    [NotCopied] private readonly List<Camera> _goneCameras = new();
    [NotCopied] private RenderTexture? m_ReflectionTexture;
    [NotCopied] private int m_OldReflectionTextureSize;

    /// <summary>A reflection is being drawn right now, by any mirror: the mirrors it sees draw none of their own.</summary>
    private static bool s_InsideRendering;

    /// <summary>Names the water layer once; a name some other part of the game gave it first is left alone.</summary>
    public static void DefineWaterLayer()
    {
        if (Layers.Name(WaterLayer) == null) Layers.Define(WaterLayer, WaterLayerName);
    }

    protected override void OnBeforeDrawn(Camera cam)
    {
        MeshRenderer? rend = GetComponent<MeshRenderer>();
        if (!Enabled || rend == null || rend.Material == null || !rend.Enabled || s_InsideRendering) return;
        s_InsideRendering = true;
        RenderWorld world = Runtime.GetSystem<RenderWorld>();
        int oldPixelLightCount = world.PixelLightCount;
        // whatever fails below, the settings go back and the next frame's mirrors still reflect
        try
        {
            Camera reflectionCamera = CreateMirrorObjects(cam);

            // the plane: a point on it and its normal
            Vector3 pos = Transform.Position;
            Vector3 normal = Maths.SafeNormalize(Transform.Up);

            if (m_DisablePixelLights) world.PixelLightCount = 0;
            UpdateCameraModes(cam, reflectionCamera);
            if (_reach < reflectionCamera.FarClip && _reach > reflectionCamera.NearClip) reflectionCamera.FarClip = _reach;

            // the view mirrored in the plane, pushed out a little so the surface itself is not reflected
            float d = -Vector3.Dot(normal, pos) - m_ClipPlaneOffset;
            var reflectionPlane = new Vector4(normal, d);
            Matrix4x4 reflection = CalculateReflectionMatrix(reflectionPlane);
            Vector3 oldpos = cam.Transform.Position;
            Vector3 newpos = Vector3.Transform(oldpos, reflection);
            reflectionCamera.ViewMatrix = reflection * cam.ViewMatrix;

            // what lies below the plane is clipped there, by an oblique near plane
            Vector4 clipPlane = CameraSpacePlane(reflectionCamera, pos, normal, 1f);
            reflectionCamera.ProjectionMatrix = Camera.ObliqueNearPlane(cam.ProjectionMatrix, clipPlane);

            reflectionCamera.CullingMask = ~(1 << WaterLayer) & m_ReflectLayers;
            reflectionCamera.Target = m_ReflectionTexture;
            // only where the water is on this camera's picture is the reflection ever looked up
            reflectionCamera.Scissor = Grown(cam.PictureRectOf(rend.WorldBounds), ScissorMargin);
            world.InvertedWinding = true; // a mirrored view turns every triangle round
            try
            {
                reflectionCamera.Transform.Position = newpos;
                Vector3 euler = cam.Transform.EulerAngles;
                reflectionCamera.Transform.EulerAngles = new Vector3(0f, euler.Y, euler.Z);
                reflectionCamera.Render();
                reflectionCamera.Transform.Position = oldpos;
            }
            finally
            {
                world.InvertedWinding = false;
            }

            Material material = rend.Material;
            if (material.HasProperty(SurfaceShader.ReflectionTexture)) material.SetTexture(SurfaceShader.ReflectionTexture, m_ReflectionTexture);

            // from the mirror's space (its scale taken out) through this camera to the texture's 0–1
            Matrix4x4 scaleOffset = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
            Vector3 scale = Transform.LossyScale;
            Matrix4x4 mtx = Matrix4x4.CreateScale(1f / scale.X, 1f / scale.Y, 1f / scale.Z) * Transform.LocalToWorld
                            * cam.ViewMatrix * cam.ProjectionMatrix * scaleOffset;
            material.SetMatrix(SurfaceShader.ReflectionMatrix, mtx);
        }
        finally
        {
            if (m_DisablePixelLights) world.PixelLightCount = oldPixelLightCount;
            s_InsideRendering = false;
        }
    }

    /// <summary>Lets go of the texture and every reflection camera; the material goes back to the water's own colour.</summary>
    protected override void OnDisabled()
    {
        if (m_ReflectionTexture != null)
        {
            Material? material = GetComponent<MeshRenderer>()?.Material;
            // the texture is gone: a material left pointing at it would show whatever its memory holds next
            if (material != null && material.GetTexture(SurfaceShader.ReflectionTexture) == m_ReflectionTexture)
                material.SetTexture(SurfaceShader.ReflectionTexture, null);
            Runtime.GetSystem<RenderWorld>().Release(m_ReflectionTexture);
            m_ReflectionTexture = null;
        }
        foreach (Camera reflectionCamera in m_ReflectionCameras.Values) reflectionCamera.SceneObject.Destroy();
        m_ReflectionCameras.Clear();
    }

    /// <summary>The reflection texture (made again when <see cref="m_TextureSize"/> changed) and <paramref name="currentCamera"/>'s reflection camera, made on its first call.</summary>
    private Camera CreateMirrorObjects(Camera currentCamera)
    {
        if (m_ReflectionTexture == null || m_OldReflectionTextureSize != m_TextureSize)
        {
            if (m_ReflectionTexture != null) Runtime.GetSystem<RenderWorld>().Release(m_ReflectionTexture);
            int size = m_TextureSize;
            if (size < 1 || size > MaxTextureSize)
            {
                Log.Error($"{Name} (MirrorReflection): a reflection texture of {size} pixels a side is not possible (1–{MaxTextureSize}); it is drawn at 256.");
                size = 256;
            }
            m_ReflectionTexture = new RenderTexture(size, size) { Name = "__MirrorReflection" + InstanceNumber.ToString(CultureInfo.InvariantCulture) };
            m_OldReflectionTextureSize = m_TextureSize;
        }

        if (m_ReflectionCameras.TryGetValue(currentCamera, out Camera? reflectionCamera)) return reflectionCamera;

        // cameras come and go (a bullet's, a death's): their reflection cameras go with them
        ForgetGoneCameras();
        var go = new SceneObject("Mirror Refl Camera id" + InstanceNumber.ToString(CultureInfo.InvariantCulture)
                                 + " for " + currentCamera.InstanceNumber.ToString(CultureInfo.InvariantCulture));
        reflectionCamera = go.AddComponent<Camera>();
        reflectionCamera.Enabled = false; // drawn only when asked
        // a 256-pixel picture seen through ripples shows none of the near shapes' detail
        reflectionCamera.DrawsFarShapes = true;
        go.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        m_ReflectionCameras[currentCamera] = reflectionCamera;
        return reflectionCamera;
    }

    private void ForgetGoneCameras()
    {
        _goneCameras.Clear();
        foreach (var (camera, reflectionCamera) in m_ReflectionCameras)
            if (camera.IsDestroyed || reflectionCamera.IsDestroyed) _goneCameras.Add(camera);
        foreach (Camera camera in _goneCameras)
        {
            m_ReflectionCameras[camera].SceneObject.Destroy();
            m_ReflectionCameras.Remove(camera);
        }
    }

    /// <summary>Gives <paramref name="dest"/> the clearing and lens of <paramref name="src"/>. (The sky a camera clears to is the scene's, the same for both.)</summary>
    private static void UpdateCameraModes(Camera src, Camera? dest)
    {
        if (dest == null) return;
        dest.ClearMode = src.ClearMode;
        dest.BackgroundColour = src.BackgroundColour;
        // near below far at every step
        if (src.NearClip < dest.FarClip)
        {
            dest.NearClip = src.NearClip;
            dest.FarClip = src.FarClip;
        }
        else
        {
            dest.FarClip = src.FarClip;
            dest.NearClip = src.NearClip;
        }
        dest.FieldOfView = src.FieldOfView;
        dest.Aspect = src.Aspect;
    }

    private static ScreenRect Grown(ScreenRect r, float by) => new ScreenRect(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by).ClampedToUnit();

    /// <summary>
    /// The plane through <paramref name="pos"/> (pushed out by the clip offset) with <paramref name="normal"/>,
    /// in <paramref name="cam"/>'s space, as (normal, d); <paramref name="sideSign"/> picks which side is kept.
    /// </summary>
    private Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        Vector3 offsetPos = pos + normal * m_ClipPlaneOffset;
        Matrix4x4 m = cam.ViewMatrix;
        Vector3 cpos = Vector3.Transform(offsetPos, m);
        Vector3 cnormal = Maths.SafeNormalize(Vector3.TransformNormal(normal, m)) * sideSign;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>
    /// The reflection in the plane <paramref name="plane"/> = (a, b, c, d) (a unit normal and −(normal · point)),
    /// in the engine's row-vector form: a point p goes to p × M. Its rows are the columns of the usual table.
    /// </summary>
    internal static Matrix4x4 CalculateReflectionMatrix(Vector4 plane)
    {
        float a = plane.X, b = plane.Y, c = plane.Z, d = plane.W;
        return new Matrix4x4(
            1f - 2f * a * a, -2f * b * a, -2f * c * a, 0f,
            -2f * a * b, 1f - 2f * b * b, -2f * c * b, 0f,
            -2f * a * c, -2f * b * c, 1f - 2f * c * c, 0f,
            -2f * d * a, -2f * d * b, -2f * d * c, 1f);
    }
}

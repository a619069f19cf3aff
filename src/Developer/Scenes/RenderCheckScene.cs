using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Scenes;

namespace Quarry.Developer.Scenes;

/// <summary>
/// A still scene whose every pixel of interest is known in advance, for checking a machine's drawing:
/// which way the world's axes run on the screen, which faces are culled, layers and culling masks,
/// viewports and camera order, the sky, and a render texture shown upright on a card. The window tests
/// find these things where <see cref="Camera.WorldToScreenPoint"/> says they are.
/// </summary>
public static class RenderCheckScene
{

    /// <summary>The layer only the corner camera sees.</summary>
    public const int HiddenLayer = 5;

    public static readonly Colour Background = new(0.05f, 0.05f, 0.05f);
    public static readonly Colour RightBox = new(0.9f, 0.1f, 0.1f);
    public static readonly Colour LeftBox = new(0.1f, 0.2f, 0.9f);
    public static readonly Colour Enclosure = new(1f, 1f, 1f);
    public static readonly Colour HiddenBox = new(0.1f, 0.85f, 0.2f);
    public static readonly Colour CornerBackground = new(0.95f, 0.85f, 0.1f);
    public static readonly Colour TextureBox = new(0.1f, 0.85f, 0.9f);
    public static readonly Colour TextureBackground = new(0.85f, 0.1f, 0.85f);
    public static readonly Colour SkyTop = new(0.2f, 0.4f, 0.8f);

    public static readonly Vector3 RightBoxAt = new(2.5f, 0f, 8f);
    public static readonly Vector3 LeftBoxAt = new(-2.5f, 0f, 8f);
    public static readonly Vector3 HiddenBoxAt = new(0f, 0f, 8f);
    public static readonly Vector3 CardAt = new(0f, -2.4f, 8f);
    public const float CardSize = 2f;

    /// <summary>The corner camera's viewport: the top-right quarter of a quarter.</summary>
    public static readonly ScreenRect CornerViewport = new(0.75f, 0f, 0.25f, 0.25f);

    /// <summary>The sky camera's viewport: top-left.</summary>
    public static readonly ScreenRect SkyViewport = new(0f, 0f, 0.25f, 0.25f);

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneNames.RenderCheck, _ => Build(runtime));

    public static void Build(Runtime runtime)
    {
        SceneLighting l = runtime.GetSystem<RenderWorld>().Lighting;
        l.FogEnabled = false;
        l.SkyTopColour = SkyTop;
        l.SkyHorizonColour = SkyTop;
        l.SkyBottomColour = SkyTop;

        // the main camera at the origin looking along +Z, inside a box whose inner faces must not show
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = main.AddComponent<Camera>();
        camera.ClearMode = CameraClear.SolidColour;
        camera.BackgroundColour = Background;
        camera.CullingMask = ~(1 << HiddenLayer);
        camera.NearClip = 0.05f;
        Box("Enclosure", Vector3.Zero, new Vector3(1f), Enclosure, 0);

        Box("Right box", RightBoxAt, new Vector3(2f), RightBox, 0);
        Box("Left box", LeftBoxAt, new Vector3(2f), LeftBox, 0);
        Box("Hidden box", HiddenBoxAt, new Vector3(1.5f), HiddenBox, HiddenLayer);

        // the corner camera draws after the main one and sees only the hidden layer
        var corner = new SceneObject("Corner camera").AddComponent<Camera>();
        corner.Depth = 1f;
        corner.Viewport = CornerViewport;
        corner.ClearMode = CameraClear.SolidColour;
        corner.BackgroundColour = CornerBackground;
        corner.CullingMask = 1 << HiddenLayer;

        // the sky camera looks straight up at a one-colour sky
        var skyObject = new SceneObject("Sky camera");
        skyObject.Transform.Rotation = Maths.Euler(-90f, 0f, 0f);
        var sky = skyObject.AddComponent<Camera>();
        sky.Depth = 2f;
        sky.Viewport = SkyViewport;
        sky.ClearMode = CameraClear.Sky;
        sky.CullingMask = 0;

        // a camera far off draws a box in the upper right of a texture, shown on a card below the boxes
        var target = new RenderTexture(64, 64) { Name = "Card picture" };
        var textureObject = new SceneObject("Texture camera");
        textureObject.Transform.Position = new Vector3(0f, 100f, 0f);
        var textureCamera = textureObject.AddComponent<Camera>();
        textureCamera.Depth = -1f;
        textureCamera.Target = target;
        textureCamera.ClearMode = CameraClear.SolidColour;
        textureCamera.BackgroundColour = TextureBackground;
        textureCamera.FieldOfView = 60f;
        Box("Texture box", new Vector3(1.5f, 101.5f, 4f), new Vector3(3f, 2f, 1f), TextureBox, 0);

        var card = new SceneObject("Card");
        card.Transform.Position = CardAt;
        card.Transform.Rotation = Maths.Euler(-90f, 0f, 0f);
        var r = card.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Plane(CardSize, CardSize);
        r.Material = new Material(Colour.White, target) { Lit = false };
    }

    private static void Box(string name, Vector3 at, Vector3 size, Colour colour, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.Material = new Material(colour) { Lit = false };
    }
}

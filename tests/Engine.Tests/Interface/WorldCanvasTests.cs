using System.Numerics;

namespace Quarry.Engine.Tests.Interface;

public class WorldCanvasTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]   // straight ahead: the centre
    [InlineData(2f, 0f, 10f, 640f + 1f, 360f)] // to the right (+X): right of the centre
    [InlineData(0f, 2f, 10f, 640f, 360f - 1f)] // up (+Y): above the centre
    public void PointsAheadProjectWherePlayersExpect(float x, float y, float z, float sx, float sy)
    {
        var view = new Viewpoint(Vector3.Zero, Quaternion.Identity, 60f, Screen);
        Vector3 p = view.WorldToScreen(new Vector3(x, y, z));
        if (x != 0f) Assert.True(p.X > sx, $"{p.X}"); else Assert.Equal(sx, p.X, 2);
        if (y != 0f) Assert.True(p.Y < sy, $"{p.Y}"); else Assert.Equal(sy, p.Y, 2);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void AScreenRayGoesBackThroughTheWorldPointItCameFrom()
    {
        var view = new Viewpoint(new Vector3(3, 2, -5), Maths.Euler(10f, 35f, 0f), 70f, Screen);
        var world = new Vector3(6f, 1f, 4f);
        Vector3 s = view.WorldToScreen(world);
        (Vector3 origin, Vector3 direction) = view.ScreenRay(new Vector2(s.X, s.Y));
        Vector3 toPoint = Vector3.Normalize(world - origin);
        Assert.True(Vector3.Dot(toPoint, direction) > 0.99999f);
    }

    [Fact]
    public void ProjectionMatrixAgreesWithWorldToScreen()
    {
        var view = new Viewpoint(new Vector3(1, 2, 3), Maths.Euler(-15f, 200f, 5f), 55f, Screen);
        var world = new Vector3(-4f, 0.5f, -6f);
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), view.View * view.Projection);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        Vector3 s = view.WorldToScreen(world);
        Assert.Equal((ndc.X + 1f) * 0.5f * Screen.X, s.X, 2);
        Assert.Equal((1f - ndc.Y) * 0.5f * Screen.Y, s.Y, 2);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    private static (UiScene scene, Canvas panel, Button button) PanelAhead(bool facesCamera, float yaw = 0f)
    {
        var scene = new UiScene(Screen.X, Screen.Y);
        var camera = new SceneObject("Camera") { Tag = InterfaceSystem.MainCameraTag };
        camera.Transform.Rotation = Maths.Euler(0f, yaw, 0f);
        Canvas panel = InterfaceBuilder.WorldCanvas("Sign", camera.Transform.Forward * 5f, new Vector2(2f, 1f), facesCamera);
        // a 2 × 1 world-unit sign: 200 × 100 canvas units; the button covers its right half
        Button button = scene.ButtonAt("Open", 100, 0, 100, 100, panel.SceneObject);
        scene.Frame();
        return (scene, panel, button);
    }

    [Fact]
    public void AWorldPanelIsPointedAtThroughTheCamera()
    {
        var (scene, _, button) = PanelAhead(facesCamera: false);
        int clicks = 0;
        button.Clicked.Add(() => clicks++);
        var view = new Viewpoint(Vector3.Zero, Quaternion.Identity, 60f, Screen);
        Vector3 rightHalf = view.WorldToScreen(new Vector3(0.5f, 0f, 5f));
        Vector3 leftHalf = view.WorldToScreen(new Vector3(-0.5f, 0f, 5f));
        scene.Click(new Vector2(leftHalf.X, leftHalf.Y));
        Assert.Equal(0, clicks);
        scene.Click(new Vector2(rightHalf.X, rightHalf.Y));
        Assert.Equal(1, clicks);
        Assert.True(scene.Ui.IsPointerOverInterface);
    }

    [Fact]
    public void ScreenCanvasesAreOverWorldCanvasesWhateverTheirOrder()
    {
        var (scene, panel, button) = PanelAhead(facesCamera: false);
        panel.SortOrder = 100;
        Image cover = scene.Box("Cover", 0, 0, 1920, 1080);
        scene.Frame();
        Assert.Same(cover, scene.Ui.HitTest(new Vector2(700, 360)));
        Assert.Equal(CanvasMode.World, scene.Ui.Canvases[0].Mode);
    }

    [Fact]
    public void APanelThatFacesTheCameraTurnsWithIt()
    {
        var (scene, panel, _) = PanelAhead(facesCamera: true, yaw: 90f);
        Vector3 right = Vector3.TransformNormal(Vector3.UnitX, panel.CanvasToWorld);
        // the camera looks along +X, so its right is -Z; the panel's x runs that way
        Assert.True(Vector3.Normalize(right).Z < -0.999f, $"{right}");
        Assert.True(scene.Ui.ScreenToCanvas(panel, new Vector2(640, 360), out Vector2 centre));
        Assert.Equal(100f, centre.X, 2);
        Assert.Equal(50f, centre.Y, 2);
    }

    [Fact]
    public void APanelBehindTheCameraCannotBeHit()
    {
        var (scene, panel, _) = PanelAhead(facesCamera: false);
        panel.Transform.Position = new Vector3(0, 0, -5);
        scene.Frame();
        Assert.False(scene.Ui.ScreenToCanvas(panel, new Vector2(640, 360), out _));
        Assert.Null(scene.Ui.HitTest(new Vector2(640, 360)));
    }

    public static TheoryData<float, float, float, bool> PanelDepths => new()
    {
        // the panel's centre: metres ahead of the eye along the way it looks, metres below the eye; the panel's
        // nearest reading distance; drawn
        { -2f, 0f, 0f, false },                           // behind the eye
        { -0.01f, 1f, 0f, false },                        // just behind, below: a mirrored picture if projected
        { 0f, 0.5f, 0f, false },                          // level with the eye
        { Viewpoint.NearDistance, 0f, 0f, false },        // on the near plane
        { Viewpoint.NearDistance + 0.01f, 0f, 0f, true }, // just beyond it: a panel with no reading distance shows
        { 0.8f, 0.4f, 3.2f, false },                      // under the chin of the panel's creature: a band across the view
        { 3.1f, 0f, 3.2f, false },                        // just within its reading distance
        { 3.3f, 0f, 3.2f, true },
        { 25f, -4f, 3.2f, true },                         // across the clearing
    };

    [Theory]
    [MemberData(nameof(PanelDepths))]
    public void A_world_panel_at_behind_or_very_near_the_eye_is_not_drawn_nor_hit(float ahead, float below, float readingDistance, bool drawn)
    {
        var scene = new UiScene(Screen.X, Screen.Y);
        // a camera turned and tipped: depth is measured along the way it looks, not along the world's axes
        var camera = new SceneObject("Camera") { Tag = InterfaceSystem.MainCameraTag };
        camera.Transform.Position = new Vector3(4f, 6f, -2f);
        camera.Transform.Rotation = Maths.Euler(20f, 130f, 0f);
        Transform eye = camera.Transform;
        Vector3 centre = eye.Position + eye.Forward * ahead - eye.Up * below;
        Canvas panel = InterfaceBuilder.WorldCanvas("Bar", centre, new Vector2(3.2f, 0.4f), facesCamera: true);
        panel.HiddenNearerThan = readingDistance;
        scene.ButtonAt("Face", 0, 0, 200, 100, panel.SceneObject).Rect.Stretch();
        scene.Frame();

        var view = new Viewpoint(eye.Position, eye.Rotation, 60f, Screen);
        Assert.Equal(ahead, view.DepthOf(centre), 4);
        Assert.Equal(drawn, panel.InView);
        if (drawn)
        {
            // the centre is where the panel is met
            Vector3 s = view.WorldToScreen(centre);
            Assert.NotNull(scene.Ui.HitTest(new Vector2(s.X, s.Y)));
        }
        else
        {
            for (float x = 0f; x <= Screen.X; x += 160f)
                for (float y = 0f; y <= Screen.Y; y += 120f)
                    Assert.Null(scene.Ui.HitTest(new Vector2(x, y)));
        }
    }

    [Fact]
    public void A_panel_hidden_at_the_eye_shows_again_once_the_eye_moves_back()
    {
        var scene = new UiScene(Screen.X, Screen.Y);
        var camera = new SceneObject("Camera") { Tag = InterfaceSystem.MainCameraTag };
        Canvas panel = InterfaceBuilder.WorldCanvas("Bar", new Vector3(0f, 0f, 1f), new Vector2(3.2f, 0.4f), facesCamera: true);
        panel.HiddenNearerThan = 3.2f;
        scene.Frame();
        Assert.False(panel.InView);

        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        scene.Frame();
        Assert.True(panel.InView);

        // a screen canvas is always in view
        Assert.True(scene.Canvas.InView);
    }

    [Fact]
    public void WithoutACameraThereIsNoViewAndWorldPanelsAreNotHit()
    {
        var scene = new UiScene(Screen.X, Screen.Y);
        Canvas panel = InterfaceBuilder.WorldCanvas("Sign", new Vector3(0, 0, 5), new Vector2(2f, 1f));
        scene.Box("Face", 0, 0, 200, 100, panel.SceneObject);
        scene.Frame();
        Assert.False(scene.Ui.TryGetViewpoint(out _));
        Assert.False(panel.InView);
        Assert.Null(scene.Ui.HitTest(new Vector2(640, 360)));
    }

    /// <summary>What the second camera is, beside the main one at the origin.</summary>
    public enum Second { None, FullScreenAbove, FullScreenBelow, DepthOnlyOverlay, PartOfTheScreen, ToATexture, SwitchedOff }

    [Theory]
    [InlineData(Second.None, false)]
    [InlineData(Second.FullScreenAbove, true)]   // a bullet or death camera drawn over the main one
    [InlineData(Second.FullScreenBelow, false)]  // covered by the main camera's picture
    [InlineData(Second.DepthOnlyOverlay, false)] // a weapon camera adds to the picture, it does not replace it
    [InlineData(Second.PartOfTheScreen, false)]  // a picture-in-picture
    [InlineData(Second.ToATexture, false)]
    [InlineData(Second.SwitchedOff, false)]
    public void WorldPanelsAreSeenFromTheCameraWhosePictureIsOnTheScreen(Second second, bool seenFromSecond)
    {
        var scene = new UiScene(Screen.X, Screen.Y);
        var main = new SceneObject("Main Camera") { Tag = InterfaceSystem.MainCameraTag };
        main.AddComponent<Camera>();
        var other = new SceneObject("Other Camera");
        other.Transform.Position = new Vector3(0f, 0f, -30f);
        if (second != Second.None)
        {
            Camera c = other.AddComponent<Camera>();
            c.Depth = second == Second.FullScreenBelow ? -1f : 1f;
            if (second == Second.DepthOnlyOverlay) c.ClearMode = CameraClear.DepthOnly;
            if (second == Second.PartOfTheScreen) c.Viewport = new ScreenRect(0.7f, 0f, 0.3f, 0.3f);
            if (second == Second.ToATexture) c.Target = new RenderTexture(64, 64);
            if (second == Second.SwitchedOff) c.Enabled = false;
        }
        scene.Frame();
        Assert.True(scene.Ui.TryGetViewpoint(out Viewpoint view));
        Assert.Equal(seenFromSecond ? other.Transform.Position : main.Transform.Position, view.Position);
    }

    [Theory]
    [InlineData(40f, 30f, 20f, 10f, 4)]    // a hole inside: the bands above and below, the pieces beside it
    [InlineData(0f, 0f, 100f, 10f, 1)]     // across the top: what is below
    [InlineData(90f, 40f, 50f, 50f, 2)]    // over a corner, partly outside
    [InlineData(200f, 0f, 10f, 10f, 1)]    // elsewhere: the rectangle itself
    [InlineData(-10f, -10f, 200f, 200f, 0)] // over all of it: nothing
    public void A_rectangle_less_a_hole_is_pieces_that_cover_exactly_the_rest(float x, float y, float w, float h, int pieces)
    {
        var whole = new UiRect(0f, 0f, 100f, 80f);
        var hole = new UiRect(x, y, w, h);
        var parts = new List<UiRect>();
        whole.Subtract(hole, parts);

        Assert.Equal(pieces, parts.Count);
        UiRect overlap = whole.Intersect(hole);
        Assert.Equal(whole.Width * whole.Height - overlap.Width * overlap.Height, parts.Sum(p => p.Width * p.Height), 3);
        foreach (UiRect p in parts)
        {
            Assert.True(p.Intersect(hole).IsEmpty, $"{p} overlaps the hole");
            Assert.Equal(p, p.Intersect(whole));
            foreach (UiRect q in parts)
                if (q != p) Assert.True(p.Intersect(q).IsEmpty, $"{p} and {q} overlap");
        }
    }

    [Fact]
    public void World_panels_are_drawn_only_where_no_screen_graphic_covering_them_lies()
    {
        var scene = new UiScene(Screen.X, Screen.Y);
        Image card = scene.Box("Clock Card", 795f, 30f, 330f, 128f);
        card.CoversWorldPanels = true;
        scene.Box("Crosshair", 928f, 508f, 64f, 64f); // an ordinary graphic: world panels go under it as before
        Image hidden = scene.Box("Hidden Card", 0f, 900f, 400f, 100f);
        hidden.CoversWorldPanels = true;
        hidden.SceneObject.SetActive(false);
        scene.Frame();

        IReadOnlyList<UiRect> areas = scene.Ui.WorldPanelAreas;
        // the reference 1920 × 1080 canvas drawn on 1280 × 720: two thirds
        var covered = new UiRect(530f, 20f, 220f, 85.333f);
        Assert.Equal(Screen.X * Screen.Y - covered.Width * covered.Height, areas.Sum(a => a.Width * a.Height), 0);
        Assert.DoesNotContain(areas, a => a.Contains(new Vector2(640f, 60f)));
        Assert.Single(areas, a => a.Contains(new Vector2(640f, 360f)));
        Assert.Single(areas, a => a.Contains(new Vector2(100f, 650f)));

        // the card going away gives the whole screen back
        card.SceneObject.SetActive(false);
        scene.Frame();
        Assert.Equal(new UiRect(0f, 0f, Screen.X, Screen.Y), Assert.Single(scene.Ui.WorldPanelAreas));
    }
}

/*
 * Checks the small moving parts of the menu scenes one at a time: spinning objects, an object that
 * looks at a target, the text typer and the orbit camera. Each test makes its own HeadlessHost
 * first, because the scene objects made after it are not handed a runtime and belong to the
 * current one. Time moves only when the host runs frames, so expected angles and texts follow from
 * the frame length and the number of frames run.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Menus;

namespace Quarry.Game.Tests.Menus;

[Collection(MenuCollection.Name)]
public class ShowcaseTests
{
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Rotate_turns_100_degrees_a_second_of_game_time_at_any_frame_rate(float frame)
    {
        var host = new HeadlessHost(frameSeconds: frame);
        var o = new SceneObject("Spinner");
        o.Transform.EulerAngles = new Vector3(20f, 10f, 0f);
        o.AddComponent<Rotate>();
        host.RunFrame(); // the first frame takes the angles and turns once
        host.RunSeconds(0.5f);
        Vector3 e = o.Transform.EulerAngles;
        // The extra frame is the one run before the half second. At 30 frames a second that gives
        // 10 + 100 × (0.5 + 0.033), about 63.3 degrees. The tolerance of half a degree leaves room
        // for rounding in the number of frames.
        Assert.Equal(10f + 100f * (0.5f + frame), e.Y, 0.5f);
        Assert.Equal(20f, e.X, 0.01f);
        // With the time scale at 0 frames still run but game time stands still, so a spin that
        // used real time would show up here.
        host.Runtime.Clock.TimeScale = 0f;
        host.RunSeconds(0.5f);
        Assert.Equal(e.Y, o.Transform.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void The_cut_scene_spin_turns_about_its_own_vertical()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Camera");
        // The 30 degree roll tilts the object's own up away from the world's. Spinning about the
        // world's vertical would swing that up vector round, while spinning about its own leaves
        // it in place, which is what tells the two apart.
        o.Transform.Rotation = Maths.Euler(0f, 0f, 30f);
        o.AddComponent<RotateCutSceneCamera>().rotationSpeed = 90f;
        host.RunFrame();
        Quaternion start = o.Transform.Rotation;
        host.RunSeconds(1f);
        Vector3 upBefore = Vector3.Transform(Vector3.UnitY, start), upAfter = o.Transform.Up;
        Assert.True(Vector3.Distance(upBefore, upAfter) < 1e-3f, "its own up moved");
        // One second at 90 degrees a second leaves 90 degrees between the two rotations.
        Assert.Equal(90f, Maths.Angle(start, o.Transform.Rotation), 1f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-4f)]
    public void LookAt_faces_the_target_across_the_ground_for_two_seconds(float targetHeight)
    {
        var host = new HeadlessHost();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(5f, targetHeight, 5f);
        var o = new SceneObject("Looker");
        o.Transform.Position = new Vector3(0f, 1f, 0f);
        o.AddComponent<LookAt>().target = target;
        host.RunFrames(3);
        // The target lies at (5, height - 1, 5) from the looker. With the height ignored the
        // direction is (1, 0, 1) normalised, so X is about 0.707 for a target above or below
        // alike.
        Vector3 f = o.Transform.Forward;
        Assert.Equal(0f, f.Y, 3);
        Assert.Equal(Vector3.Normalize(new Vector3(1f, 0f, 1f)).X, f.X, 3);
        Assert.Equal(0f, o.Transform.EulerAngles.Z, 2);
        host.RunSeconds(2.1f);
        // By now more than two seconds have passed. Still following, the looker would turn towards
        // -X; keeping the old forward shows that it has stopped.
        target.Transform.Position = new Vector3(-5f, 0f, 0f);
        host.RunFrames(3);
        Assert.Equal(Vector3.Normalize(new Vector3(1f, 0f, 1f)).X, o.Transform.Forward.X, 3);
    }

    [Fact]
    public void TextTyper_types_after_what_is_there_a_character_at_a_time()
    {
        var host = new HeadlessHost(frameSeconds: 0.05f);
        var canvas = InterfaceBuilder.ScreenCanvas("Canvas");
        Text text = InterfaceBuilder.Text(canvas.SceneObject, "Line", "Hunt: ", 40f);
        var typer = text.SceneObject.AddComponent<TextTyper>();
        typer.textComp = text;
        typer.message = "abc";
        // A pause of 0.5 seconds is ten frames of 0.05. The first character comes on the first
        // frame without a pause, after the text already there.
        typer.letterPause = 0.5f;
        host.RunFrame();
        Assert.Equal("Hunt: a", text.Content);
        host.RunSeconds(0.5f);
        Assert.Equal("Hunt: ab", text.Content);
        // Nine frames are one short of the next pause, so nothing may be added yet.
        host.RunSeconds(0.45f);
        Assert.Equal("Hunt: ab", text.Content);
        host.RunSeconds(0.05f); // 1.0 s after the first character
        Assert.Equal("Hunt: abc", text.Content);
        host.RunSeconds(2f);
        Assert.Equal("Hunt: abc", text.Content);
        // The typing routine must end after the last character and not idle on.
        Assert.Equal(0, host.Runtime.RunningRoutines);
    }

    [Fact]
    public void TextTyper_frames_slower_than_its_pause_type_every_character_that_is_due()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var canvas = InterfaceBuilder.ScreenCanvas("Canvas");
        Text text = InterfaceBuilder.Text(canvas.SceneObject, "Line", "", 40f);
        var typer = text.SceneObject.AddComponent<TextTyper>();
        typer.textComp = text;
        typer.message = "abcdefghij";
        typer.letterPause = 0.03f;
        host.RunFrame();
        Assert.Equal("a", text.Content);
        // The time left over within a frame counts towards the next characters. One character a
        // frame would give "ab" here; catching up gives "abcd", then "abcdefg" at 0.2 seconds and
        // all ten at 0.3.
        host.RunFrame(); // 0.1 s on: the characters due at 0.03, 0.06 and 0.09
        Assert.Equal("abcd", text.Content);
        Assert.False(typer.IsTyped);
        host.RunFrames(2); // the last is due at 0.27
        Assert.Equal("abcdefghij", text.Content);
        Assert.True(typer.IsTyped);
    }

    [Fact]
    public void TextTyper_with_no_message_adds_nothing_and_ends_at_once()
    {
        var host = new HeadlessHost();
        var canvas = InterfaceBuilder.ScreenCanvas("Canvas");
        Text text = InterfaceBuilder.Text(canvas.SceneObject, "Line", "Ready", 40f);
        var typer = text.SceneObject.AddComponent<TextTyper>();
        typer.textComp = text;
        // The message is left unset, and the typer must cope: the text stays as it was and no
        // routine is left running.
        host.RunFrame();
        Assert.Equal("Ready", text.Content);
        Assert.Equal(0, host.Runtime.RunningRoutines);
    }

    /// <summary>
    /// Sets up the camera at (3, 4, 5), away from where an orbit would put it, so a test can tell
    /// whether the orbit has taken over. The target is made in either case but assigned only on
    /// request.
    /// </summary>
    private static (HeadlessHost host, CameraMove orbit, SceneObject target) Orbit(bool withTarget = true)
    {
        var host = new HeadlessHost();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 2f, 0f);
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(3f, 4f, 5f);
        var orbit = o.AddComponent<CameraMove>();
        if (withTarget) orbit.target = target;
        return (host, orbit, target);
    }

    /// <summary>A drag over the 3D view: the button goes down, the mouse moves over some frames, the button comes up.</summary>
    private static void Drag(HeadlessHost host, Vector2 by, int frames = 5)
    {
        // The pointer is placed before the button goes down, because what lies under it at that
        // moment decides whether the drag belongs to the camera or the interface. The movement is
        // split evenly over the frames, so its sum is the vector asked for.
        host.PointAt(new Vector2(900f, 500f));
        host.HoldMouse(MouseButton.Left);
        host.RunFrame();
        for (int i = 0; i < frames; i++)
        {
            host.MoveMouse(by / frames);
            host.RunFrame();
        }
        host.ReleaseMouse(MouseButton.Left);
        host.RunFrame();
    }

    [Fact]
    public void Without_a_target_the_orbit_camera_stays_where_it_is()
    {
        (HeadlessHost host, CameraMove orbit, _) = Orbit(withTarget: false);
        Drag(host, new Vector2(300f, 200f));
        host.Scroll(5f);
        host.RunFrame();
        Assert.Equal(new Vector3(3f, 4f, 5f), orbit.Transform.Position);
    }

    [Fact]
    public void The_orbit_camera_starts_behind_the_target_at_its_distance()
    {
        (HeadlessHost host, CameraMove orbit, SceneObject target) = Orbit();
        host.RunFrame();
        Assert.Equal(10f, orbit.OrbitDistance, 3);
        // The target is at (0, 2, 0), so the camera must stand at (0, 2.25, -10), whatever
        // position it had before.
        Vector3 expected = target.Transform.Position + new Vector3(0f, 0.25f, -10f);
        Assert.True(Vector3.Distance(expected, orbit.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Zooming_out_past_50_holds_the_distance_at_50_and_pitching_past_80_holds_80()
    {
        (HeadlessHost host, CameraMove orbit, SceneObject target) = Orbit();
        host.RunFrame();
        host.Scroll(-200f);
        host.RunFrame();
        // The stored distance itself is held at the limit, not just the one in use, so scrolling
        // back takes effect without first working off the excess.
        Assert.Equal(50f, orbit.orbitSettings.distance);
        Assert.Equal(50f, orbit.OrbitDistance, 3);
        Drag(host, new Vector2(0f, 3000f)); // the mouse pulled down tips the camera up over the target
        Assert.Equal(80f, orbit.OrbitPitch);
        // The 0.25 lift follows the camera's own axes and tilts with the pitch. The distance is
        // therefore measured from the lifted point, not from the target's centre.
        Assert.Equal(50f, Vector3.Distance(orbit.Transform.Position, target.Transform.Position + orbit.Transform.TransformDirection(new Vector3(0f, 0.25f, 0f))), 2);
        Drag(host, new Vector2(0f, -6000f));
        Assert.Equal(-20f, orbit.OrbitPitch);
        host.Scroll(500f);
        host.RunFrame();
        Assert.Equal(5f, orbit.orbitSettings.distance);
    }

    [Fact]
    public void A_drag_turns_the_yaw_without_wrapping_and_moving_the_mouse_without_the_button_does_not()
    {
        (HeadlessHost host, CameraMove orbit, _) = Orbit();
        host.RunFrame();
        host.MoveMouse(new Vector2(500f, 0f));
        host.RunFrame();
        Assert.Equal(0f, orbit.OrbitYaw);
        // The result of 500 is past a full turn and must not be brought back to 140.
        Drag(host, new Vector2(1000f, 0f)); // 1000 px × 0.1 × 5 degrees
        Assert.Equal(500f, orbit.OrbitYaw, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_the_interface_leaves_the_camera_alone()
    {
        (HeadlessHost host, CameraMove orbit, _) = Orbit();
        Canvas canvas = InterfaceBuilder.ScreenCanvas("Canvas");
        // The image is stretched over the whole canvas, so the drag's starting point lies on it.
        // The scroll that follows must be ignored as well, leaving the distance at 10.
        InterfaceBuilder.Image(canvas.SceneObject, "Card", Colour.White).Rect.Stretch();
        host.RunFrame();
        Drag(host, new Vector2(800f, 300f));
        host.Scroll(3f);
        host.RunFrame();
        Assert.Equal(0f, orbit.OrbitYaw);
        Assert.Equal(0f, orbit.OrbitPitch);
        Assert.Equal(10f, orbit.orbitSettings.distance);
    }
}

/*
 * Drives the hunt's aids from both ends. Some tests put a SoundCue straight into HuntEvents
 * through Tell and read what Captions or Compass show; others make creatures growl, charge or
 * bite, or fire the rifle, and read the cues that Heard collected. Interface pieces are built on a
 * canvas and wired by hand, and one frame is run before the first cue is told. The tests move time
 * with the fixture's Frames and Seconds, so lifetimes are checked a little short of their
 * constants and a little past them.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Creatures;

/// <summary>
/// The aids that tell the player what the hunt's creatures do: the sounds they make (a growl, a roar, a charge,
/// a shot one heard, a bite) told as captions with their side and on the compass, the bite's arc, the hit
/// marker, and the difficulty's scale of a bite.
/// </summary>
[Collection(CreatureCollection.Name)]
public class HuntAidsTests
{
    /// <summary>
    /// Collects cues from the moment it is made, so it has to be created before the action under
    /// test; some tests clear Cues to drop whatever the spawning may have told.
    /// </summary>
    private sealed class Heard
    {
        public readonly List<SoundCue> Cues = new();
        public Heard(HuntFixture f) => f.Runtime.GetSystem<HuntEvents>().SoundHeard += Cues.Add;
    }

    private static Captions AddCaptions(HuntFixture f)
    {
        Canvas hud = InterfaceBuilder.ScreenCanvas("Aids");
        var lines = new Text[3];
        for (int i = 0; i < lines.Length; i++) lines[i] = InterfaceBuilder.Text(hud.SceneObject, "Caption " + i, "", 30f);
        Image arc = InterfaceBuilder.Image(hud.SceneObject, "Arc", Colour.White);
        var captions = hud.SceneObject.AddComponent<Captions>();
        captions.lines = lines;
        captions.biteArc = arc;
        captions.eye = f.Camera.GetComponent<Camera>();
        return captions;
    }

    private static List<string> Shown(Captions c)
    {
        var shown = new List<string>();
        c.Shown(shown);
        return shown;
    }

    /// <summary>
    /// Skips the creatures altogether: the cue goes out whatever the distance or state of any
    /// dinosaur, so what is tested is the listener.
    /// </summary>
    private static void Tell(HuntFixture f, SoundCueKind kind, Vector3 from, string who = "T-Rex") =>
        f.Runtime.GetSystem<HuntEvents>().Heard(new SoundCue(kind, from, who));

    /// <summary>
    /// Rows are heading, sound position and expected side, seen from the origin. Headings turn
    /// clockwise from +Z, and the side follows from bearing less heading: at heading 90 a sound at
    /// +Z has bearing 0, so -90, which is left. The second row lies at exactly 45 degrees and
    /// counts as right, and its height of 5 must not change that.
    /// </summary>
    public static TheoryData<float, Vector3, Captions.Side> Sides => new()
    {
        { 0f, new Vector3(0f, 0f, 30f), Captions.Side.Ahead },
        { 0f, new Vector3(20f, 5f, 20f), Captions.Side.Right },
        { 0f, new Vector3(-30f, 0f, 1f), Captions.Side.Left },
        { 0f, new Vector3(-5f, 0f, -30f), Captions.Side.Behind },
        { 90f, new Vector3(0f, 0f, 30f), Captions.Side.Left },
        { 90f, new Vector3(30f, 0f, 0f), Captions.Side.Ahead },
        { 270f, new Vector3(0f, 0f, -30f), Captions.Side.Left },
        { 180f, new Vector3(0f, 0f, 30f), Captions.Side.Behind },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_sound_is_on_the_side_the_view_has_it(float heading, Vector3 from, Captions.Side side) =>
        Assert.Equal(side, Captions.SideOf(Vector3.Zero, heading, from));

    /// <summary>
    /// The left arrow leads the line and the right one ends it, while ahead and behind are words.
    /// Tiranosaurus is shown as TYRANNOSAURUS, and an empty name becomes A DINOSAUR.
    /// </summary>
    [Fact]
    public void A_caption_names_the_dinosaur_what_it_did_and_where()
    {
        Captions captions = AddCaptions(new HuntFixture());
        Assert.Equal("← TYRANNOSAURUS ROARS", captions.Caption(SoundCueKind.Roar, Captions.Side.Left, "Tiranosaurus"));
        Assert.Equal("T-REX CHARGES →", captions.Caption(SoundCueKind.Charge, Captions.Side.Right, "T-Rex"));
        Assert.Equal("VELOCIRAPTOR HEARD YOUR SHOT, AHEAD", captions.Caption(SoundCueKind.ShotHeard, Captions.Side.Ahead, "Velociraptor"));
        Assert.Equal("A DINOSAUR BITES, BEHIND YOU", captions.Caption(SoundCueKind.Bite, Captions.Side.Behind, ""));
        // made once: the same caption again is the same text, not a new one
        Assert.Same(captions.Caption(SoundCueKind.Growl, Captions.Side.Left, "T-Rex"), captions.Caption(SoundCueKind.Growl, Captions.Side.Left, "T-Rex"));
    }

    [Fact]
    public void Captions_stack_newest_last_keep_three_merge_a_repeat_and_go_after_a_few_seconds()
    {
        var f = new HuntFixture();
        Captions captions = AddCaptions(f);
        f.Frames(1);
        Vector3 eye = f.Camera.Transform.Position;
        Tell(f, SoundCueKind.Growl, eye + new Vector3(-40f, 0f, 0f));
        // From x = -45, z = 3 the bearing is about -86 degrees, still left, so kind, side and name
        // all match the first growl.
        Tell(f, SoundCueKind.Growl, eye + new Vector3(-45f, 0f, 3f)); // the herd's second growl: the same line
        Assert.Equal(new[] { "← T-REX GROWLS" }, Shown(captions));
        Tell(f, SoundCueKind.Roar, eye + new Vector3(0f, 0f, 40f));
        Tell(f, SoundCueKind.Charge, eye + new Vector3(40f, 0f, 0f));
        Tell(f, SoundCueKind.ShotHeard, eye + new Vector3(0f, 0f, -40f));
        Assert.Equal(new[] { "T-REX ROARS, AHEAD", "T-REX CHARGES →", "T-REX HEARD YOUR SHOT, BEHIND YOU" }, Shown(captions));
        // The lines were told without a frame between them, so they end together: all three are
        // there 0.2 seconds before LineSeconds and gone 0.2 seconds after.
        f.Seconds(Captions.LineSeconds - 0.2f);
        Assert.Equal(3, Shown(captions).Count);
        f.Seconds(0.4f);
        Assert.Empty(Shown(captions));
    }

    [Fact]
    public void A_bite_shows_a_red_arc_towards_the_biter_that_turns_with_the_view_and_fades()
    {
        var f = new HuntFixture();
        Captions captions = AddCaptions(f);
        f.Frames(1);
        Vector3 eye = f.Camera.Transform.Position;
        Tell(f, SoundCueKind.Bite, eye + new Vector3(0f, 0f, -5f)); // behind
        f.Frames(1);
        Image arc = captions.biteArc!;
        Assert.True(arc.SceneObject.ActiveSelf);
        // The arc's angle is the biter's bearing less the view's heading: 180 - 0 here, and 180 -
        // 90 = 90 after the turn. Comparing by reference works because the picture for an angle is
        // one shared object.
        Assert.Same(HuntAidPictures.BiteArc(180f), arc.Picture);
        float first = arc.Colour.A;
        // the player turns right, to face east: the bite from the south is now on the right
        f.Camera.Transform.Rotation = Maths.Euler(0f, 90f, 0f);
        f.Seconds(0.5f);
        Assert.Same(HuntAidPictures.BiteArc(90f), arc.Picture);
        Assert.True(arc.Colour.A < first);
        // The caption keeps the side it had when it was told, though the arc has moved on.
        Assert.Contains("T-REX BITES, BEHIND YOU", Shown(captions));
        f.Seconds(Captions.ArcSeconds);
        Assert.False(arc.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bite_every_frame_keeps_the_arc_up_and_is_captioned_once_for_the_run()
    {
        var f = new HuntFixture();
        Captions captions = AddCaptions(f);
        f.Frames(1);
        Vector3 beast = f.Camera.Transform.Position + new Vector3(3f, 0f, 0f);
        // Three seconds of bites at 60 frames a second, with the arc up after each of them. The
        // bearing stays at 90, so every cue repeats the same line and the list does not grow past
        // one.
        for (int i = 0; i < 180; i++)
        {
            Tell(f, SoundCueKind.Bite, beast);
            f.Frames(1);
            Assert.True(captions.biteArc!.SceneObject.ActiveSelf);
        }
        Assert.Equal(new[] { "T-REX BITES →" }, Shown(captions));
    }

    [Fact]
    public void With_the_setting_off_there_are_no_captions_and_no_arc()
    {
        var f = new HuntFixture();
        // Stored before the Captions is added, so the setting is already off when the component
        // first runs.
        f.Runtime.Store.SetInt(StoreKeys.Captions, 0);
        Captions captions = AddCaptions(f);
        f.Frames(1);
        Assert.False(captions.On);
        Tell(f, SoundCueKind.Roar, Vector3.Zero);
        Tell(f, SoundCueKind.Bite, f.Camera.Transform.Position + Vector3.UnitX);
        f.Frames(2);
        Assert.Empty(Shown(captions));
        Assert.False(captions.biteArc!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_shot_tells_of_each_dinosaur_it_alerts_once_and_where_that_dinosaur_is()
    {
        var f = new HuntFixture();
        var heard = new Heard(f);
        f.Camera.Transform.Position = new Vector3(0f, 1.7f, 0f);
        AttackingAI near = f.SpawnTarget(new Vector3(0f, 0f, 30f));
        AttackingAI far = f.SpawnTarget(new Vector3(0f, 0f, 90f));
        heard.Cues.Clear();
        // ShotFired is called without a hit, so the alert comes from the shot alone: the dinosaur
        // 30 away hears it and the one 90 away does not.
        f.Runtime.GetSystem<HitRules>().ShotFired(f.Rifle);
        SoundCue cue = Assert.Single(heard.Cues, c => c.Kind == SoundCueKind.ShotHeard);
        Assert.Equal(near.Transform.Position, cue.From);
        Assert.Equal("T-Rex", cue.Who);
        heard.Cues.Clear();
        f.Runtime.GetSystem<HitRules>().ShotFired(f.Rifle);
        Assert.DoesNotContain(heard.Cues, c => c.Kind == SoundCueKind.ShotHeard); // it was alerted already
        Assert.False(far.isHeardFire);
    }

    [Fact]
    public void An_alerted_dinosaur_that_runs_at_the_camera_is_a_charge_told_once()
    {
        var f = new HuntFixture();
        var heard = new Heard(f);
        f.Camera.Transform.Position = new Vector3(0f, 1.7f, -40f);
        AttackingAI dino = f.SpawnTarget(new Vector3(0f, 0f, 30f));
        // Setting the flag directly takes the place of a shot. The cue must come from within 3
        // units of the starting place, so it is told as the run begins, and not again in the 120
        // frames.
        dino.isHeardFire = true;
        f.Seconds(2f);
        SoundCue charge = Assert.Single(heard.Cues, c => c.Kind == SoundCueKind.Charge);
        Assert.True(Vector3.Distance(charge.From, new Vector3(0f, 0f, 30f)) < 3f);
    }

    [Fact]
    public void A_dinosaurs_growl_is_told_within_earshot_only()
    {
        var f = new HuntFixture();
        var heard = new Heard(f);
        AttackingAI dino = f.SpawnTarget(new Vector3(0f, 0f, 40f));
        SoundSource voice = dino.Audio!;
        // far beyond the voice's reach: the growl is not heard
        f.Camera.Transform.Position = new Vector3(0f, 1.7f, 40f - voice.MaxDistance - 50f);
        dino.Idle1();
        f.Frames(2);
        Assert.DoesNotContain(heard.Cues, c => c.Kind == SoundCueKind.Growl);
        // Stopping the voice and letting CueEvery pass clears the way for a second growl, so the
        // shorter distance is what decides. Half of MaxDistance is within earshot.
        voice.Stop();
        f.Frames(1);
        f.Camera.Transform.Position = new Vector3(0f, 1.7f, 40f - voice.MaxDistance * 0.5f);
        f.Seconds(CreatureSigns.CueEvery);
        dino.Idle1();
        f.Frames(2);
        // Cues was not cleared in between, so a single growl here also confirms that the far one
        // was not told.
        SoundCue growl = Assert.Single(heard.Cues, c => c.Kind == SoundCueKind.Growl);
        Assert.Equal("T-Rex", growl.Who);
    }

    public static TheoryData<Difficulty, float> Scales => new()
    {
        { Difficulty.Easy, 0.5f },
        { Difficulty.Normal, 1f },
        { Difficulty.Hard, 1.5f },
    };

    /// <summary>
    /// From 100 hit points, Easy takes half of damagePlayer, Normal all of it and Hard one and a
    /// half times. DamagePlayer is called directly, in place of the clip event that calls it in
    /// play.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scales))]
    public void A_bite_takes_the_difficultys_share_and_tells_where_it_came_from(Difficulty difficulty, float scale)
    {
        var f = new HuntFixture();
        var heard = new Heard(f);
        f.Hunt.difficulty = difficulty;
        f.Player.hitPoints = 100f;
        AttackingAI dino = f.SpawnTarget(new Vector3(5f, 0f, 5f));
        dino.DamagePlayer();
        Assert.Equal(100f - dino.damagePlayer * scale, f.Player.hitPoints, 3);
        SoundCue bite = Assert.Single(heard.Cues, c => c.Kind == SoundCueKind.Bite);
        Assert.Equal(dino.Transform.Position, bite.From);
        // the beast's bite, by the second, takes the same share
        AttackingBeastAI beast = f.Spawn<AttackingBeastAI>(CreatureTemplates.BeastDinosaur(HuntFixture.Species("T-Rex")), new Vector3(-5f, 0f, 5f));
        // Hit points go back to 100 so that the target's bite is out of the sum. One Attack call
        // is worth one frame: BiteDamagePerSecond times FrameSeconds times the scale.
        f.Player.hitPoints = 100f;
        f.Camera.Transform.Position = beast.Transform.Position + new Vector3(0f, 1.7f, 1f);
        beast.Attack();
        Assert.Equal(100f - AttackingBeastAI.BiteDamagePerSecond * HuntFixture.FrameSeconds * scale, f.Player.hitPoints, 3);
    }

    [Fact]
    public void The_compass_points_to_the_last_sound_holds_one_behind_at_its_end_and_lets_it_go()
    {
        var f = new HuntFixture();
        Canvas hud = InterfaceBuilder.ScreenCanvas("Compass");
        Image pointer = InterfaceBuilder.Image(hud.SceneObject, "Pointer", Colour.White);
        Text label = InterfaceBuilder.Text(pointer.SceneObject, "Label", "", 20f);
        var points = new Text[8];
        for (int i = 0; i < 8; i++) points[i] = InterfaceBuilder.Text(hud.SceneObject, Compass.PointNames[i], Compass.PointNames[i], 20f);
        var compass = hud.SceneObject.AddComponent<Compass>();
        compass.points = points;
        compass.pointer = pointer;
        compass.pointerLabel = label;
        compass.eye = f.Camera.GetComponent<Camera>();
        f.Frames(1);
        Assert.Null(compass.HeardBearing);
        Assert.False(pointer.SceneObject.ActiveSelf);
        // facing north: N in the middle of the strip, NE a quarter of its width to the right, E and W at its ends, S not on it
        Assert.Equal(0f, points[0].Rect.Position.X, 3);
        Assert.Equal(Compass.Width / 4f, points[1].Rect.Position.X, 3);
        Assert.Equal(Compass.Width / 2f, points[2].Rect.Position.X, 3);
        Assert.Equal(-Compass.Width / 2f, points[6].Rect.Position.X, 3);
        Assert.False(points[4].Enabled);

        Vector3 eye = f.Camera.Transform.Position;
        Tell(f, SoundCueKind.Roar, eye + new Vector3(30f, 0f, 30f));
        f.Frames(1);
        Assert.Equal(45f, compass.HeardBearing!.Value, 2);
        Assert.Equal(Compass.Width / 4f, pointer.Rect.Position.X, 2);
        Assert.Equal("ROAR 45°", label.Content);
        // The bearing of x = -1, z = -30 is about -178 degrees: the label shows it as 182, and the
        // pointer is held at -90, the left end.
        Tell(f, SoundCueKind.Bite, eye + new Vector3(-1f, 0f, -30f));
        f.Frames(1);
        Assert.Equal(-Compass.Width / 2f, pointer.Rect.Position.X, 2); // behind, a little to the left: held at the left end
        Assert.Equal("BITE 182°", label.Content);
        // The time runs from the bite, the latest cue: a second before PointerSeconds the pointer
        // still stands, and half a second after it the pointer is gone, and the bearing with it.
        f.Seconds(Compass.PointerSeconds - 1f);
        Assert.True(pointer.SceneObject.ActiveSelf);
        f.Seconds(1.5f);
        Assert.False(pointer.SceneObject.ActiveSelf);
        Assert.Null(compass.HeardBearing);
    }

    [Fact]
    public void Every_hit_shows_the_marker_a_head_its_own_and_it_goes_soon()
    {
        var f = new HuntFixture();
        Canvas hud = InterfaceBuilder.ScreenCanvas("Marker");
        Image image = InterfaceBuilder.Image(hud.SceneObject, "Hit Marker", Colour.White);
        var marker = hud.SceneObject.AddComponent<HitMarker>();
        marker.marker = image;
        AttackingAI dino = f.SpawnTarget(new Vector3(0f, 0f, 20f));
        Assert.False(image.SceneObject.ActiveSelf);

        f.Shoot(dino.GetComponent<BoxCollider>()!); // a wound, not a kill: felt all the same
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.Same(HuntAidPictures.HitMarker, image.Picture);
        Assert.False(marker.ShowsHead);
        f.Seconds(HitMarker.BodySeconds + 0.05f);
        Assert.False(image.SceneObject.ActiveSelf);

        f.Shoot(dino.dinoColliders[1]);
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.Same(HuntAidPictures.HeadHitMarker, image.Picture);
        Assert.Equal(HitMarker.HeadColour, image.Colour);
        // The head marker outlasts the body's: it is still up at BodySeconds + 0.05 and gone at
        // HeadSeconds + 0.05, the sum of the two waits.
        f.Seconds(HitMarker.BodySeconds + 0.05f);
        Assert.True(image.SceneObject.ActiveSelf, "a head hit's marker stays a little longer");
        f.Seconds(HitMarker.HeadSeconds - HitMarker.BodySeconds);
        Assert.False(image.SceneObject.ActiveSelf);

        // a shot at nothing living is no hit
        f.Runtime.GetSystem<HitRules>().ShotFired(f.Rifle);
        f.Frames(1);
        Assert.False(image.SceneObject.ActiveSelf);
    }
}

/*
 * Checks ClipPlayer, which plays clips by name without a state machine: wrapping, key blending,
 * cross-fades, speed, layers and copies. Make adds two still clips to a rig's model, and tests add
 * moving ones where time has to show in the pose. After Play or CrossFade they run a known number
 * of frames and compare the pose with the value worked out from the elapsed time. Settings such as
 * speed, wrap and layer are made on the ClipState that AddClip returns, not on the clip.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Animation;

[Collection(ProcessWideCollection.Name)]
public class ClipPlayerTests
{
    /// <summary>
    /// Both clips are added but neither is started, so the head keeps the rig's own pose until a
    /// test plays something.
    /// </summary>
    private static (AnimationRig rig, ClipPlayer player) Make(float frameSeconds = 1f / 60f)
    {
        var rig = new AnimationRig(frameSeconds);
        var player = rig.Model.AddComponent<ClipPlayer>();
        player.AddClip(AnimationRig.Hold("Idle", 0f, 1f));
        player.AddClip(AnimationRig.Hold("Walk", 90f, 3f));
        return (rig, player);
    }

    [Theory]
    [InlineData(ClipWrap.Loop, 20f, true)]         // 1.25 s into a 1 s clip: a quarter into the second pass
    [InlineData(ClipWrap.PingPong, 60f, true)]     // on the way back: three quarters
    [InlineData(ClipWrap.ClampForever, 80f, true)] // held at the end, still playing
    [InlineData(ClipWrap.Once, 80f, false)]        // held at the end, stopped
    public void WrapModesSampleTheRightMoment(ClipWrap wrap, float expectedYaw, bool stillPlaying)
    {
        var (rig, player) = Make(frameSeconds: 0.25f);
        // The clip itself is built to loop; the wrap set on its state is the one that counts.
        player.AddClip(AnimationRig.Sweep("Sweep", 80f), "Sweep").Wrap = wrap;
        player.Play("Sweep");
        rig.Host.RunFrames(5);
        Assert.Equal(expectedYaw, rig.HeadYaw, 1);
        Assert.Equal(stillPlaying, player.IsPlaying("Sweep"));
        Assert.Equal(stillPlaying, player.IsPlaying());
    }

    [Fact]
    public void SlerpsBetweenKeysAndBlendsPositionsLinearly()
    {
        var (rig, player) = Make(frameSeconds: 0.1f);
        var clip = new PoseClip("Nod", ClipWrap.ClampForever);
        clip.Joint("Body/Head").Euler(0f, 0f, 0f, 0f).Euler(1f, 0f, 160f, 0f)
            .Position(0f, Vector3.Zero).Position(2f, new Vector3(0f, 4f, 0f));
        clip.Joint("Body").Scale(0f, Vector3.One).Scale(1f, new Vector3(2f, 2f, 2f));
        player.AddClip(clip);
        player.Play("Nod");
        // At 0.5 s the yaw is half of 160, the position a quarter of the way to its key at 2 s,
        // and the scale halfway from 1 to 2. With no length given, the clip lasts until its latest
        // key, 2 s.
        rig.Host.RunFrames(5);
        Assert.Equal(80f, rig.HeadYaw, 1);
        Assert.Equal(1f, rig.Head.Transform.LocalPosition.Y, 3);
        Assert.Equal(1.5f, rig.Body.Transform.LocalScale.X, 3);
        Assert.Equal(2f, clip.Length);
    }

    [Fact]
    public void CrossFadeBlendsAndTheOldClipPlaysUntilItHasFadedOut()
    {
        var (rig, player) = Make();
        player.Play("Idle");
        rig.Host.RunFrame();
        Assert.True(player.CrossFade("Walk", 0.5f));
        // The blend advances from the first frame after the call, so 15 frames are 0.25 s, half of
        // it. The 16 that follow go one past its end at frame 30.
        rig.Host.RunFrames(15);
        Assert.Equal(2f, rig.Head.Transform.LocalPosition.Y, 2);
        Assert.Equal(45f, rig.HeadYaw, 0);
        Assert.True(player.IsPlaying("Idle"));
        Assert.True(player.IsPlaying("Walk"));

        rig.Host.RunFrames(16);
        Assert.False(player.IsPlaying("Idle"));
        Assert.True(player.IsPlaying("Walk"));
        Assert.Equal(3f, rig.Head.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void PlayingWhatPlaysLetsItGoOnAndAFinishedClipStartsAgain()
    {
        var (rig, player) = Make(frameSeconds: 0.1f);
        player.AddClip(AnimationRig.Sweep("Sweep", 80f, ClipWrap.Once));
        player.Play("Sweep");
        rig.Host.RunFrames(3);
        for (int i = 0; i < 3; i++)
        {
            player.Play("Sweep"); // as a behaviour does each frame
            rig.Host.RunFrame();
        }
        // Six frames make 0.6 s and so 48 degrees; a Play that restarted the clip would leave it
        // at 8. Once the clip has run out the same call does restart it, which gives the 8 below.
        Assert.Equal(48f, rig.HeadYaw, 1);
        rig.Host.RunFrames(10);
        Assert.False(player.IsPlaying("Sweep"));
        player.Play("Sweep");
        rig.Host.RunFrame();
        Assert.Equal(8f, rig.HeadYaw, 1);
    }

    [Fact]
    public void ClipSpeedChangesTakeEffectWhilePlaying()
    {
        var (rig, player) = Make(frameSeconds: 0.1f);
        ClipState sweep = player.AddClip(AnimationRig.Sweep("Sweep", 80f));
        player.Play("Sweep");
        rig.Host.RunFrames(2);
        // The new speed applies from here on. If it also scaled the time already played, the
        // result would be 0.6 s and 48 degrees.
        sweep.Speed = 1.5f;
        rig.Host.RunFrames(2);
        Assert.Equal(40f, rig.HeadYaw, 1); // 0.2 s + 0.3 s of clip
    }

    [Fact]
    public void StopHoldsThePoseAndNothingPlays()
    {
        var (rig, player) = Make();
        player.AddClip(AnimationRig.Sweep("Sweep", 80f));
        player.Play("Sweep");
        rig.Host.RunFrames(20);
        float yaw = rig.HeadYaw;
        player.Stop();
        rig.Host.RunFrames(20);
        Assert.False(player.IsPlaying());
        // Compared without tolerance: a stopped player must leave the pose untouched, not write a
        // nearly equal one.
        Assert.Equal(yaw, rig.HeadYaw);
    }

    [Fact]
    public void AHigherLayerPlaysOverTheLowerWhichShowsThroughWhereItDoesNotReach()
    {
        var (rig, player) = Make(frameSeconds: 0.1f);
        var wag = new PoseClip("Wag");
        wag.Joint("Body/Tail").Euler(0f, 0f, 0f, 0f).Euler(1f, 0f, 50f, 0f);
        // Wag turns the head too, so the shout has a lower pose to fade in from and the head has
        // one to return to.
        wag.Joint("Body/Head").Euler(0f, 0f, 10f, 0f);
        player.AddClip(wag);
        ClipState shout = player.AddClip(AnimationRig.Hold("Shout", 70f, 2f, wrap: ClipWrap.Once));
        shout.Layer = 1;

        player.Play("Wag");
        // Shout is on another layer, so fading it in does not fade Wag out.
        player.CrossFade("Shout", 0.2f);
        rig.Host.RunFrame();
        Assert.Equal(40f, rig.HeadYaw, 0); // halfway from the wag's 10 to the shout's 70
        rig.Host.RunFrames(4);
        Assert.Equal(70f, rig.HeadYaw, 1);
        // Shout has no key for the tail, so Wag shows there: 0.5 s of its sweep, half of 50
        // degrees.
        Assert.Equal(25f, Maths.DeltaAngle(0f, Maths.ToEuler(rig.Tail.Transform.LocalRotation).Y), 1);
        Assert.True(player.IsPlaying("Wag"));
        Assert.True(player.IsPlaying("Shout"));
        rig.Host.RunFrames(6); // the shout has played once: the wag has the head again
        Assert.False(player.IsPlaying("Shout"));
        Assert.Equal(10f, rig.HeadYaw, 1);
    }

    [Fact]
    public void UnknownClipIsLoggedAndNothingChanges()
    {
        using var log = new LogCapture();
        var (rig, player) = Make();
        player.Play("Idle");
        Assert.False(player.Play("Fly"));
        Assert.False(player.CrossFade("Fly", 0.3f));
        Assert.True(player.IsPlaying("Idle"));
        // Play and CrossFade each log the unknown name, so a repeated mistake is reported again.
        Assert.Equal(2, log.Count("no clip \"Fly\""));
    }

    [Fact]
    public void ACopyHasItsOwnClipSettings()
    {
        var (rig, player) = Make();
        SceneObject copy = SceneObject.Copy(rig.Root);
        var other = copy.FindChild("Model")!.GetComponent<ClipPlayer>()!;
        other.GetState("Walk")!.Speed = 1.5f;
        Assert.Equal(1f, player.GetState("Walk")!.Speed);
        Assert.Equal(2, other.Clips.Count);
        other.Play("Walk");
        rig.Host.RunFrame();
        Assert.False(player.IsPlaying());
        Assert.Equal(3f, copy.FindChild("Model/Body/Head")!.Transform.LocalPosition.Y, 3);
        // Height 1 is the rig's starting pose: playing Walk on the copy has not moved the
        // original's head.
        Assert.Equal(1f, rig.Head.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void MissingJointIsLoggedOnceAndTheRestStillMoves()
    {
        using var log = new LogCapture();
        var (rig, player) = Make(frameSeconds: 0.25f);
        var clip = AnimationRig.Sweep("Sweep", 80f);
        clip.Joint("Body/Wing").Euler(0f, 0f, 30f, 0f);
        player.AddClip(clip);
        player.Play("Sweep");
        rig.Host.RunFrames(2);
        // Leaving the clip and coming back to it must not log the missing joint a second time.
        player.Play("Idle");
        player.Play("Sweep");
        rig.Host.RunFrames(2);
        Assert.Equal(1, log.Count("\"Body/Wing\", which is not under this object"));
        Assert.NotEqual(0f, rig.HeadYaw);
    }
}

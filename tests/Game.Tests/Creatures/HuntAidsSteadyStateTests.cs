using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Play;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Creatures;

/// <summary>
/// The hunt's aids run every frame of a hunt, so once the ground's batches have all been used and refilled, a
/// frame of them makes no garbage: a wounded dinosaur running and bleeding, marks laid every frame, a bite and
/// a growl told to the captions, the arc and the compass, and hits to the marker.
/// </summary>
[Collection(CreatureCollection.Name)]
public class HuntAidsSteadyStateTests
{
    [Fact]
    public void The_tracks_captions_compass_and_hit_marker_allocate_nothing_frame_to_frame_once_warm()
    {
        var f = new HuntFixture();
        Tracks tracks = new SceneObject("Tracks").AddComponent<Tracks>();
        SceneObject hud = InterfaceBuilder.ScreenCanvas("HUD").SceneObject;
        HuntAidsInterface.Build(hud).Bind(hud, f.Camera.GetComponent<Camera>()!);
        // far off, so it is still running (and bleeding) towards the camera when the count is taken
        AttackingAI dino = f.SpawnTarget(new Vector3(0f, 0f, 140f));
        f.Frames(1);
        dino.currentHealth = dino.maxHealth * 0.3f;

        HuntEvents events = f.Runtime.GetSystem<HuntEvents>();
        var random = new GameRandom(3);
        // the sounds come from a dozen places about the player, as a herd's would: each bearing's line is made once
        var places = new Vector3[12];
        for (int i = 0; i < places.Length; i++) places[i] = new Vector3(random.Range(-40f, 40f), 0f, random.Range(-100f, -20f));
        MarkKind[] kinds = { MarkKind.Blood, MarkKind.ThreeToed, MarkKind.Round };
        int frame = 0;
        void Frame()
        {
            frame++;
            tracks.Lay(kinds[frame % 3], new Vector3(random.Range(-40f, 40f), 0f, random.Range(-100f, -20f)), random.Range(0f, 360f), 0.6f);
            Vector3 at = places[frame % places.Length];
            events.Heard(new SoundCue(frame % 2 == 0 ? SoundCueKind.Bite : SoundCueKind.Growl, at, "T-Rex"));
            if (frame % 20 == 0) events.Struck(new CreatureHit(at, 40f, frame % 40 == 0, HitSource.Bullet));
            f.Camera.Transform.Rotation = Maths.Euler(0f, frame * 0.7f, 0f);
            f.Frames(1);
        }

        // every batch of every kind filled, emptied and filled again; every caption and arc made once
        for (int i = 0; i < 900; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(dino.IsDead);
        Assert.True(tracks.Count > Tracks.MaxMarks / 4, $"only {tracks.Count} marks: the frames measured laid too few to count");
        var marks = new List<TrackMark>();
        tracks.CopyMarks(marks);
        Assert.Contains(marks, m => m.Kind == MarkKind.Blood && Vector3.Distance(m.At, dino.Transform.Position) < 30f);
    }
}

using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Creatures;

/// <summary>The marks the dinosaurs leave: blood along a wounded one's path, prints of each one's feet, their fading and their cap.</summary>
[Collection(CreatureCollection.Name)]
public class TracksTests
{
    private static Tracks AddTracks() => new SceneObject("Tracks").AddComponent<Tracks>();

    private static List<TrackMark> Marks(Tracks tracks, MarkKind? kind = null)
    {
        var all = new List<TrackMark>();
        tracks.CopyMarks(all);
        return all.Where(m => kind == null || m.Kind == kind).OrderBy(m => m.Made).ToList();
    }

    /// <summary>A target dinosaur wounded to <paramref name="share"/> of its health: it charges the camera from far off, leaving its marks.</summary>
    private static (HuntFixture f, Tracks tracks, AttackingAI dino, List<Vector3> path) WoundedRun(float share, string species = "T-Rex", float seconds = 8f)
    {
        var f = new HuntFixture();
        Tracks tracks = AddTracks();
        AttackingAI dino = f.SpawnTarget(new Vector3(0f, 0f, 60f), species);
        f.Frames(1);
        dino.currentHealth = dino.maxHealth * share;
        var path = new List<Vector3>();
        for (int i = 0; i < (int)(seconds / HuntFixture.FrameSeconds); i++)
        {
            f.Frames(1);
            path.Add(dino.Transform.Position);
        }
        return (f, tracks, dino, path);
    }

    private static float DistanceToPath(Vector3 p, List<Vector3> path)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (int i = 1; i < path.Count; i++)
        {
            var a = new Vector2(path[i - 1].X, path[i - 1].Z);
            var b = new Vector2(path[i].X, path[i].Z);
            Vector2 ab = b - a;
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    [Fact]
    public void Filling_every_batch_of_every_kind_for_the_first_time_allocates_nothing()
    {
        var f = new HuntFixture();
        // the scenery's batches, as many as a hunt has: the renderer's list of batches has room for the marks' too
        var scenery = new SceneObject("Scenery");
        for (int i = 0; i < 40; i++)
        {
            PropBatch ferns = new SceneObject("Ferns", scenery).AddComponent<PropBatch>();
            ferns.Mesh = MeshBuilder.Plane(1f, 1f);
            ferns.Add(new Vector3(i, 0f, -10f));
        }
        Tracks tracks = AddTracks();
        f.Frames(1);
        MarkKind[] kinds = { MarkKind.Blood, MarkKind.ThreeToed, MarkKind.Round };
        long before = GC.GetAllocatedBytesForCurrentThread();
        // a kind's batches fill one after the other: 18 marks a frame for 48 frames fills all of them, and each is drawn
        for (int frame = 0; frame < Tracks.MaxMarks / 18; frame++)
        {
            for (int i = 0; i < 18; i++) tracks.Lay(kinds[i % 3], new Vector3(frame, 0f, i), 0f, 0.6f);
            f.Frames(1);
        }
        f.Frames(30); // the last marks are drawn
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Tracks.MaxMarks, tracks.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_wounded_dinosaurs_blood_lies_along_its_path_and_points_back_the_way_it_came()
    {
        var (_, tracks, dino, path) = WoundedRun(0.5f);
        List<TrackMark> blood = Marks(tracks, MarkKind.Blood);
        float walked = Vector3.Distance(path[0], path[^1]);
        Assert.True(walked > 20f, $"the wounded dinosaur did not run ({walked:F1} m)");
        Assert.True(blood.Count >= 8, $"only {blood.Count} drops of blood over {walked:F0} m");
        CreatureSigns signs = dino.GetComponent<CreatureSigns>()!;
        // every drop fell about the line the dinosaur ran along
        Assert.All(blood, b => Assert.True(DistanceToPath(b.At, path) < signs.gauge * 1.5f + 0.1f, $"a drop at {b.At} lies off the path"));
        // the oldest drop is back where it came from, the newest where it is: the trail leads from the one to the other
        TrackMark oldest = blood[0], newest = blood[^1];
        Vector3 ran = path[^1] - path[0];
        Vector3 trail = newest.At - oldest.At;
        Assert.True(Vector3.Dot(Vector3.Normalize(trail with { Y = 0f }), Vector3.Normalize(ran with { Y = 0f })) > 0.8f,
            $"the trail runs {trail} while the dinosaur ran {ran}");
        Assert.True(Vector3.Distance(newest.At, dino.Transform.Position) < Vector3.Distance(oldest.At, dino.Transform.Position));
        for (int i = 1; i < blood.Count; i++)
            Assert.True(Vector3.Distance(blood[i].At, path[0]) > Vector3.Distance(blood[i - 1].At, path[0]) - 3f,
                "a later drop lies much nearer the trail's start than an earlier one");
    }

    [Fact]
    public void A_heavier_wound_leaves_more_blood_and_larger_drops_over_the_same_run()
    {
        var (_, light, _, lightPath) = WoundedRun(0.85f);
        var (_, heavy, _, heavyPath) = WoundedRun(0.2f);
        List<TrackMark> a = Marks(light, MarkKind.Blood), b = Marks(heavy, MarkKind.Blood);
        float perMetreLight = a.Count / Vector3.Distance(lightPath[0], lightPath[^1]);
        float perMetreHeavy = b.Count / Vector3.Distance(heavyPath[0], heavyPath[^1]);
        Assert.True(perMetreHeavy > perMetreLight * 1.5f, $"{perMetreHeavy:F2} drops a metre for the heavy wound, {perMetreLight:F2} for the light one");
        Assert.True(b.Average(m => m.Size) > a.Average(m => m.Size));
    }

    [Fact]
    public void An_unhurt_dinosaur_leaves_prints_but_no_blood()
    {
        var (_, tracks, _, _) = WoundedRun(1f);
        // unhurt and not alerted it walks its round: prints, and no blood at all
        Assert.Empty(Marks(tracks, MarkKind.Blood));
        Assert.NotEmpty(Marks(tracks, MarkKind.ThreeToed));
    }

    public static TheoryData<string, MarkKind> Feet => new()
    {
        { "T-Rex", MarkKind.ThreeToed },
        { "Velociraptor", MarkKind.ThreeToed },
        { "Triceratops", MarkKind.Round },
        { "Apatosaurus", MarkKind.Round },
    };

    [Theory]
    [MemberData(nameof(Feet))]
    public void Each_dinosaur_leaves_prints_of_its_own_shape_and_size_a_stride_apart_on_alternate_feet(string species, MarkKind shape)
    {
        var (_, tracks, dino, path) = WoundedRun(0.6f, species, seconds: 6f);
        CreatureSigns signs = dino.GetComponent<CreatureSigns>()!;
        Assert.Equal(shape, signs.print);
        List<TrackMark> prints = Marks(tracks, shape);
        Assert.True(prints.Count >= 4, $"{species} left {prints.Count} prints");
        Assert.All(prints, p => Assert.Equal(signs.printSize, p.Size));
        Assert.Empty(Marks(tracks, shape == MarkKind.Round ? MarkKind.ThreeToed : MarkKind.Round));
        // the walked length between the first and the last print is a stride for each
        float walked = Vector3.Distance(prints[0].At, prints[^1].At);
        Assert.InRange(walked / (prints.Count - 1), signs.stride * 0.7f, signs.stride * 1.3f);
        // left, right, left: each print on the other side of the path from the one before
        for (int i = 1; i < prints.Count - 1; i++)
        {
            Vector3 along = Vector3.Normalize(prints[i + 1].At - prints[i - 1].At);
            float side = Vector3.Cross(along, prints[i].At - prints[i - 1].At).Y;
            float next = Vector3.Cross(along, prints[i + 1].At - prints[i].At).Y;
            Assert.True(side * next < 0f, $"prints {i - 1} to {i + 1} of {species} do not alternate");
        }
        // a bigger animal's prints are bigger and farther apart
        if (species == "Velociraptor") Assert.True(signs.printSize < 0.4f && signs.stride < 1.5f);
        if (species == "T-Rex") Assert.True(signs.printSize > 0.6f && signs.stride > 2f);
    }

    [Fact]
    public void Marks_stay_whole_then_fade_and_go_after_their_lifetime()
    {
        var f = new HuntFixture();
        Tracks tracks = AddTracks();
        f.Frames(1);
        float made = f.Runtime.Clock.Time;
        tracks.Lay(MarkKind.Blood, new Vector3(1f, 0f, 1f), 0f, 0.5f);
        tracks.Lay(MarkKind.ThreeToed, new Vector3(2f, 0f, 1f), 0f, 0.5f);
        f.Seconds(Tracks.PrintSeconds - Tracks.FadeSeconds - 1f);
        Assert.Equal(2, tracks.Count);
        Assert.Equal(1f, tracks.DrawnVisibility(MarkKind.ThreeToed, made), 3);
        f.Seconds(Tracks.FadeSeconds * 0.5f);
        float fading = tracks.DrawnVisibility(MarkKind.ThreeToed, made);
        Assert.InRange(fading, 0.2f, 0.8f);
        Assert.Equal(1f, tracks.DrawnVisibility(MarkKind.Blood, made), 3); // blood lasts longer than a print
        f.Seconds(Tracks.FadeSeconds * 0.5f + 1f);
        Assert.Equal(1, tracks.Count);
        Assert.Single(Marks(tracks, MarkKind.Blood));
        f.Seconds(Tracks.BloodSeconds - Tracks.PrintSeconds + 1f);
        Assert.Equal(0, tracks.Count);
        Assert.All(tracks.SceneObject.GetComponentsInChildren<PropBatch>(includeInactive: true), b => Assert.Equal(0, b.Count));
    }

    [Fact]
    public void Marks_lie_on_the_ground_under_them_and_are_drawn_as_one_batch_each_age()
    {
        var f = new HuntFixture();
        Tracks tracks = AddTracks();
        tracks.ground = Heightfield.FromFunction(65, 65, 1f, new Vector3(-32f, 0f, -32f), (x, z) => 0.2f * x + 0.1f * z);
        f.Frames(1);
        for (int i = 0; i < 10; i++) tracks.Lay(MarkKind.Round, new Vector3(i, 50f, 2f), 0f, 0.8f);
        Assert.All(Marks(tracks), m => Assert.Equal(0.2f * m.At.X + 0.2f, m.At.Y, 3));
        f.Seconds(Tracks.UploadEvery + 0.05f);
        List<PropBatch> drawn = tracks.SceneObject.GetComponentsInChildren<PropBatch>().Where(b => b.Count > 0).ToList();
        PropBatch batch = Assert.Single(drawn);
        Assert.Equal(10, batch.Count);
        Assert.True(batch.Material!.Transparent && batch.Material.Texture != null);
        Assert.Equal(Tracks.DrawDistance, batch.DrawDistance);
        // each decal is tilted to the slope: its up is the ground's normal, lifted a little off it
        Vector3 up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, batch.Placements[0]));
        Assert.True(Vector3.Dot(up, tracks.ground.NormalAt(0f, 2f)) > 0.999f);
        Assert.True(batch.Placements[0].Translation.Y > 0.2f);
    }

    [Fact]
    public void However_long_the_hunt_the_marks_stay_under_their_cap_and_the_newest_are_kept()
    {
        var f = new HuntFixture();
        Tracks tracks = AddTracks();
        f.Frames(1);
        var random = new GameRandom(5);
        int most = 0;
        MarkKind[] kinds = { MarkKind.Blood, MarkKind.ThreeToed, MarkKind.Round };
        // far more marks than a level's dinosaurs make: ten a frame for three minutes
        for (int frame = 0; frame < 180 * 60; frame++)
        {
            for (int i = 0; i < 10; i++)
                tracks.Lay(kinds[i % 3], new Vector3(random.Range(-50f, 50f), 0f, random.Range(-50f, 50f)), 0f, 0.5f);
            f.Frames(1);
            most = Math.Max(most, tracks.Count);
        }
        Assert.True(most <= Tracks.MaxMarks, $"{most} marks on the ground at once");
        Assert.True(tracks.Count > Tracks.MaxMarks / 2, "the cap emptied the ground");
        float now = f.Runtime.Clock.Time;
        // the last frame's marks are among those kept
        Assert.Equal(10, Marks(tracks).Count(m => m.Made >= now - HuntFixture.FrameSeconds * 1.5f));
        Assert.All(Marks(tracks), m => Assert.True(now - m.Made <= Tracks.BloodSeconds));
    }

    [Fact]
    public void Marks_nothing_can_place_are_refused()
    {
        var f = new HuntFixture();
        Tracks tracks = AddTracks();
        f.Frames(1);
        tracks.Lay(MarkKind.Blood, new Vector3(float.NaN, 0f, 0f), 0f, 0.5f);
        tracks.Lay(MarkKind.Blood, Vector3.Zero, 0f, 0f);
        tracks.Lay(MarkKind.Blood, Vector3.Zero, 0f, float.NaN);
        Assert.Equal(0, tracks.Count);
    }
}

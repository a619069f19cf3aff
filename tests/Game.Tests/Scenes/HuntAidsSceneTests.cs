/*
 * Runs the jungle and desert scenes headless on a store prepared for each test, and checks the
 * layout of the levels, the difficulty, the hints and the result of a win. Built does the common
 * work: it resets the statics, seeds the store, opens the scene and keeps the log. Tests of layout
 * and difficulty read the scene straight after that; tests of the hunt itself ask for the
 * auto-hunt and call StartHunt first.
 */
using System.Numerics;
using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Scenes;
using Quarry.Game.Tests.Hunt;

namespace Quarry.Game.Tests.Scenes;

/// <summary>
/// The real hunt scenes with the aids that make the hunt one of skill: targets out of sight in a different
/// direction each level, the difficulty's clock and bite, the first hunt's hints, and a won hunt's breakdown
/// and trophies.
/// </summary>
[Collection(HuntCollection.Name)]
public class HuntAidsSceneTests
{
    public static TheoryData<string> Scenes => new() { SceneNames.Jungle, SceneNames.Desert };

    private static HuntSceneDesign Design(string scene) => scene == SceneNames.Jungle ? new JungleScene() : new DesertScene();

    /// <summary>A hunt scene as the play command opens it on a store that <paramref name="seed"/> prepares, with its log kept.</summary>
    private sealed class Built : IDisposable
    {
        private readonly List<(Log.Level level, string text)> _log = new();

        /// <summary>
        /// The order matters. The log is listened to before the host exists, so that errors from
        /// building the scene are kept; the store is seeded before the level is chosen and the
        /// scene loaded, since both work from it; and the manager can be found only once the scene
        /// is there. The fixed seed and a folder of its own keep one run from differing from the
        /// next.
        /// </summary>
        public Built(string scene, int level = 1, bool autoHunt = false, Action<SettingsStore>? seed = null)
        {
            HuntFixture.ResetStatics();
            Log.Written += Keep;
            Host = new HeadlessHost(new RuntimeOptions
            {
                Seed = 3,
                DataFolder = Path.Combine(Path.GetTempPath(), "quarry-aids-tests", Guid.NewGuid().ToString("N")),
            });
            seed?.Invoke(Host.Runtime.Store);
            JungleScene.Register(Host.Runtime, new HuntAids { AutoHunt = autoHunt }.ToOptions());
            DesertScene.Register(Host.Runtime, new HuntAids { AutoHunt = autoHunt }.ToOptions());
            Assert.Equal(scene, HuntChoice.Prepare(Host.Runtime.Store, scene, level));
            Host.Runtime.Scenes.Load(scene);
            Host.RunFrame();
            Gm = SceneObject.Find("GameManager")!.GetComponent<GameManager>()!;
        }

        public HeadlessHost Host { get; }
        public GameManager Gm { get; }
        /// <summary>
        /// Filters the log anew at each reading, so it includes whatever was written up to then.
        /// </summary>
        public IEnumerable<string> Errors => _log.Where(l => l.level == Log.Level.Error).Select(l => l.text);

        /// <summary>Runs the cut-scene to its hunt button (pressed by the auto-hunt) and the hunt's first frames.</summary>
        public void StartHunt()
        {
            Assert.True(Host.RunUntil(() => Gm.GamePanel!.ActiveSelf, 2000), "the hunt did not start");
            Host.RunFrames(5);
        }

        private void Keep(Log.Level level, string text)
        {
            // The lock keeps the list whole if lines are written from more than one thread.
            lock (_log) _log.Add((level, text));
        }

        /// <summary>
        /// Log.Written is static and would otherwise keep this object alive and go on filling its
        /// list with later tests' lines.
        /// </summary>
        public void Dispose() => Log.Written -= Keep;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_levels_targets_start_out_of_sight_off_to_one_side_and_the_side_changes_from_level_to_level(string scene)
    {
        using var built = new Built(scene);
        float hidden = HerdGround.HiddenDistance(built.Host.Runtime.GetSystem<RenderWorld>().Lighting);
        float viewEnd = built.Host.Runtime.GetSystem<RenderWorld>().Lighting.FogEnd;
        // The hiding distance must fall in the last part of the haze: with a fog end of 200 m,
        // between 120 and 200 m.
        Assert.InRange(hidden, 0.6f * viewEnd, viewEnd);
        float? lastSide = null;
        int sideChanges = 0;
        foreach (Levels level in built.Gm.levels)
        {
            string where = $"{scene} {level.levelName}";
            Vector3 start = level.playerPosition!.Transform.Position;
            var start2 = new Vector2(start.X, start.Z);
            Vector3 look = level.playerPosition.Transform.Forward;
            // X comes before Z, which gives a bearing clockwise from +Z: a look along +X is 90
            // degrees. The herd's bearing below is taken the same way, so the two can be compared.
            float facing = MathF.Atan2(look.X, look.Z) * Maths.Rad2Deg;
            Vector2 herd = Vector2.Zero;
            foreach (SceneObject w in level.dinoWaypoints)
            {
                var p = new Vector2(w.Transform.Position.X, w.Transform.Position.Z);
                Assert.True(Vector2.Distance(p, start2) >= hidden, $"{where}: {w.Name} is {Vector2.Distance(p, start2):F0} m from the start, in sight (the haze hides from {hidden:F0} m)");
                // Each waypoint adds its share, so after the loop this is the middle of the herd's
                // waypoints on the ground plane.
                herd += p / level.dinoWaypoints.Length;
            }
            // The turn from the first view to the herd. Its size says how far off to the side the
            // herd lies and its sign on which side.
            float side = Maths.DeltaAngle(facing, MathF.Atan2(herd.X - start2.X, herd.Y - start2.Y) * Maths.Rad2Deg);
            Assert.True(MathF.Abs(side) >= 40f, $"{where}: the herd lies {side:F0}° from the first view, as good as straight ahead");
            // The first level has nothing to compare with, so 15 levels give at most 14 changes;
            // the check after the loop would ask for 7 of them.
            if (lastSide is { } before && MathF.Sign(before) != MathF.Sign(side)) sideChanges++;
            lastSide = side;
        }
        Assert.True(sideChanges >= built.Gm.levels.Length / 2, $"the herds lie on the same side level after level ({sideChanges} changes)");
        Assert.DoesNotContain(built.Errors, e => e.Contains("hidden dinosaur waypoints", StringComparison.Ordinal));
    }

    /// <summary>
    /// The stored text, then the factor for the clock and the one for the bites. Null leaves the
    /// key unset, and a name that is no difficulty has to play as Normal.
    /// </summary>
    public static TheoryData<string?, float, float> DifficultyCases => new()
    {
        { null, 1f, 1f },
        { "Normal", 1f, 1f },
        { "Easy", 1.5f, 0.5f },
        { "Hard", 0.75f, 1.5f },
        { "Nightmare", 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(DifficultyCases))]
    public void The_difficulty_scales_every_levels_clock_and_the_bites_and_normal_is_the_game_as_made(string? stored, float clock, float bite)
    {
        using var built = new Built(SceneNames.Jungle, seed: s => { if (stored != null) s.SetString(StoreKeys.Difficulty, stored); });
        // Compared after rounding to whole numbers: a timer of 30 on Hard gives 22.5, which
        // MathF.Round takes to the even 22. The design's table and the built levels must be in the
        // same order.
        for (int i = 0; i < JungleScene.LevelTable.Length; i++)
            Assert.Equal(MathF.Round(JungleScene.LevelTable[i].Timer * clock), built.Gm.levels[i].levelTimer);
        Assert.Equal(bite, Difficulties.DamageScale(built.Gm.difficulty));
        // An unknown name is not passed over in silence: the log has to quote it. The known names
        // and an unset key must log no error at all.
        if (stored == "Nightmare") Assert.Contains(built.Errors, e => e.Contains("\"Nightmare\"", StringComparison.Ordinal));
        else Assert.Empty(built.Errors);
    }

    [Fact]
    public void The_first_hunt_shows_where_the_dinosaurs_are_then_how_to_scope_and_a_later_hunt_shows_none()
    {
        using (var built = new Built(SceneNames.Jungle, autoHunt: true))
        {
            built.StartHunt();
            HuntHints hints = built.Gm.GamePanel!.GetComponent<HuntHints>()!;
            // a hunt left before its first hint keeps the hints for the next
            Assert.Equal(0, built.Host.Runtime.Store.GetInt(StoreKeys.HintsShown));
            Assert.True(built.Host.RunUntil(() => hints.Showing != null, 300), "no hint came");
            // Only the start is compared, because the side named at the end depends on where the
            // herd lies.
            Assert.StartsWith("THE DINOSAURS ARE OUT OF SIGHT TO THE ", hints.Showing);
            // The mark is stored once the first hint is up, which is why it was still 0 just after
            // the start.
            Assert.Equal(1, built.Host.Runtime.Store.GetInt(StoreKeys.HintsShown));
            Assert.True(built.Host.RunUntil(() => hints.Showing == "HOLD THE RIGHT MOUSE BUTTON TO LOOK THROUGH THE SCOPE", 60 * 20), "the scope's hint did not come");
            // an empty magazine with rounds in reserve: the reload's hint
            WeaponBehaviour weapon = built.Gm.playerCharacter!.weaponManager!.Current!;
            // Emptied by hand, as no shooting is needed to bring the hint up.
            weapon.bulletsLeft = 0;
            Assert.True(built.Host.RunUntil(() => hints.Showing == "PRESS R TO RELOAD", 60 * 20), "the reload's hint did not come");
        }
        using var later = new Built(SceneNames.Jungle, autoHunt: true, seed: s => s.SetInt(StoreKeys.HintsShown, 1));
        later.StartHunt();
        HuntHints none = later.Gm.GamePanel!.GetComponent<HuntHints>()!;
        // Twice the 300 frames within which the first hint had to appear above.
        later.Host.RunFrames(60 * 10);
        Assert.Null(none.Showing);
        Assert.False(none.Enabled);
    }

    [Fact]
    public void A_player_who_has_won_a_level_before_is_shown_no_hints()
    {
        // An open level 2 stands for a won level 1. The mark for shown hints is left unset and
        // must still be 0 at the end, so it is the progress that keeps the hints away.
        using var built = new Built(SceneNames.Jungle, autoHunt: true, seed: s => s.SetInt(GameCatalogue.Species[0].LevelKey(2), 1));
        built.StartHunt();
        HuntHints hints = built.Gm.GamePanel!.GetComponent<HuntHints>()!;
        built.Host.RunFrames(60 * 10);
        Assert.Null(hints.Showing);
        Assert.False(hints.Enabled);
        Assert.Equal(0, built.Host.Runtime.Store.GetInt(StoreKeys.HintsShown));
    }

    [Fact]
    public void A_won_hunt_shows_its_breakdown_beside_the_complete_panels_lines_and_keeps_its_trophies()
    {
        using var built = new Built(SceneNames.Jungle, autoHunt: true, seed: s => Difficulties.Write(s, Difficulty.Hard));
        built.StartHunt();
        GameManager gm = built.Gm;
        HitRules rules = built.Host.Runtime.GetSystem<HitRules>();
        // a rifle: the sniper would leave the last dinosaur to the bullet camera
        WeaponBehaviour weapon = gm.Player!.GetComponentsInChildren<WeaponBehaviour>(includeInactive: true)
            .First(w => !w.isSniper && !w.isMelee && !w.firesArrows);
        // The hunt runs for 180 frames before the first shot, which gives the fastest win below
        // its lower bound of 3.
        built.Host.RunFrames(60 * 3);
        // two misses, then a head shot each: every target falls
        rules.ShotFired(weapon);
        rules.ShotFired(weapon);
        // Goes over a copy, so that the loop stands even if a fall changes the list.
        foreach (AttackingAI dino in gm.dinos.ToList())
        {
            rules.ShotFired(weapon);
            BoxCollider head = dino.dinoColliders[1];
            // The collider's centre is in its own space and the hit needs a point in the world,
            // hence TransformPoint.
            rules.Dispatch(new ShotHit(weapon, head, head.Transform.TransformPoint(head.Centre), Vector3.UnitY, 120f, false));
            built.Host.RunFrames(2);
        }
        Assert.True(built.Host.RunUntil(() => gm.CompletePanel!.ActiveSelf, 60 * 10), "the complete panel did not come");
        built.Host.RunFrames(2);

        var card = gm.CompletePanel!.GetComponentInChildren<ScoreBreakdown>()!;
        string[] labels = card.labels!.Content.Split('\n'), figures = card.figures!.Content.Split('\n');
        Assert.Equal(labels.Length, figures.Length);
        // Labels and figures are two texts matched line by line, so the row of a label gives its
        // figure. A label that is missing gives -1 and the lookup throws.
        string Figure(string label) => figures[Array.IndexOf(labels, label)];
        // One shot for each dinosaur and the two misses. Three dinosaurs would give 5 shots, 3
        // hits, "3 / 0" kills and a score of 120.
        int shots = gm.dinos.Count + 2;
        Assert.Equal(shots.ToString(), Figure("SHOTS FIRED"));
        Assert.Equal(gm.TotalAnimal.ToString(), Figure("HITS"));
        Assert.Equal($"{gm.TotalAnimal} / 0", Figure("HEAD / BODY KILLS"));
        Assert.Equal(gm.Score.ToString(), Figure("SCORE"));
        // 40 a head shot, the same on Hard: the difficulty does not raise the score.
        Assert.Equal(gm.TotalAnimal * 40, gm.Score);
        Assert.Contains($"  {gm.TotalAnimal} HEAD SHOTS x 40", labels);
        // the panel's own lines are as they were
        Assert.Equal(EndPanels.ResultLine("Your score :", EndPanels.CompleteGap, gm.Score), gm.ScoreTextLComplete!.Content);

        Trophy t = TrophyRecords.Read(built.Host.Runtime.Store, GameCatalogue.FindSpecies("T-Rex")!, 15);
        Assert.Equal(gm.Score, t.BestScore);
        Assert.Equal(Difficulty.Hard, t.BestScoreDifficulty);
        Assert.Equal(Difficulty.Hard, t.FastestWinDifficulty);
        Assert.InRange(t.FastestWin!.Value, 3f, 20f);
        Assert.Equal(gm.TotalAnimal, t.Taken);
        // Level 1, and level 2 which this win has opened.
        Assert.Equal(2, t.LevelsOpen);
        Assert.True(t.LongestShot > 0f);
    }
}

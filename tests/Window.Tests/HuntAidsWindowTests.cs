using Quarry.Game;
using Quarry.Game.Catalogue;
using Quarry.Game.Scenes;

namespace Quarry.Window.Tests;

/// <summary>
/// The hunt's aids in the real window, in one staged hunt and the menu after it: a wounded dinosaur's caption,
/// its blood trail as it runs, the scope's rangefinder with the bullet camera's mark, the breakdown beside the
/// complete panel's lines, and, after a restart, the trophy room with the hunt's records kept. The staging
/// (--stage-trail) logs each step once it is on the screen and holds it until told to go on; the test waits on
/// those lines and on the hooks' reports.
/// </summary>
[Collection(WindowCollection.Name)]
public class HuntAidsWindowTests(VirtualScreen screen)
{
    /// <summary>Pixels of the rectangle whose colour <paramref name="match"/> accepts.</summary>
    private static int Count(Picture p, int x0, int y0, int x1, int y1, Func<(float r, float g, float b), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(p.At(x, y))) n++;
        return n;
    }

    /// <summary>The spread of the rectangle's brightness: 0 for one flat colour.</summary>
    private static double Detail(Picture p, int x0, int y0, int x1, int y1)
    {
        double sum = 0, sum2 = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = p.At(x, y);
                double v = (r + g + b) / 3.0;
                sum += v;
                sum2 += v * v;
                n++;
            }
        double mean = sum / n;
        return Math.Sqrt(Math.Max(0, sum2 / n - mean * mean));
    }

    /// <summary>The key that lets the staging go on from a state held for its picture.</summary>
    private static readonly string GoOn = Quarry.Developer.Scripted.TrailStage.GoOnKey.ToString();

    /// <summary>Waits for the staging's line of <paramref name="step"/> and returns it.</summary>
    private static string StageLine(LiveGame game, string step, int from)
    {
        string found = "";
        game.WaitForLine(l =>
        {
            if (!l.Contains("TrailStage: " + step + " at", StringComparison.Ordinal)) return false;
            found = l;
            return true;
        }, $"the staging's {step}", from);
        return found;
    }

    [InputFact]
    public void A_wounded_dinosaurs_caption_trail_and_range_the_breakdown_and_the_trophy_room_after_a_restart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "quarry-aids-window", Guid.NewGuid().ToString("N"));
        try
        {
            using (LiveGame game = LiveGame.Start(screen.Display, $"--scene {SceneNames.Jungle} --stage-trail", folder))
            {
                // the shot that wounds it: the dinosaur that heard it is captioned with its side
                string fled = StageLine(game, "Flee", 0);
                Assert.Contains("HEARD YOUR SHOT", fled);
                Picture caption = game.Shot("20-caption");
                // the captions are light letters outlined in black, low in the middle of the view
                int letters = Count(caption, 360, 500, 920, 610, c => c.r > 0.85f && c.g > 0.8f && c.b > 0.6f);
                Assert.True(letters > 150, $"no caption's letters low in the middle ({letters} pixels)");
                // the staging holds each picture's state until it is told the picture is taken
                game.Press(GoOn);

                // the player stands where the blood begins, looking down the trail after the dinosaur
                StageLine(game, "Fled", 0);
                Picture trail = game.Shot("21-blood-trail");
                int blood = Count(trail, 0, trail.Height / 2, trail.Width, trail.Height, c => c.r > 0.28f && c.r > 2.5f * c.g && c.r > 2.5f * c.b);
                Assert.True(blood > 40, $"no blood on the ground in front of the player ({blood} red pixels)");
                game.Press(GoOn);

                // through the scope: the range in green right of the cross, and the bullet camera's mark in gold under it
                string scoped = StageLine(game, "Scoped", 0);
                Assert.DoesNotContain("[error]", scoped);
                Picture scope = game.Shot("22-rangefinder");
                int range = Count(scope, 700, 380, 920, 420, c => c.g > 0.85f && c.r > 0.45f && c.r < 0.85f && c.b < 0.75f);
                int mark = Count(scope, 700, 420, 920, 458, c => c.r > 0.85f && c.g > 0.6f && c.g < 0.9f && c.b < 0.4f);
                Assert.True(range > 20, $"no range in the scope ({range} pixels)");
                Assert.True(mark > 20, $"no bullet camera's mark in the scope ({mark} pixels)");
                var (r, g, b) = scope.Mean(1180, 300, 1280, 400);
                Assert.True(r + g + b < 0.15f, "the scope's black round the glass is not there");

                // the level won (by the hooks: a shot of the player's own misses now and then on a loaded machine),
                // and the complete panel comes up with the breakdown beside its lines
                int before = game.LineCount;
                game.Press("F9");
                game.WaitFor(r => r.Shows("CompletePanel"), "the complete panel", before);
                Picture complete = game.Shot("23-breakdown");
                // the breakdown's column: the right of the wide card, where the game's own lines are not
                int text = Count(complete, 760, 280, 1160, 570, c => c.r > 0.8f && c.g > 0.8f && c.b > 0.75f);
                Assert.True(text > 400, $"the breakdown's column is empty ({text} pixels of text)");
                // closing saves: the won hunt's records are in the settings file the next start reads
                Assert.Equal(0, game.Close());
                string settings = Path.Combine(folder, "settings.json");
                using (var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settings)))
                {
                    System.Text.Json.JsonElement values = saved.RootElement.GetProperty("values");
                    int Stored(string record) => values.GetProperty(TrophyRecords.Key("T-Rex", record)).GetProperty("int").GetInt32();
                    // the won hunt's score (none: its kills were the hooks') is the best kept
                    Assert.Equal(0, Stored(TrophyRecords.BestScoreName));
                }
                Assert.Empty(game.GameErrors);
            }

            // a new start of the game: the trophy room shows the records kept
            using LiveGame again = LiveGame.Start(screen.Display, "--scene Menu --menu-panel TrophyPanel", folder);
            again.WaitForPanels("Menu", "TrophyPanel");
            Picture room = again.Shot("24-trophy-room");
            Assert.True(room.Detail() > 0.05, "the trophy room is flat");
            // the first card's turntable is filmed: its picture is not one flat colour
            Assert.True(Detail(room, 50, 135, 310, 240) > 0.02, "the first card's turntable shows nothing");
            Assert.Equal(0, again.Close());
            Assert.Empty(again.GameErrors);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}

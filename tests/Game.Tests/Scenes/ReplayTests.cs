using System.Globalization;
using System.Numerics;
using System.Text;
using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Language;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Scenes;
using Quarry.Game.Tests.Hunt;

namespace Quarry.Game.Tests.Scenes;

/// <summary>
/// A headless run is a replay: the same seed and the same input give the same game, frame for frame, however
/// fast the machine is. The real Jungle and Desert are built in the background (the fixed-step host builds a
/// fixed number of steps a frame), the player walks, turns and fires, and the record of the run is compared:
/// the frame each scene activated on, the clock, the random source's next draws and every creature's place.
/// </summary>
[Collection(SceneBuildCollection.Name)]
public class ReplayTests
{
    private const int Frames = 1000, DesertAt = 520;

    private static string Record(int seed)
    {
        HuntFixture.ResetStatics();
        MenuChoice.Next = false;
        MenuServices.Current = NoMenuServices.Instance;
        string folder = Path.Combine(Path.GetTempPath(), "quarry-replay-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new RuntimeOptions { Seed = seed, DataFolder = folder });
        try
        {
            Runtime runtime = host.Runtime;
            // the hunt as it was designed, Chinese mode: the objective typed before the hunt begins is its length
            GameStrings.For(runtime).Language = GameStrings.Chinese;
            runtime.Scenes.Register("Start", _ => { });
            HuntSceneOptions hunt = new HuntAids { AutoHunt = true }.ToOptions();
            JungleScene.Register(runtime, hunt);
            DesertScene.Register(runtime, hunt);
            runtime.Scenes.Load("Start");
            host.RunFrame();

            var record = new StringBuilder();
            string Number(float f) => f.ToString("R", CultureInfo.InvariantCulture);
            void Creatures(string when)
            {
                record.Append(when).Append(':');
                foreach (Behaviour c in SceneObject.FindComponents<AttackingAI>().Cast<Behaviour>()
                             .Concat(SceneObject.FindComponents<AttackingBeastAI>())
                             .Concat(SceneObject.FindComponents<SurvivalAI>())
                             .Concat(SceneObject.FindComponents<OtherAnimalAI>()))
                {
                    Vector3 p = c.Transform.Position;
                    record.Append(' ').Append(c.SceneObject.Name).Append('@').Append(Number(p.X)).Append(',').Append(Number(p.Y)).Append(',').Append(Number(p.Z));
                }
                record.AppendLine();
            }

            HuntChoice.Prepare(runtime.Store, SceneNames.Jungle);
            runtime.Scenes.LoadInBackground(SceneNames.Jungle);
            string active = "Start";
            for (int frame = 1; frame <= Frames; frame++)
            {
                // the player's input: walk, turn, look about, fire a few rounds
                if (frame == 420) host.Hold(Key.W);
                if (frame == 480) host.Release(Key.W);
                if (frame is > 430 and < 470) host.MoveMouse(new Vector2(3f, -1f));
                if (frame == 490) host.HoldMouse(MouseButton.Left);
                if (frame == 500) host.ReleaseMouse(MouseButton.Left);
                if (frame == DesertAt)
                {
                    Creatures("jungle");
                    HuntChoice.Prepare(runtime.Store, SceneNames.Desert);
                    runtime.Scenes.LoadInBackground(SceneNames.Desert);
                }
                host.RunFrame();
                if (runtime.Scenes.ActiveSceneName != active)
                {
                    active = runtime.Scenes.ActiveSceneName;
                    record.Append(active).Append(" active on frame ").Append(frame).AppendLine();
                }
            }
            Assert.True(active == SceneNames.Desert, "the desert never became active:\n" + record);
            Assert.True(GameManager.Instance is { GamePanel.ActiveSelf: true }, "the desert's hunt never began:\n" + record);
            Creatures("desert");
            record.Append("clock ").Append(Number(runtime.Clock.Time)).Append(" frame ").Append(runtime.Clock.FrameCount)
                  .Append(" kills ").Append(HuntState.AnimalKilled).Append(" score ").Append(GameManager.Instance!.Score).AppendLine();
            record.Append("draws");
            for (int i = 0; i < 4; i++) record.Append(' ').Append(runtime.Random.NextUInt());
            record.AppendLine();
            return record.ToString();
        }
        finally
        {
            host.Runtime.Shutdown();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_same_seed_and_input_replay_the_same_run_and_another_seed_does_not()
    {
        string first = Record(seed: 7);
        string again = Record(seed: 7);
        string other = Record(seed: 8);

        Assert.Contains("Jungle active on frame", first);
        Assert.Contains("Desert active on frame", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }
}

/*
 * Plays the scripted creature showcase on a headless host and checks its stages against the
 * script's own times. The scene is registered and loaded, then the clock is run in steps to just
 * before or just after each event, with HuntState, the hunt and its message text read in between.
 * Errors logged on the way are collected and must come to none.
 */
using Quarry.Developer.Scenes;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Language;
using Quarry.Game.Play;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Creatures;

[Collection(CreatureCollection.Name)]
public class CreatureShowcaseTests
{
    [Fact]
    public void The_showcase_parades_the_herd_then_a_charge_ends_in_a_head_shot_and_the_stegosaurus_falls_to_body_shots()
    {
        // Kills and head shots live in statics that outlast a host, so they are cleared before the
        // exact counts below.
        HuntFixture.ResetStatics();
        var host = new HeadlessHost();
        // the shot messages as they were designed: Chinese mode
        GameStrings.For(host.Runtime).Language = GameStrings.Chinese;
        CreatureShowcase.Register(host.Runtime);
        var errors = new List<string>();
        void Listen(Log.Level level, string line)
        {
            if (level == Log.Level.Error) errors.Add(line);
        }
        Log.Written += Listen;
        try
        {
            host.Runtime.Scenes.Load(SceneNames.Creatures);
            host.RunFrames(2);
            RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
            Assert.NotNull(world.MainCamera);
            foreach (MeshRenderer r in world.ActiveRenderers) Assert.Null(r.Mesh!.Problem());
            GameManager hunt = GameManager.Instance!;
            Assert.Equal(9, hunt.dinos.Count);
            // Nine dinosaurs with eight different names means that exactly one name is used twice.
            Assert.Equal(8, hunt.dinos.ConvertAll(d => d.SceneObject.Name).Distinct().Count());
            Assert.Equal(5, SceneObject.FindComponents<OtherAnimalAI>().Count);
            // The charger is found by its place as the last of the list, so the order in which the
            // scene adds its dinosaurs matters here.
            AttackingAI charger = hunt.dinos[^1];
            Text shot = hunt.shotText!;

            host.RunSeconds(CreatureShowcaseScript.ChargeAt - 1f);
            Assert.Equal(0, HuntState.AnimalKilled);
            Assert.All(hunt.dinos, d => Assert.NotEqual(AttackingAI.RunSpeed, d.agent!.Speed)); // a parade, not a charge

            // The clock stood 1 s before the charge, so this step ends 1 s before the head shot,
            // while the charger is still alive; the 1.1 s further down pass the shot by 0.1 s.
            host.RunSeconds(CreatureShowcaseScript.HeadShotAt - CreatureShowcaseScript.ChargeAt);
            Assert.True(charger.isHeardFire);
            Assert.True(hunt.playerCharacter!.hitPoints < hunt.playerCharacter.maxHitPoints, "it reached the camera and bit");
            host.RunSeconds(1.1f);
            Assert.Equal(1, HuntState.HeadShots);
            Assert.Equal("Death", charger.AnimNew!.CurrentStateName);
            Assert.True(shot.SceneObject.ActiveSelf);
            Assert.Equal("头部 射击 +40", shot.Content);

            host.RunSeconds(CreatureShowcaseScript.VolleyAt - CreatureShowcaseScript.HeadShotAt);
            Assert.Equal(1, HuntState.BodyShots);
            Assert.Equal("身体 射击 +20", shot.Content);
            Assert.Equal(2, HuntState.AnimalKilled);
            // One head at 40 and one body at 20.
            Assert.Equal(60, hunt.Score);
        }
        finally
        {
            // Log.Written is static: without this, a failed check would leave the listener
            // attached for later tests.
            Log.Written -= Listen;
        }
        Assert.Empty(errors);
    }
}

/*
 * Plays the game from start to restart in one process, on one data folder. Launch sets up a host
 * with the scenes registered; the test then moves by the same calls the buttons lead to and runs
 * frames until the awaited scene or panel is there. Each wait has a frame limit, so a step that
 * never comes fails with its own message. Progress passes from the first host to the second
 * through the folder alone.
 */
using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Scenes;
using Quarry.Game.Tests.Hunt;

namespace Quarry.Game.Tests.Scenes;

/// <summary>The whole game as a player meets it, headless: splash, menu, a hunt won, the next level waiting — and still there after a restart.</summary>
[Collection(SceneBuildCollection.Name)]
public class GameFlowTests
{
    private static HeadlessHost Launch(string folder)
    {
        // Static state outlives a host, so it is put back before each launch. Otherwise the second
        // launch could find level 2 open from memory and prove nothing about the disk.
        HuntFixture.ResetStatics();
        MenuChoice.Next = false;
        MenuServices.Current = NoMenuServices.Instance;
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder });
        LoadingScene.Register(host.Runtime);
        MenuScene.Register(host.Runtime);
        var hunt = new HuntAids { AutoHunt = true }.ToOptions();
        JungleScene.Register(host.Runtime, hunt);
        DesertScene.Register(host.Runtime, hunt);
        return host;
    }

    private static bool Interactable(SceneObject button) => button.GetComponent<Button>()!.Interactable;

    [Fact]
    public void From_the_splash_a_won_hunt_unlocks_the_next_level_which_the_menu_shows_and_keeps_after_a_restart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "quarry-flow-" + Guid.NewGuid().ToString("N"));
        try
        {
            HeadlessHost host = Launch(folder);
            host.Runtime.Scenes.Load(SceneNames.Loading);
            Assert.True(host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == SceneNames.Menu, 60 * 40), "the splash never led to the menu");

            // the first start chose the T-Rex; level 2 is still locked
            var levels = SceneObject.FindComponent<LevelSelection>()!;
            // The buttons are indexed from zero while SelectLevel counts from one, so index 1 is
            // level 2.
            Assert.False(Interactable(levels.T_RexLevel[1]));
            levels.SelectLevel(1);
            Assert.True(host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == SceneNames.Jungle, 60 * 40), "the level button never opened the hunt");
            Assert.True(host.RunUntil(() => GameManager.Instance is { GamePanel.ActiveSelf: true }, 60 * 40), "the hunt never began");

            // a test hook stands in for the shooting: the level's kills
            GameManager gm = GameManager.Instance!;
            // The kill count is set to the level's whole number of animals, and the game itself
            // has to notice it and complete the level in the frames that follow.
            HuntState.AnimalKilled = gm.TotalAnimal;
            Assert.True(host.RunUntil(() => gm.CompletePanel is { ActiveSelf: true }, 60 * 20), "the level was never completed");
            Assert.Equal(1, host.Runtime.Store.GetInt("BRL2"));

            // with the remote values at their defaults, "next" leads to the menu's level selection, level 2 open
            gm.Next();
            Assert.True(host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == SceneNames.Menu, 60 * 40), "next never led back to the menu");
            host.RunFrames(5);
            // Fetched again because the menu has been loaded anew; the component held from before
            // belongs to the earlier menu.
            levels = SceneObject.FindComponent<LevelSelection>()!;
            Assert.True(levels.SceneObject.GetComponent<MenuManager>()!.LevelSelectionPanel!.ActiveSelf, "the menu did not open on the level selection");
            Assert.True(Interactable(levels.T_RexLevel[1]), "level 2 is not open after the win");
            levels.SelectLevel(2);
            // The first hunt's manager is ruled out by name, since a reference left from it could
            // end the wait before the new hunt has begun.
            Assert.True(host.RunUntil(() => GameManager.Instance != null && GameManager.Instance != gm && GameManager.Instance.GamePanel is { ActiveSelf: true }, 60 * 40),
                "the next level never began");
            Assert.Equal(2, MenuChoice.Levelno);
            GameManager.Instance!.Menu();
            Assert.True(host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == SceneNames.Menu, 60 * 40), "the menu button never led back to the menu");
            host.RunFrames(5);
            Assert.True(Interactable(SceneObject.FindComponent<LevelSelection>()!.T_RexLevel[1]), "level 2 is not unlocked in the menu");
            // One win opens one level: level 2 was entered but not won, so level 3 stays locked.
            Assert.False(Interactable(SceneObject.FindComponent<LevelSelection>()!.T_RexLevel[2]));
            // The first host is shut down before the second opens the same folder.
            host.Runtime.Shutdown();

            // quit and start again: the progress is on the disk
            HeadlessHost again = Launch(folder);
            again.Runtime.Scenes.Load(SceneNames.Menu);
            Assert.True(again.RunUntil(() => again.Runtime.Scenes.ActiveSceneName == SceneNames.Menu, 60 * 20));
            again.RunFrames(5);
            Assert.True(Interactable(SceneObject.FindComponent<LevelSelection>()!.T_RexLevel[1]), "level 2 was not kept across a restart");
            again.Runtime.Shutdown();
        }
        finally
        {
            // Runs on failure too. The folder may not exist yet if the launch itself failed.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}

/*
 * Changes the language while the game runs and checks that texts built in code follow it.
 * TestLanguage.Choose adds a small table to the runtime's Strings and makes it current; a key
 * missing there is read from English. Each test reads the English text, chooses the language and
 * reads again, after a frame where the component rewrites its text in its own time. The hunt aids
 * are tested in a HuntFixture and the trophy room in a MenuWorld, so they form two classes in
 * separate collections.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Language;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Scenes;
using Quarry.Game.Tests.Creatures;
using Quarry.Game.Tests.Menus;

namespace Quarry.Game.Tests.Language;

/// <summary>
/// A language of the tests' own, with a few of the hunt aids' and the trophy room's texts and none of the
/// rest: the texts those features build in code read it once the language changes, and the keys it lacks read
/// from English, as every other text of the game does.
/// </summary>
internal static class TestLanguage
{
    public const string Code = "xx";

    /// <summary>
    /// Works on the Strings of the given runtime and returns it, so that a test can change the
    /// language again. The table leaves keys out on purpose: the tests need texts that fall back to
    /// English beside those that do not.
    /// </summary>
    public static Strings Choose(Runtime runtime)
    {
        Strings strings = GameStrings.For(runtime);
        strings.Add(Code, StringTable.Parse("""
            {
              "captions.roar": "{0} RUGIT",
              "captions.left": "<- {0}",
              "captions.someone": "UN DINOSAURE",
              "compass.roar": "RUGISSEMENT",
              "compass.n": "NORD",
              "breakdown.shots": "TIRS",
              "breakdown.score": "TOTAL",
              "trophy.best.score": "MEILLEUR SCORE",
              "trophy.hunting.on": "CHASSE EN {0}",
              "difficulty.normal": "MOYEN",
              "difficulty.hard": "DIFFICILE",
              "offer.easy.title": "NOUVEAU ICI ?"
            }
            """, "xx.json"));
        // The table is added first, so the language has its texts from the moment it becomes
        // current.
        strings.Language = Code;
        return strings;
    }
}

[Collection(CreatureCollection.Name)]
public class HuntAidsFollowTheLanguageTests
{
    [Fact]
    public void Captions_are_made_again_in_the_language_chosen_and_a_text_it_lacks_reads_from_English()
    {
        var f = new HuntFixture();
        Canvas hud = InterfaceBuilder.ScreenCanvas("Aids");
        var captions = hud.SceneObject.AddComponent<Captions>();
        captions.lines = [InterfaceBuilder.Text(hud.SceneObject, "Caption", "", 30f)];
        f.Frames(1);
        // The caption is put together from two texts: the sentence for the sound, with the name in
        // capitals, and the frame for the side, which adds the arrow.
        Assert.Equal("← T-REX ROARS", captions.Caption(SoundCueKind.Roar, Captions.Side.Left, "T-Rex"));

        Strings strings = TestLanguage.Choose(f.Runtime);
        Assert.Equal("<- T-REX RUGIT", captions.Caption(SoundCueKind.Roar, Captions.Side.Left, "T-Rex"));
        Assert.Equal("<- UN DINOSAURE BITES", captions.Caption(SoundCueKind.Bite, Captions.Side.Left, ""));
        // The table has neither the right side nor the charge, so the whole line stays English.
        Assert.Equal("T-REX CHARGES →", captions.Caption(SoundCueKind.Charge, Captions.Side.Right, "T-Rex"));

        // Going back must work as well: a caption made earlier in the other language may not
        // linger.
        strings.Language = GameStrings.English;
        Assert.Equal("← T-REX ROARS", captions.Caption(SoundCueKind.Roar, Captions.Side.Left, "T-Rex"));
    }

    [Fact]
    public void The_compass_writes_its_points_and_its_pointer_in_the_language_chosen()
    {
        var f = new HuntFixture();
        SceneObject hud = InterfaceBuilder.ScreenCanvas("HUD").SceneObject;
        HuntAidsInterface aids = HuntAidsInterface.Build(hud);
        var compass = aids.CompassStrip.AddComponent<Compass>();
        compass.points = aids.CompassPoints;
        compass.pointer = aids.CompassPointer;
        compass.pointerLabel = aids.CompassLabel;
        compass.eye = f.Camera.GetComponent<Camera>();
        f.Frames(1);
        // The points run clockwise from north in steps of 45 degrees, so index 0 is N and index 1
        // is NE.
        Assert.Equal(["N", "NE", "E", "SE", "S", "SW", "W", "NW"], aids.CompassPoints.Select(p => p.Content));

        Vector3 eye = f.Camera.Transform.Position;
        // The roar is 30 m along X and 30 m along Z from the eye, midway between the two axes,
        // hence 45 degrees.
        f.Runtime.GetSystem<HuntEvents>().Heard(new SoundCue(SoundCueKind.Roar, eye + new Vector3(30f, 0f, 30f), "T-Rex"));
        f.Frames(1);
        Assert.Equal("ROAR 45°", aids.CompassLabel.Content);

        TestLanguage.Choose(f.Runtime);
        f.Frames(1);
        // No new cue was sent: the pointer already showing is reworded and keeps its angle.
        Assert.Equal("RUGISSEMENT 45°", aids.CompassLabel.Content);
        Assert.Equal("NORD", aids.CompassPoints[0].Content);
        // The table names only north, so the other points keep their English letters.
        Assert.Equal("NE", aids.CompassPoints[1].Content);
    }

    [Fact]
    public void The_score_breakdown_is_written_again_when_the_language_changes_while_it_is_up()
    {
        var f = new HuntFixture();
        ShotRecord record = f.Hunt.SceneObject.AddComponent<ShotRecord>();
        SceneObject hud = InterfaceBuilder.ScreenCanvas("End").SceneObject;
        Text labels = InterfaceBuilder.Text(hud, "Labels", "", 26f);
        Text figures = InterfaceBuilder.Text(hud, "Figures", "", 26f);
        var breakdown = hud.AddComponent<ScoreBreakdown>();
        breakdown.record = record;
        breakdown.hunt = f.Hunt;
        breakdown.labels = labels;
        breakdown.figures = figures;
        // Write is called by hand only this once; after the change of language the component has
        // to rewrite the text itself within a frame.
        breakdown.Write();
        f.Frames(1);
        string[] english = labels.Content.Split('\n');
        Assert.Equal("SHOTS FIRED", english[0]);
        Assert.Equal("SCORE", english[^1]);

        TestLanguage.Choose(f.Runtime);
        f.Frames(1);
        string[] chosen = labels.Content.Split('\n');
        Assert.Equal("TIRS", chosen[0]);
        Assert.Equal("HITS", chosen[1]);
        Assert.Equal("TOTAL", chosen[^1]);
        // The figures stand in a text of their own, matched to the labels row by row, so a lost or
        // added line would set them against the wrong labels.
        Assert.Equal(english.Length, chosen.Length);
    }
}

[Collection(MenuCollection.Name)]
public class TrophyRoomFollowsTheLanguageTests
{
    [Fact]
    public void The_trophy_room_the_easy_offer_and_the_difficulty_row_read_the_language_chosen()
    {
        // The difficulty is stored before the world is built, so the menu opens with Hard already
        // chosen.
        var world = new MenuWorld(store => Difficulties.Write(store, Difficulty.Hard)).OpenMenu();
        world.Menu.PanelSelect(MenuPanels.Trophy);
        world.Frames(1);
        TrophyRoom room = world.Menu.TrophyPanel!.GetComponent<TrophyRoom>()!;
        Assert.Equal("HUNTING ON HARD", room.difficultyLine!.Content);
        Assert.Equal("TROPHY ROOM", world.Menu.TrophyPanel.FindChild("Title")!.GetComponent<Text>()!.Content);
        Text labels = room.cards[0].Labels!;
        Assert.Equal("BEST SCORE\nFASTEST WIN\nLONGEST SHOT\nDINOSAURS TAKEN\nLEVELS OPEN", labels.Content);

        TestLanguage.Choose(world.Runtime);
        world.Frames(1);
        // Both the sentence and the name of the difficulty set into it come from the new table.
        Assert.Equal("CHASSE EN DIFFICILE", room.difficultyLine.Content);
        // A card's labels are one text of five lines. Only the first is in the table, so the
        // fallback works for each line and not for the text as a whole.
        Assert.Equal("MEILLEUR SCORE\nFASTEST WIN\nLONGEST SHOT\nDINOSAURS TAKEN\nLEVELS OPEN", labels.Content);

        // The trophy panel is the one selected, so the offer on the main menu's panel has to
        // follow the language without being chosen again.
        Text offerTitle = world.Menu.Menupanel!.FindChild("Easy Offer/Title")!.GetComponent<Text>()!;
        Assert.Equal("NOUVEAU ICI ?", offerTitle.Content);

        world.Menu.PanelSelect(MenuPanels.Settings);
        world.Frames(1);
        GameplaySettings rows = world.Menu.Settingpanel!.GetComponent<GameplaySettings>()!;
        // The options are rebuilt in their fixed order, with EASY from English because the table
        // lacks it.
        Assert.Equal(["EASY", "MOYEN", "DIFFICILE"], rows.difficulty!.Options);
        // The store keeps a name that does not depend on the language; were the shown text saved,
        // a change of language could lose the choice.
        Assert.Equal("Hard", world.Store.GetString(StoreKeys.Difficulty));
    }
}

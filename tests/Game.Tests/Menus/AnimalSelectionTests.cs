/*
 * Drives the species page of an opened menu and checks what each choice leaves behind in the
 * settings store, in the MenuChoice statics and on the screen. Each test opens its own MenuWorld,
 * calls AnimalSelection or the menu directly, and steps frames where a glide, a sound or a layout
 * needs time. The selection tests cover both the eight accepted names and texts that must be
 * ignored. The later ones follow the scroller and its ticker of tips, and measure the turning
 * models against the header.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Language;
using Quarry.Game.Menus;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Menus;

/// <summary>
/// MenuChoice is static and so shared by all tests in the process. xUnit runs the classes of one
/// collection one after another, which keeps two menus from writing it at the same time.
/// </summary>
[Collection(MenuCollection.Name)]
public class AnimalSelectionTests
{
    /// <summary>
    /// Rows must use the exact catalogue texts, since the test looks up the model index by name.
    /// The weapon number is not unique: Velociraptor and Apatosaurus both write 6.
    /// </summary>
    public static TheoryData<string, string, int, bool, float, float, float, float> Species => new()
    {
        // species, hunt scene, weapon number written to "GUN", refusal flag, power, speed, weight, complexity
        { "Ankylosaurus", "Jungle", 0, false, 0.2f, 0.9f, 0.4f, 0.3f },
        { "Spinosaurus", "Jungle", 1, true, 0.8f, 0.3f, 0.6f, 0.5f },
        { "T-Rex", "Jungle", 2, false, 0.7f, 0.6f, 0.7f, 0.9f },
        { "Stegosaurus", "Jungle", 3, false, 0.1f, 1.0f, 0.2f, 0.2f },
        { "Tiranosaurus", "Desert", 4, true, 1.0f, 0.8f, 0.7f, 0.9f },
        { "Triceratops", "Desert", 5, true, 0.7f, 0.6f, 1.0f, 0.7f },
        { "Velociraptor", "Desert", 6, true, 1.0f, 0.2f, 1.0f, 0.8f },
        { "Apatosaurus", "Desert", 6, true, 0.5f, 0.6f, 0.4f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Species))]
    public void Selecting_a_species_records_it_and_shows_its_model_bars_and_levels(string species, string scene, int gun, bool forbidden,
        float power, float speed, float weight, float complexity)
    {
        var world = new MenuWorld().OpenMenu();
        AnimalSelection a = world.Animals;
        a.SelectAnimal(species);

        // The fallback of -1 tells a missing number from the 0 that Ankylosaurus really writes.
        Assert.Equal(gun, world.Store.GetInt(StoreKeys.GUN, -1));
        Assert.Equal("", world.Store.GetString(StoreKeys.GUN)); // an integer now: the text reads empty
        Assert.Equal(forbidden, MenuChoice.Forbidden);
        Assert.Equal(scene, MenuChoice.LoadScene);
        Assert.Equal(species, world.Store.GetString(StoreKeys.Animal));
        Assert.Equal(species, MenuChoice.SelectedAnimal);
        Assert.Equal(new[] { power, speed, weight, complexity }, new[] { a.Power!.FillAmount, a.Speed!.FillAmount, a.Weight!.FillAmount, a.Complexity!.FillAmount });
        int index = MenuWorld.Index(species);
        // Compares each index with the chosen one, so a model or level panel left on from the
        // T-Rex the menu opened with fails as surely as one that did not appear.
        for (int i = 0; i < GameCatalogue.Species.Count; i++)
        {
            Assert.Equal(i == index, a.ModelAt(i)!.ActiveSelf);
            Assert.Equal(i == index, world.Levels.PanelAt(i)!.ActiveSelf);
        }
        Assert.True(a.Anim!.IsPlaying(AnimalSelection.SelectClip));
    }

    /// <summary>
    /// Near misses: wrong case in two ways, nothing at all, a trailing space and only part of a
    /// name. Matching has to be exact for all of them to be ignored.
    /// </summary>
    [Theory]
    [InlineData("t-rex")]
    [InlineData("T-REX")]
    [InlineData("")]
    [InlineData("Velociraptor ")]
    [InlineData("Raptor")]
    public void A_text_that_is_not_exactly_a_species_changes_nothing(string text)
    {
        var world = new MenuWorld().OpenMenu();
        AnimalSelection a = world.Animals;
        float[] bars = { a.Power!.FillAmount, a.Speed!.FillAmount, a.Weight!.FillAmount, a.Complexity!.FillAmount };
        string gun = world.Store.GetString(StoreKeys.GUN);
        // The opening T-Rex leaves this flag false, so it is turned on here; a selection that
        // wrongly fell back to the T-Rex would turn it off again and be noticed.
        MenuChoice.Forbidden = true;

        a.SelectAnimal(text);

        Assert.Equal(bars, new[] { a.Power.FillAmount, a.Speed.FillAmount, a.Weight.FillAmount, a.Complexity.FillAmount });
        Assert.Equal(gun, world.Store.GetString(StoreKeys.GUN));
        // T-Rex and Jungle are what a fresh menu starts with, so these lines expect the opening
        // choice to be still in place.
        Assert.Equal("T-Rex", world.Store.GetString(StoreKeys.Animal));
        Assert.Equal("Jungle", MenuChoice.LoadScene);
        Assert.True(MenuChoice.Forbidden);
        Assert.True(a.T_Rex!.ActiveSelf);
    }

    [Fact]
    public void The_page_buttons_jump_the_species_row_to_its_ends()
    {
        var world = new MenuWorld().OpenMenu();
        Scrollbar row = world.Animals.ButtonSlider!;
        // Starts between the ends, so that a button which did nothing could not pass for a jump to
        // 1 or 0.
        row.Value = 0.3f;
        world.Animals.animalSlider("Next");
        Assert.Equal(1f, row.Value);
        world.Animals.animalSlider("Previous");
        Assert.Equal(0f, row.Value);
        row.Value = 0.4f;
        // The button texts are case-sensitive: lower-case "next" must leave the row at 0.4.
        world.Animals.animalSlider("next");
        Assert.Equal(0.4f, row.Value);
    }

    [Fact]
    public void A_roar_pressed_while_another_sounds_changes_the_clip_but_does_not_start_it_over()
    {
        var world = new MenuWorld().OpenMenu();
        AnimalSelection a = world.Animals;
        SoundSource source = a.soundSrc!;
        a.Trxsound();
        Assert.Same(a.Trx, source.Clip);
        Assert.Equal(1f, source.Volume);
        Assert.True(source.IsPlaying);
        world.Frames(20);
        float into = source.Time;
        // The clip has to be under way first. With a position of 0 the comparison at the end would
        // hold even for a roar that started over.
        Assert.True(into > 0f);
        a.Velosound();
        Assert.Same(a.velo, source.Clip);
        Assert.True(source.Time >= into, "the roar started over");
    }

    [Fact]
    public void Opening_the_species_panel_glides_its_scroller_out_and_back()
    {
        var world = new MenuWorld().OpenMenu();
        world.Menu.PanelSelect("AnimalSelectionPanel");
        Scrollbar scroller = world.Animals.scroller!;
        float furthest = 0f;
        bool turned = false;
        // Samples after each of 300 frames, because both the far end and the turn are passing
        // states that a single look at the end would miss.
        for (int i = 0; i < 300; i++)
        {
            world.Frames(1);
            furthest = MathF.Max(furthest, scroller.Value);
            // Once seen, the turn stays recorded, although the flag itself is cleared again by the
            // time the glide is over.
            turned |= world.Animals.scrollToLeft;
        }
        // it turns in the frame it reaches 0.99, and starts back at once
        Assert.True(turned && furthest > 0.9f, $"it went only to {furthest}");
        Assert.True(scroller.Value <= 0.05f);
        Assert.False(world.Animals.scrollToRight || world.Animals.scrollToLeft);
    }

    [Theory]
    [InlineData("AnimalSelectionPanel")]
    [InlineData("GunSlectionPanel")]
    public void After_its_glide_the_ticker_rests_at_its_start_with_its_first_tip_whole(string panel)
    {
        var world = new MenuWorld().OpenMenu();
        world.Menu.PanelSelect(panel);
        Scrollbar scroller = panel == "GunSlectionPanel" ? world.Guns.scroller! : world.Animals.scroller!;
        // Time for the whole glide out and back; after it the value must be exactly 0, not merely
        // near it.
        world.Seconds(5f);
        Assert.Equal(0f, scroller.Value);
        ScrollView ticker = scroller.GetComponentInParent<ScrollView>()!;
        UiRect window = ticker.Viewport!.Area;
        Text first = ticker.Content!.SceneObject.GetComponentsInChildren<Text>()[0];
        Assert.Equal(panel == "GunSlectionPanel" ? "SNIPERS REACH THE FARTHEST" : "EVERY SHOT IS HEARD: MAKE THE FIRST ONE COUNT", first.Content);
        // Half a unit of slack on either side absorbs rounding; beyond that the tip would be cut
        // off by the window.
        Assert.True(first.Area.X >= window.X - 0.5f && first.Area.Right <= window.Right + 0.5f);
        Strings strings = GameStrings.For(world.Runtime);
        Assert.DoesNotContain(MenuScene.SpeciesTips, t => strings.Get(t).Contains("WIND", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_showcase_dinosaur_stays_under_the_panels_header_all_the_way_round()
    {
        var world = new MenuWorld().OpenMenu();
        world.Menu.PanelSelect("AnimalSelectionPanel");
        world.Frames(2);
        Camera camera = world.Menu.MovingCam!.GetComponent<Camera>()!;
        ScrollView ticker = world.Animals.scroller!.GetComponentInParent<ScrollView>()!;
        // Turned into a fraction of the 1080-unit layout height so that it can be compared with a
        // camera of any pixel height. A header ending at 216 would give 0.2.
        float headerBottom = ticker.Rect.Area.Bottom / 1080f; // the header's share of the screen from its top
        SceneObject turntable = SceneObject.Find("Turntable")!;
        foreach (Species species in GameCatalogue.Species)
        {
            world.Animals.SelectAnimal(species.Text);
            // Steps through 36 angles for each species, because a long model reaches nearer to the
            // camera, and so higher in the picture, at some angles than at others.
            for (int degrees = 0; degrees < 360; degrees += 10)
            {
                turntable.Transform.Rotation = Maths.Euler(0f, degrees, 0f);
                // Runs a frame after the turn, so that the bounds and the camera are read from the
                // turned scene.
                world.Frames(1);
                foreach (MeshRenderer part in world.Menu.AnimalModels!.GetComponentsInChildren<MeshRenderer>())
                {
                    Aabb box = part.WorldBounds;
                    // Visits the four upper corners of the box: bit 0 picks the X side and bit 1
                    // the Z side. Corner 2, for example, is Min.X with Max.Z. Y stays at the
                    // maximum, since only the top can reach the header.
                    for (int corner = 0; corner < 4; corner++)
                    {
                        var top = new Vector3((corner & 1) == 0 ? box.Min.X : box.Max.X, box.Max.Y, (corner & 2) == 0 ? box.Min.Z : box.Max.Z);
                        Vector3 seen = camera.WorldToScreenPoint(top);
                        // Screen Y grows downwards here, so a larger share than the header's means
                        // lower on the screen.
                        Assert.True(seen.Y / camera.PixelRect.Height > headerBottom,
                            $"{species.Text} at {degrees}°: {part.SceneObject.Name} reaches into the header");
                    }
                }
            }
        }
    }
}

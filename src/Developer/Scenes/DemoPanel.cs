/*
 * Builds the whole panel in one static call and keeps no state in the class. Build lays a card on
 * the canvas, hangs the widgets from that card, and wires two callbacks: a button press rewrites
 * the status text and plays a sound, and a slider move writes the volume to the sound system.
 * After Build returns, the panel reacts to input through those callbacks and the locals they
 * capture.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;

using Quarry.Game.Scenes;

namespace Quarry.Developer.Scenes;

/// <summary>
/// A small panel that shows the interface at work over the demo scene: a mission line in Chinese and in
/// English, a button that changes a text and clicks, and a slider for the overall sound volume.
/// </summary>
public static class DemoPanel
{
    public const string MissionText = "击败 3 T-Rex 在 120 秒内";
    public const string EnglishText = "Defeat 3 T-Rex in 120 seconds";

    /// <summary>Builds the panel on a screen canvas of its own, in the scene being built.</summary>
    public static void Build()
    {
        Canvas canvas = InterfaceBuilder.ScreenCanvas("Demo Panel", sortOrder: 10);
        SceneObject root = canvas.SceneObject;
        var sound = root.AddComponent<SoundSource>();

        Image card = InterfaceBuilder.Image(root, "Card", new Colour(0.05f, 0.09f, 0.06f, 0.78f));
        // The widgets are placed by offsets inside this 760 by 520 card. The mission text reaches
        // 36 + 690 = 726 across and the timer 410 + 80 = 490 along the other axis, so a bigger
        // widget needs a bigger card.
        card.Rect.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(760f, 520f));
        SceneObject c = card.SceneObject;

        Text mission = InterfaceBuilder.Text(c, "Mission", MissionText, 52f, HorizontalAlign.Left, VerticalAlign.Top);
        mission.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(36f, 28f), new Vector2(690f, 70f));
        mission.Colour = new Colour(1f, 0.86f, 0.35f);
        mission.Effect = TextEffect.Outline;

        Text english = InterfaceBuilder.Text(c, "English", EnglishText, 34f);
        english.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(36f, 104f), new Vector2(690f, 50f));
        english.Effect = TextEffect.Shadow;

        Text status = InterfaceBuilder.Text(c, "Status", "Ready", 36f, HorizontalAlign.Centre, VerticalAlign.Middle);
        status.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(400f, 190f), new Vector2(330f, 90f));

        Button hunt = InterfaceBuilder.Button(c, "Hunt", "射击 Shoot", 40f);
        hunt.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(36f, 190f), new Vector2(330f, 90f));
        // The callback captures this local, so the count outlives Build; a panel built again
        // counts from 0.
        int presses = 0;
        hunt.Clicked.Add(() =>
        {
            presses++;
            status.Content = $"Clicked {presses}×";
            sound.PlayOnce(Synth.Click);
        });

        Text label = InterfaceBuilder.Text(c, "Volume Label", "Volume", 34f, HorizontalAlign.Left, VerticalAlign.Middle);
        label.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(36f, 330f), new Vector2(180f, 50f));
        SoundSystem soundSystem = root.Runtime.GetSystem<SoundSystem>();
        // Starting at the current volume keeps the handle true to what is heard. The callback
        // carries changes from slider to system only, so a volume set elsewhere does not move the
        // handle.
        Slider volume = InterfaceBuilder.Slider(c, "Volume", 0f, 1f, soundSystem.OverallVolume);
        volume.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(230f, 335f), new Vector2(480f, 40f));
        volume.ValueChanged.Add(v => soundSystem.OverallVolume = v);

        Image timer = InterfaceBuilder.Image(c, "Timer", new Colour(0.95f, 0.68f, 0.16f, 0.9f));
        timer.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(36f, 410f), new Vector2(80f, 80f));
        timer.Fill = FillMode.Radial;
        timer.FillAmount = 0.7f;
        Image bar = InterfaceBuilder.Image(c, "Health", new Colour(0.3f, 0.85f, 0.35f));
        bar.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(140f, 435f), new Vector2(570f, 30f));
        bar.Fill = FillMode.Horizontal;
        // A fixed sample value: 0.6 of the 570 width fills 342.
        bar.FillAmount = 0.6f;
    }
}

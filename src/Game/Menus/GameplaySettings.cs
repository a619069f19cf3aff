using Quarry.Engine;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Menus;

/// <summary>
/// The settings panel's two rows of play: the captions and direction cues, switched on and off by one button
/// ("Captions": on unless 0), and the difficulty, one button each for Easy, Normal and Hard ("Difficulty").
/// The chosen ones stand out; the store is written at the click, and the panel shows the store when it opens.
/// </summary>
public sealed class GameplaySettings : Behaviour
{
    public const string OnLabel = "ON", OffLabel = "OFF";

    /// <summary>The captions' button (it calls <see cref="ToggleCaptions"/>) and its label.</summary>
    public Button? captions;
    public Text? captionsLabel;

    /// <summary>The difficulty's buttons, in the order of <see cref="Difficulties.All"/> (each calls <see cref="Choose"/>).</summary>
    public Button[] difficulties = Array.Empty<Button>();

    /// <summary>How a button looks when it is the one chosen, and when it is not.</summary>
    public Texture? chosenPicture, plainPicture;

    /// <summary>The labels' colours on the chosen picture and on the plain one.</summary>
    public Colour chosenText = Colour.Black, plainText = Colour.White;

    protected override void OnFirstFrame() => Show();

    protected override void OnEnabled() => Show();

    public void ToggleCaptions()
    {
        SettingsStore store = Runtime.Store;
        CaptionsSetting.Set(store, !CaptionsSetting.On(store));
        Show();
    }

    public void Choose(Difficulty d)
    {
        Difficulties.Write(Runtime.Store, d);
        Show();
    }

    /// <summary>Makes the buttons say what the store holds.</summary>
    public void Show()
    {
        SettingsStore store = Runtime.Store;
        bool on = CaptionsSetting.On(store);
        if (captionsLabel != null) captionsLabel.Content = on ? OnLabel : OffLabel;
        Mark(captions, on);
        Difficulty chosen = Difficulties.Read(store);
        for (int i = 0; i < difficulties.Length && i < Difficulties.All.Length; i++) Mark(difficulties[i], Difficulties.All[i] == chosen);
    }

    private void Mark(Button? button, bool chosen)
    {
        if (button?.Target is not Image background) return;
        background.Picture = chosen ? chosenPicture : plainPicture;
        if (button.SceneObject.FindChild("Label")?.GetComponent<Text>() is { } label)
        {
            label.Colour = chosen ? chosenText : plainText;
            label.Effect = chosen ? TextEffect.None : TextEffect.Shadow;
        }
    }
}

using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Language;

namespace Quarry.Game.Menus;

/// <summary>
/// The settings' two rows of play: the captions and direction cues, off or on ("Captions": on unless 0), and
/// the difficulty, Easy, Normal or Hard ("Difficulty"). A change is stored at once; the rows show the store
/// when the panel opens, and name their options again when the language changes.
/// </summary>
public sealed class GameplaySettings : Behaviour
{
    /// <summary>Off, then on.</summary>
    public Choice? captions;

    /// <summary>One option each of <see cref="Difficulties.All"/>, in its order.</summary>
    public Choice? difficulty;

    private int _language = -1;

    protected override void OnCreate()
    {
        SettingsStore store = Runtime.Store;
        captions?.Changed.Add(i => CaptionsSetting.Set(store, i == 1));
        difficulty?.Changed.Add(i => Difficulties.Write(store, Difficulties.All[i]));
    }

    protected override void OnEnabled() => Show();

    protected override void OnUpdate()
    {
        if (GameStrings.For(Runtime).Version != _language) Show();
    }

    /// <summary>Makes the rows say what the store holds, in the language read now.</summary>
    public void Show()
    {
        Strings strings = GameStrings.For(Runtime);
        _language = strings.Version;
        SettingsStore store = Runtime.Store;
        captions?.SetOptions([strings.Get("settings.off"), strings.Get("settings.on")], CaptionsSetting.On(store) ? 1 : 0);
        if (difficulty != null)
        {
            var names = new List<string>(Difficulties.All.Length);
            foreach (Difficulty d in Difficulties.All) names.Add(strings.Get(Difficulties.Key(d)));
            difficulty.SetOptions(names, Array.IndexOf(Difficulties.All, Difficulties.Read(store)));
        }
    }
}

using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Language;

namespace Quarry.Game.Scenes;

/// <summary>
/// Tells the player, on screen for a few seconds over whatever scene is up, when their saved progress is
/// not what they left: the file was damaged and restored or reset, or progress cannot be saved (another
/// copy of the game holds the save folder, or the folder cannot be written). A log line alone reaches
/// nobody who plays. Click-through: it never takes a click meant for what lies under it.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const float ShownSeconds = 8f;

    /// <summary>The string tables' keys of what the notice can say.</summary>
    public const string Restored = "save.restored", PartlyReset = "save.partly.reset", Reset = "save.reset";
    public const string FolderInUse = "save.folder.in.use", CannotWrite = "save.cannot.write";

    // at the very top, above the titles of the splash and the menu and clear of the cut-scene's caption
    // at the left, one line high or two
    private const float Width = 1200f, LineHeight = 46f, Margin = 12f;
    private const int Radius = 20;

    /// <summary>The card that holds the message; hidden while there is nothing to tell.</summary>
    public Image? card;

    public Text? message;

    private bool _toldAtStart;
    private SaveProblem _problem;
    private float _shownFor;

    /// <summary>Puts the notice on an object of its own that outlives every scene load.</summary>
    public static SaveNotice Create()
    {
        Canvas canvas = InterfaceBuilder.ScreenCanvas("Save Notice", sortOrder: 100);
        Image back = MenuStyle.Card(canvas.SceneObject, "Card", Width, CardHeight(1), radius: Radius);
        back.CatchesPointer = false;
        Text text = MenuStyle.Label(back.SceneObject, "Message", "", 32f, HorizontalAlign.Centre);
        text.Rect.Stretch(24f, Margin, 24f, Margin);
        text.CatchesPointer = false;
        back.SceneObject.SetActive(false);

        SaveNotice notice = canvas.SceneObject.AddComponent<SaveNotice>();
        notice.card = back;
        notice.message = text;
        canvas.SceneObject.SurviveSceneLoads();
        return notice;
    }

    protected override void OnUpdate()
    {
        SettingsStore store = Runtime.Store;
        SaveProblem problem = store.SaveProblem;
        if (!_toldAtStart)
        {
            _toldAtStart = true;
            _problem = problem;
            Tell(RecoveryText(store.Recovery), ProblemText(problem));
        }
        else if (problem != _problem)
        {
            _problem = problem;
            Tell(null, ProblemText(problem));
        }

        if (card is not { SceneObject.ActiveSelf: true }) return;
        _shownFor += Clock.UnscaledDeltaTime;
        if (_shownFor >= ShownSeconds) card.SceneObject.SetActive(false);
    }

    /// <summary>Shows the texts of one key or two, a line each.</summary>
    private void Tell(string? firstKey, string? secondKey)
    {
        if (firstKey == null && secondKey == null) return;
        Strings strings = GameStrings.For(Runtime);
        string? first = firstKey == null ? null : strings.Get(firstKey), second = secondKey == null ? null : strings.Get(secondKey);
        int lines = first != null && second != null ? 2 : 1;
        if (message != null) message.Content = lines == 2 ? first + "\n" + second : first ?? second!;
        _shownFor = 0f;
        if (card == null) return;
        float height = CardHeight(lines);
        card.Picture = MenuPictures.Panel((int)Width, (int)height, Radius, MenuStyle.PanelFill, MenuStyle.PanelEdge);
        card.Rect.Around(new Vector2(0.5f, 0f), 0f, Margin + height / 2f, Width, height);
        card.SceneObject.SetActive(true);
    }

    private static float CardHeight(int lines) => lines * LineHeight + 2f * Margin;

    internal static string? RecoveryText(SettingsRecovery recovery) => recovery switch
    {
        SettingsRecovery.Restored => Restored,
        SettingsRecovery.PartlyReset => PartlyReset,
        SettingsRecovery.Reset => Reset,
        _ => null,
    };

    internal static string? ProblemText(SaveProblem problem) => problem switch
    {
        SaveProblem.FolderInUse => FolderInUse,
        SaveProblem.CannotWrite => CannotWrite,
        _ => null,
    };
}

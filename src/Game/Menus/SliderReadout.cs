using System.Globalization;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Language;

namespace Quarry.Game.Menus;

/// <summary>How a slider's value reads.</summary>
public enum ReadoutKind { Percent, Decimal, Degrees }

/// <summary>Writes a settings slider's value beside it, as it moves: a volume in per cent, the sensitivity to one decimal, the field of view in degrees.</summary>
public sealed class SliderReadout : Behaviour
{
    public Slider? slider;
    public Text? text;
    public ReadoutKind kind;

    private float _shown = float.NaN;
    private int _language = -1;

    protected override void OnUpdate()
    {
        if (slider == null || text == null) return;
        Strings strings = GameStrings.For(Runtime);
        if (slider.Value.Equals(_shown) && strings.Version == _language) return;
        _shown = slider.Value;
        _language = strings.Version;
        text.Content = kind switch
        {
            ReadoutKind.Percent => (_shown * 100f).ToString("0", CultureInfo.InvariantCulture) + "%",
            ReadoutKind.Decimal => _shown.ToString("0.0", CultureInfo.InvariantCulture),
            _ => strings.Format("settings.degrees", _shown.ToString("0", CultureInfo.InvariantCulture)),
        };
    }
}

namespace Quarry.Game.Hunt;

/// <summary>The floating shot text of a kill ("Head SHOT"), rising at 100 units a second.</summary>
public class TextScript : FloatingText
{
    public TextScript() : base(100f) { }
}

namespace Quarry.Game.Hunt;

/// <summary>The floating points text of a kill ("+20"), rising at 50 units a second.</summary>
public class ScoreText : FloatingText
{
    public ScoreText() : base(50f) { }
}

using Quarry.Engine;

namespace Quarry.Game;

/// <summary>The menu's panel controller. Its statics carry the weapon refusal and the "next level" entry.</summary>
public class MenuManager : Behaviour
{
    /// <summary>The chosen weapon may not be used on the chosen species.</summary>
    public static bool Forbidden;

    /// <summary>The menu is entered through a hunt's next-level action and opens on the level selection.</summary>
    public static bool Next;
}

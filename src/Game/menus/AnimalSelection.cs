using Quarry.Engine;

namespace Quarry.Game;

/// <summary>The species selection of the menu. Its static names the hunt scene of the chosen species.</summary>
public class AnimalSelection : Behaviour
{
    /// <summary>The hunt scene to load for the chosen species.</summary>
    public static string LoadScene = "";
}

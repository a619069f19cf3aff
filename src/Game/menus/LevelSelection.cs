using Quarry.Engine;

namespace Quarry.Game;

/// <summary>The level selection of the menu. Its statics carry the chosen level and species into a hunt scene.</summary>
public class LevelSelection : Behaviour
{
    /// <summary>The chosen level number, 1-based.</summary>
    public static int Levelno;

    /// <summary>The chosen species text (a copy of the stored "Animal").</summary>
    public static string SelectedAnimal = "";
}

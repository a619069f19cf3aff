namespace Quarry.Game.Catalogue;

/// <summary>
/// Every scene's name, as the build order, the loads and the saved analytics events spell it. The last four
/// are the developer scenes, which only the developer assembly builds.
/// </summary>
public static class SceneNames
{
    /// <summary>The splash scene, first in the build order.</summary>
    public const string Loading = "Loading";

    public const string Menu = "Menu";
    public const string Jungle = "Jungle";
    public const string Desert = "Desert";

    public const string Demo = "Demo";
    public const string Range = "Range";
    public const string RenderCheck = "RenderCheck";
    public const string Creatures = "creatures";
}

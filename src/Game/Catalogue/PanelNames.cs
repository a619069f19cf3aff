namespace Quarry.Game.Catalogue;

/// <summary>The hunt scene's panels by the names its buttons and the hunt switch them by (spelled as the scenes have them).</summary>
public static class HuntPanels
{
    public const string Game = "GamePanel";
    public const string Pause = "PausePanel";
    public const string Loading = "LoadingPanel";
    public const string Complete = "CompletePanel";
    public const string GameOver = "GameOverPanel";
    public const string NoInternet = "NoInternet";
    public const string NoAdAvailable = "NoAdAvailable";
    public const string Success24Hours = "Success24Hours";
    public const string Review = "Reviewpanel";
    public const string RemoveAds = "removeAdsPanel";
}

/// <summary>The menu's panels by the names its buttons switch them by (spelled as the scenes have them).</summary>
public static class MenuPanels
{
    public const string Menu = "MenuPanel";
    public const string AnimalSelection = "AnimalSelectionPanel";
    public const string GunSelection = "GunSlectionPanel";
    public const string LevelSelection = "LevelSelectionPanel";
    public const string Settings = "Settingpanel";
    public const string Exit = "ExitPanel";
    public const string Loading = "LoadingPanel";

    /// <summary>Every panel of the menu, in the order the menu lists them.</summary>
    public static readonly IReadOnlyList<string> All = [Menu, AnimalSelection, GunSelection, LevelSelection, Settings, Exit, Loading];
}

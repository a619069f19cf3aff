using System.Globalization;
using System.Text.RegularExpressions;

namespace Quarry.Window.Tests;

/// <summary>
/// Playing the real game with the house ad network on: its full-screen ads hold the game (no hook
/// report comes while one is up; the hooks say when the hold begins), so a script watches the
/// network's own lines, closes an ad by its button when it may be closed, and goes on.
/// </summary>
internal static partial class HouseAdsPlay
{
    /// <summary>The house network, as the shipped game has it.</summary>
    public static readonly IReadOnlyDictionary<string, string> WithAds = new Dictionary<string, string> { ["QUARRY_ADS"] = "house" };

    public const string OnScreen = " is on the screen.";

    public static bool IsAdShown(string line) =>
        line.StartsWith("House ads: the ", StringComparison.Ordinal) && line.EndsWith(OnScreen, StringComparison.Ordinal) && !line.Contains(" banner ", StringComparison.Ordinal);

    public static bool IsBannerShown(string line) =>
        line.StartsWith("House ads: the ", StringComparison.Ordinal) && line.Contains(" banner \"", StringComparison.Ordinal) && line.Contains(" is on the screen at ", StringComparison.Ordinal);

    /// <summary>
    /// Closes the full-screen ad announced on line <paramref name="shownAt"/> by its button: as soon as it may
    /// be closed, or (a rewarded ad) once it has played to its end. Returns the line after its close.
    /// </summary>
    public static int CloseAd(LiveGame game, int shownAt, bool toTheEnd = false)
    {
        int closable = game.WaitForLine(l => l.Contains(" can be closed: its button is at ", StringComparison.Ordinal), "the ad's close button", shownAt);
        if (toTheEnd) game.WaitForLine(l => l.Contains(" played to its end: the reward is earned.", StringComparison.Ordinal), "the end of the video", shownAt);
        Match at = ButtonAt().Match(game.LineAt(closable));
        int x = int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), y = int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture);
        int from = game.LineCount;
        game.ClickAt(x, y, l => l.StartsWith("House ads: the ", StringComparison.Ordinal) && l.EndsWith(" is pressed on its close button.", StringComparison.Ordinal),
            "the press on the ad's close button");
        return game.WaitForLine(l => l.StartsWith("House ads: the ", StringComparison.Ordinal) && l.Contains("\" closed after ", StringComparison.Ordinal), "the ad closed", from) + 1;
    }

    [GeneratedRegex("its button is at (\\d+),(\\d+) in the window")]
    private static partial Regex ButtonAt();

    /// <summary>Clicks <paramref name="button"/> and waits for the report <paramref name="until"/> accepts, closing every full-screen ad that comes up on the way.</summary>
    public static HookReport ClickThroughAds(LiveGame game, HookReport report, string button, Func<HookReport, bool> until, string what)
    {
        int from = game.LineCount;
        game.Click(report, button);
        return WaitThroughAds(game, from, until, what);
    }

    /// <summary>Clicks <paramref name="button"/>, which shows a full-screen ad; returns the line that announces it.</summary>
    public static int ClickForAd(LiveGame game, HookReport report, string button, string kind)
    {
        int from = game.LineCount;
        game.Click(report, button);
        return game.WaitForLine(l => IsAdShown(l) && l.Contains(kind, StringComparison.Ordinal), "the " + kind, from);
    }

    /// <summary>Waits for a report from line <paramref name="from"/> on that <paramref name="until"/> accepts, closing the ads that come meanwhile.</summary>
    public static HookReport WaitThroughAds(LiveGame game, int from, Func<HookReport, bool> until, string what)
    {
        for (int adsFrom = from; ;)
        {
            var (report, line) = game.WaitFor(until, from, IsAdShown, adsFrom, what + " (or a full-screen ad on the way)");
            if (report != null) return report;
            adsFrom = CloseAd(game, line);
        }
    }

    /// <summary>From the splash to the menu's main panel, through the start button's ad when one comes.</summary>
    public static HookReport ToMenu(LiveGame game)
    {
        HookReport r = game.WaitFor(x => x.Scene == "Menu" || x.Buttons.ContainsKey("Start Button"), "the menu or the start button");
        if (r.Scene == "Menu") return WaitThroughAds(game, 0, x => x.Scene == "Menu" && x.Shows("MenuPanel"), "the main panel");
        return ClickThroughAds(game, r, "Start Button", x => x.Scene == "Menu" && x.Shows("MenuPanel"), "the menu after the start button");
    }

    /// <summary>PLAY (and its ad), the T-Rex, WEAPON, the AK-47, HUNT: the level panel, then level <paramref name="level"/>, its cut-scene and HUNT: the HUD.</summary>
    public static HookReport ToHunt(LiveGame game, int level)
    {
        HookReport main = game.WaitForPanels("Menu", "MenuPanel");
        ClickThroughAds(game, main, "Play", r => r.Shows("AnimalSelectionPanel"), "the species panel");
        HookReport species = game.AskUntilSteady(); // the button row glides to its place
        game.Click(species, "T-REX");
        game.ClickUntil(species, "Next", r => r.Shows("GunSlectionPanel"), "the weapon panel");
        HookReport weapons = game.AskUntilSteady();
        game.Click(weapons, "AK-47");
        game.ClickUntil(weapons, "Next", r => r.Shows("LevelSelectionPanel"), "the level panel");
        HookReport levels = game.AskUntilSteady();
        game.ClickUntil(levels, "Level " + level.ToString(CultureInfo.InvariantCulture), r => r.Shows("LoadingPanel") || r.Scene == "Jungle", "the loading panel");
        return StartHunt(game, level);
    }

    /// <summary>The level's cut-scene, HUNT, and the first report with the HUD up.</summary>
    public static HookReport StartHunt(LiveGame game, int level)
    {
        game.WaitFor(r => r.Scene == "Jungle" && r.Shows("CutScene") && r.Value("level") == $"{level} of T-Rex", $"the cut-scene of level {level}");
        HookReport cut = game.WaitForButton("Hunt Button");
        return game.ClickUntil(cut, "Hunt Button", r => r.Shows("GamePanel") && !r.Shows("CutScene"), "the HUD");
    }

    /// <summary>
    /// Waits until the ad service has <paramref name="wanted"/> ready (the revive offer wants an interstitial and a
    /// rewarded video), and, when one is named, a click would reach <paramref name="button"/>.
    /// </summary>
    public static HookReport WaitForAdsReady(LiveGame game, string wanted = "interstitial,video", string? button = null)
    {
        // asked first: right after an ad the last report is from before it, and the ads it names may be gone
        HookReport now = game.Ask();
        return game.WaitFor(r => r.Values.TryGetValue("ads", out string? ads) && (ads == wanted || (wanted == "video" && ads.Contains("video", StringComparison.Ordinal)))
                && (button == null || r.Buttons.ContainsKey(button)),
            $"the house network with {wanted} ready" + (button != null ? $" and \"{button}\"" : ""), now.Line);
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quarry.Window.Tests;

/// <summary>
/// Playing the real game with the house ad network on: its full-screen ads hold the game (no hook
/// report comes while one is up), so a script watches the network's own lines, closes an ad by its
/// button when it may be closed, and goes on.
/// </summary>
internal static partial class HouseAdsPlay
{
    public static readonly TimeSpan Quick = TimeSpan.FromSeconds(15), Loading = TimeSpan.FromSeconds(45);

    /// <summary>The house network, as the shipped game has it.</summary>
    public static readonly IReadOnlyDictionary<string, string> WithAds = new Dictionary<string, string> { ["QUARRY_ADS"] = "house" };

    public const string OnScreen = " is on the screen.";

    public static bool IsAdShown(string line) =>
        line.StartsWith("House ads: the ", StringComparison.Ordinal) && line.EndsWith(OnScreen, StringComparison.Ordinal) && !line.Contains(" banner ", StringComparison.Ordinal);

    public static bool IsBannerShown(string line) =>
        line.StartsWith("House ads: the ", StringComparison.Ordinal) && line.Contains(" banner \"", StringComparison.Ordinal) && line.Contains(" is on the screen at ", StringComparison.Ordinal);

    /// <summary>The first line from <paramref name="from"/> on that <paramref name="match"/> accepts, without waiting.</summary>
    public static int? FindLine(LiveGame game, Func<string, bool> match, int from = 0)
    {
        string[] lines = game.Log.Split('\n');
        for (int i = from; i < lines.Length; i++)
            if (match(lines[i])) return i;
        return null;
    }

    public static string LineAt(LiveGame game, int i) => game.Log.Split('\n')[i];

    /// <summary>
    /// Closes the full-screen ad announced on line <paramref name="shownAt"/> by its button: as soon as it may
    /// be closed, or (a rewarded ad) once it has played to its end. Returns the line after its close.
    /// </summary>
    public static int CloseAd(LiveGame game, int shownAt, bool toTheEnd = false)
    {
        int closable = game.WaitForLine(l => l.Contains(" can be closed: its button is at ", StringComparison.Ordinal), TimeSpan.FromSeconds(30), "the ad's close button", shownAt);
        if (toTheEnd) game.WaitForLine(l => l.Contains(" played to its end: the reward is earned.", StringComparison.Ordinal), TimeSpan.FromSeconds(40), "the end of the video", shownAt);
        Match at = ButtonAt().Match(LineAt(game, closable));
        int x = int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), y = int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture);
        for (int attempt = 0; ; attempt++)
        {
            game.ClickAt(x, y);
            try
            {
                return game.WaitForLine(l => l.StartsWith("House ads: the ", StringComparison.Ordinal) && l.Contains("\" closed after ", StringComparison.Ordinal),
                    TimeSpan.FromSeconds(attempt < 2 ? 3 : 15), "the ad closed", shownAt) + 1;
            }
            catch (Xunit.Sdk.XunitException) when (attempt < 2) { } // a click lost between two frames
        }
    }

    [GeneratedRegex("its button is at (\\d+),(\\d+) in the window")]
    private static partial Regex ButtonAt();

    /// <summary>
    /// Clicks <paramref name="button"/> and waits for the report <paramref name="until"/> accepts, closing every
    /// full-screen ad that comes up on the way (the click is made again if it was lost and nothing came: on a
    /// busy machine what a click brings may come late, so every ad since the first click counts).
    /// </summary>
    public static HookReport ClickThroughAds(LiveGame game, HookReport report, string button, Func<HookReport, bool> until, string what, TimeSpan? timeout = null)
    {
        int start = game.LineCount, adsFrom = start;
        for (int attempt = 0; ; attempt++)
        {
            game.Click(report, button);
            HookReport? reached = WaitThroughAds(game, start, until, TimeSpan.FromSeconds(4), ref adsFrom);
            if (reached != null) return reached;
            // an ad came: the click landed, and what it leads to comes after the ad
            if (adsFrom > start || FindLine(game, IsAdShown, start) != null)
                return WaitThroughAds(game, start, until, timeout ?? Loading, ref adsFrom) ?? throw new Xunit.Sdk.XunitException($"{what} did not come after \"{button}\" and its ad.\n{game.Tail()}");
            if (attempt >= 2) throw new Xunit.Sdk.XunitException($"{what} did not come after \"{button}\".\n{game.Tail()}");
            HookReport? now = null; // the click may have been lost between two frames
            try { now = game.Ask(); }
            catch (Xunit.Sdk.XunitException) when (FindLine(game, IsAdShown, start) != null) { } // an ad came with the ask
            if (now != null && until(now)) return now;
            if (now == null || FindLine(game, IsAdShown, start) != null || !now.Buttons.ContainsKey(button))
                return WaitThroughAds(game, start, until, timeout ?? Loading, ref adsFrom) ?? throw new Xunit.Sdk.XunitException($"{what} did not come.\n{game.Tail()}");
            report = now;
        }
    }

    /// <summary>Clicks <paramref name="button"/>, which shows a full-screen ad; returns the line that announces it (the click is made again if it was lost).</summary>
    public static int ClickForAd(LiveGame game, HookReport report, string button, string kind)
    {
        int start = game.LineCount;
        bool IsTheAd(string l) => IsAdShown(l) && l.Contains(kind, StringComparison.Ordinal);
        for (int attempt = 0; ; attempt++)
        {
            game.Click(report, button);
            try { return game.WaitForLine(IsTheAd, TimeSpan.FromSeconds(attempt < 2 ? 3 : 15), "the " + kind, start); }
            catch (Xunit.Sdk.XunitException) when (attempt < 2)
            {
                // on a busy machine the ad may come just now: then the game is held and asks get no answer
                if (FindLine(game, IsTheAd, start) is { } late) return late;
                try { report = game.Ask(); }
                catch (Xunit.Sdk.XunitException) when (FindLine(game, IsTheAd, start) != null) { } // the ad came with the ask
                if (FindLine(game, IsTheAd, start) is { } later) return later;
                if (!report.Buttons.ContainsKey(button)) throw new Xunit.Sdk.XunitException($"\"{button}\" went away without showing the {kind}: {report}\n{game.Tail()}");
            }
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for a report from line <paramref name="from"/> on that <paramref name="until"/> accepts, closing the ads that come meanwhile; null if none came.</summary>
    public static HookReport? WaitThroughAds(LiveGame game, int from, Func<HookReport, bool> until, TimeSpan timeout)
    {
        int adsFrom = from;
        return WaitThroughAds(game, from, until, timeout, ref adsFrom);
    }

    /// <summary>As above; <paramref name="adsFrom"/> is where to look for ads not closed yet, and moves past each one closed.</summary>
    private static HookReport? WaitThroughAds(LiveGame game, int from, Func<HookReport, bool> until, TimeSpan timeout, ref int adsFrom)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (FindLine(game, IsAdShown, adsFrom) is { } shown)
            {
                adsFrom = CloseAd(game, shown);
                clock.Restart(); // the time an ad takes is not the game's
            }
            try { return game.WaitForReport(until, TimeSpan.FromMilliseconds(700), "a report", from); }
            catch (Xunit.Sdk.XunitException) { }
        }
        return null;
    }

    /// <summary>From the splash to the menu's main panel, through the start button's ad when one comes.</summary>
    public static HookReport ToMenu(LiveGame game)
    {
        HookReport r = game.WaitForReport(x => x.Scene == "Menu" || x.Buttons.ContainsKey("Start Button"), Loading, "the menu or the start button");
        if (r.Scene == "Menu") return WaitThroughAds(game, 0, x => x.Scene == "Menu" && x.Shows("MenuPanel"), Loading) ?? throw new Xunit.Sdk.XunitException("no main panel\n" + game.Tail());
        return ClickThroughAds(game, r, "Start Button", x => x.Scene == "Menu" && x.Shows("MenuPanel"), "the menu after the start button");
    }

    /// <summary>PLAY (and its ad), the T-Rex, WEAPON, the AK-47, HUNT: the level panel, then level <paramref name="level"/>, its cut-scene and HUNT: the HUD.</summary>
    public static HookReport ToHunt(LiveGame game, int level)
    {
        HookReport main = game.WaitForPanels("Menu", Quick, "MenuPanel");
        ClickThroughAds(game, main, "Play", r => r.Shows("AnimalSelectionPanel"), "the species panel");
        Thread.Sleep(1500); // the button row glides to its place
        HookReport species = game.Ask();
        game.Click(species, "T-REX");
        Thread.Sleep(300);
        game.ClickUntil(species, "Next", r => r.Shows("GunSlectionPanel"), "the weapon panel");
        Thread.Sleep(1500);
        HookReport weapons = game.Ask();
        game.Click(weapons, "AK-47");
        Thread.Sleep(300);
        game.ClickUntil(weapons, "Next", r => r.Shows("LevelSelectionPanel"), "the level panel");
        Thread.Sleep(800);
        HookReport levels = game.Ask();
        game.ClickUntil(levels, "Level " + level.ToString(CultureInfo.InvariantCulture), r => r.Shows("LoadingPanel") || r.Scene == "Jungle", "the loading panel", Loading);
        return StartHunt(game, level);
    }

    /// <summary>The level's cut-scene, HUNT, and the first report with the HUD up.</summary>
    public static HookReport StartHunt(LiveGame game, int level)
    {
        game.WaitForReport(r => r.Scene == "Jungle" && r.Shows("CutScene") && r.Value("level") == $"{level} of T-Rex", Loading, $"the cut-scene of level {level}");
        HookReport cut = game.AskUntilButton("Hunt Button", TimeSpan.FromSeconds(25));
        return game.ClickUntil(cut, "Hunt Button", r => r.Shows("GamePanel") && !r.Shows("CutScene"), "the HUD");
    }

    /// <summary>Asks until the ad service has both an interstitial and a rewarded video ready (the revive offer wants both).</summary>
    public static HookReport WaitForAdsReady(LiveGame game, string wanted = "interstitial,video")
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            HookReport r = game.Ask();
            if (r.Value("ads") == wanted || (wanted == "video" && r.Value("ads").Contains("video", StringComparison.Ordinal))) return r;
            if (clock.Elapsed > TimeSpan.FromSeconds(90))
                throw new Xunit.Sdk.XunitException($"the house network never had {wanted} ready: {r}\n{game.Tail()}");
            Thread.Sleep(1000);
        }
    }
}

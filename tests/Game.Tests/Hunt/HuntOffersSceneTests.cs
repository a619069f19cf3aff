/*
 * Checks the offers, notices, sounds and lost hunt of the real Jungle scene on a headless host.
 * xUnit builds a new instance for each test, so the constructor loads level 1 afresh and waits
 * until the automatic start has brought up the game panel. A test then opens a panel, clicks a
 * button found by its name, and reads the manager's panels, the ad service or the store. The ad
 * service, the platform services and the log event are static, so the constructor sets them up
 * before the scene exists and Dispose puts them back.
 */
using System.Numerics;
using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Platform;
using Quarry.Game.Scenes;
using Quarry.Game.Services;
using Quarry.Game.Tests.Services;

namespace Quarry.Game.Tests.Hunt;

/// <summary>
/// The real Jungle scene, built headless with its hunt started: its offers and notices are the hunt
/// controller's, their buttons do what the hunt expects, its sounds are in place, and a lost hunt leaves
/// the fallen hunter lying on the ground.
/// </summary>
[Collection(HuntCollection.Name)]
public sealed class HuntOffersSceneTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly GameManager _gm;
    private readonly List<(Log.Level level, string text)> _log = new();

    public HuntOffersSceneTests()
    {
        // Statics outlive a test, so they are put back before the host and the scene are built on
        // them.
        HuntFixture.ResetStatics();
        PlatformServices.Reset();
        PlatformServices.Reachability = new FakeReachability();
        AdsManager.isNetConnected = AdsManager.isAdsRemovedByReward = false;
        // Subscribed before the host exists, so errors logged while the scene is being built are
        // kept as well.
        Log.Written += Keep;
        _host = new HeadlessHost();
        JungleScene.Register(_host.Runtime, new HuntAids { AutoHunt = true }.ToOptions());
        // The level choice goes into the store before the scene is loaded, because the game
        // manager takes it up on its creation.
        HuntChoice.Prepare(_host.Runtime.Store, SceneNames.Jungle, 1);
        _host.Runtime.Scenes.Load(SceneNames.Jungle);
        _host.RunFrame();
        _gm = SceneObject.Find("GameManager")!.GetComponent<GameManager>()!;
        // AutoHunt presses on without a click, but the objective is still typed first; 1200 frames
        // give it up to twenty simulated seconds.
        Assert.True(_host.RunUntil(() => _gm.GamePanel!.ActiveSelf, 60 * 20), "the hunt did not start");
        // no browser may open from a test
        _gm.openAddress = a => { Opened.Add(a); return true; };
    }

    /// <summary>
    /// The addresses the manager asked to open, in order. The replacement opener answers true, as
    /// if the page had opened.
    /// </summary>
    private List<string?> Opened { get; } = new();

    private IEnumerable<string> Errors => _log.Where(l => l.level == Log.Level.Error).Select(l => l.text);

    private void Keep(Log.Level level, string text)
    {
        // The lock keeps two log calls at the same moment from damaging the list.
        lock (_log) _log.Add((level, text));
    }

    public void Dispose()
    {
        // Without this the static event would hold on to each finished test and go on filling its
        // list.
        Log.Written -= Keep;
        AdsManager.isNetConnected = AdsManager.isAdsRemovedByReward = false;
        // Ads creates a service during a test; clearing the instance keeps the next test from
        // finding it.
        AdsManager.Instance = null;
        PlatformServices.Reset();
    }

    /// <summary>
    /// Searches hidden buttons too, so a panel need not be open. Single throws when the name is
    /// missing or used twice in the panel.
    /// </summary>
    private static Button ButtonIn(SceneObject panel, string name) =>
        panel.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    /// <summary>An ad service whose own connectivity check is off, so the test says whether the device is online.</summary>
    private static AdsManager Ads(RewardAdType kindBefore)
    {
        var ads = new SceneObject("Ads").AddComponent<AdsManager>();
        ads.Enabled = false;
        // Callers pass a kind other than the one they expect afterwards, so the check proves that
        // the button set it.
        ads.currentRewardAdType = kindBefore;
        return ads;
    }

    /// <summary>
    /// True only when the info panel is open, the given notice is on and it is the only one of the
    /// four, so a notice left over from before fails the check.
    /// </summary>
    private bool NoticeIs(SceneObject? notice) =>
        _gm.InfoPanel!.ActiveSelf && notice!.ActiveSelf
        && new[] { _gm.noInternet, _gm.noAdAvailable, _gm.success24hours, _gm.noStorePage }.Count(n => n!.ActiveSelf) == 1;

    [Fact]
    public void Every_offer_and_notice_is_the_controllers_and_under_the_look_pad_s_blocking_panels()
    {
        object?[] wired = [_gm.Reviewpanel, _gm.removeAdsPanel, _gm.noOfAdsLeft, _gm.InfoPanel, _gm.noInternet, _gm.noAdAvailable,
            _gm.success24hours, _gm.noStorePage, _gm.waitPanel];
        Assert.All(wired, Assert.NotNull);
        foreach (SceneObject notice in new[] { _gm.noInternet!, _gm.noAdAvailable!, _gm.success24hours!, _gm.noStorePage! })
        {
            // Being children of the info panel, the notices go out of sight together with it when
            // its close button is pressed.
            Assert.True(notice.Transform.IsChildOf(_gm.InfoPanel!.Transform));
            // Some text must be longer than eight characters, so a notice with nothing but a short
            // button label fails.
            Assert.Contains(notice.GetComponentsInChildren<Text>(includeInactive: true), t => t.Content.Length > 8);
        }
        LookPad pad = _gm.Lookpad!.GetComponent<LookPad>()!;
        foreach (SceneObject panel in new[] { _gm.Reviewpanel!, _gm.removeAdsPanel!, _gm.InfoPanel! })
        {
            // The look pad takes the mouse for turning the view; a panel missing from this list
            // would leave the player without a pointer to press its buttons.
            Assert.Contains(panel, pad.blockingPanels);
            Assert.False(panel.ActiveSelf);
        }
    }

    [Fact]
    public void The_revive_watch_button_names_the_revive_reward_before_it_asks_for_the_ad()
    {
        AdsManager ads = Ads(RewardAdType.RemoveAds);
        _gm.revivePanel!.SetActive(true);
        ButtonIn(_gm.revivePanel, "Watch Button").Click();
        Assert.Equal(RewardAdType.Revive, ads.currentRewardAdType);
        Assert.True(NoticeIs(_gm.noInternet)); // offline: the hunt's revive request answered
        // The failed request leaves the offer open, so the player can still try again or decline.
        Assert.True(_gm.revivePanel.ActiveSelf);
    }

    [Fact]
    public void The_watch_ads_offer_names_its_reward_asks_for_the_ad_and_its_close_button_brings_the_complete_panel()
    {
        AdsManager ads = Ads(RewardAdType.Revive);
        _gm.removeAdsPanel!.SetActive(true);
        ButtonIn(_gm.removeAdsPanel, "Watch Button").Click();
        Assert.Equal(RewardAdType.RemoveAds, ads.currentRewardAdType);
        Assert.True(NoticeIs(_gm.noInternet));

        // The notice lies over the offer: closing it leads back to the offer, and only closing the
        // offer leads on to the complete panel.
        ButtonIn(_gm.InfoPanel!, "Close Button").Click();
        Assert.False(_gm.InfoPanel!.ActiveSelf);
        Assert.True(_gm.removeAdsPanel.ActiveSelf);

        ButtonIn(_gm.removeAdsPanel, "Close Button").Click();
        Assert.False(_gm.removeAdsPanel.ActiveSelf);
        _host.RunFrame();
        Assert.True(_gm.CompletePanel!.ActiveSelf);
    }

    [Fact]
    public void After_the_fifth_ad_the_notice_s_button_leads_to_the_complete_panel()
    {
        AdsManager ads = Ads(RewardAdType.RemoveAds);
        // Four ads are already counted, so the reward granted below is the fifth, the one that
        // ends the offer and brings the success notice.
        _host.Runtime.Store.SetInt(StoreKeys.WatchAds, 4);
        _gm.removeAdsPanel!.SetActive(true);
        ads.GrantEarnedReward();
        Assert.True(NoticeIs(_gm.success24hours));
        Assert.False(_gm.removeAdsPanel.ActiveSelf);
        ButtonIn(_gm.InfoPanel!, "Close Button").Click();
        _host.RunFrame();
        Assert.False(_gm.InfoPanel!.ActiveSelf);
        Assert.True(_gm.CompletePanel!.ActiveSelf);
    }

    [Theory]
    // button, store page, rated, opened, notice
    [InlineData("Rate Button", StorePage, 1, true, false)]
    [InlineData("Later Button", StorePage, 0, false, false)]
    [InlineData("Rate Button", "", 0, false, true)]
    public void The_rate_request_rates_or_waits_and_goes_either_way(string button, string storePage, int rateDone, bool opened, bool notice)
    {
        _gm.StorePageLink = storePage;
        _gm.Reviewpanel!.SetActive(true);
        ButtonIn(_gm.Reviewpanel, button).Click();
        Assert.False(_gm.Reviewpanel.ActiveSelf);
        Assert.Equal(rateDone, _host.Runtime.Store.GetInt(StoreKeys.RateDone));
        // The whole list is compared, so opening the page twice would fail as well as not opening
        // it.
        Assert.Equal(opened ? [StorePage] : Array.Empty<string?>(), Opened);
        Assert.Equal(notice, NoticeIs(_gm.noStorePage));
    }

    /// <summary>
    /// A constant, because attribute arguments such as those of InlineData must be known at compile
    /// time.
    /// </summary>
    private const string StorePage = "https://store.example.org/cretaceous-quarry";

    [Fact]
    public void The_hunt_has_its_running_ambience_and_its_end_and_click_sounds()
    {
        Assert.NotNull(_gm.Audio);
        Assert.True(_gm.Audio!.Loop);
        Assert.True(_gm.Audio.IsPlaying);
        Assert.NotNull(_gm.soundSrc);
        // Two separate sources, so an end or click sound does not take the place of the running
        // ambience.
        Assert.NotSame(_gm.Audio, _gm.soundSrc);
        // The pattern fails for a missing clip as well as for one that is too short.
        foreach (SoundClip? clip in new[] { _gm.LevelCompleteSound, _gm.GameOverSound, _gm.ButtonPress, _gm.Audio.Clip })
            Assert.True(clip is { Length: > 0.03f });
        Assert.True(_gm.LevelCompleteSound!.Length is > 1f and < 4f);
        Assert.True(_gm.GameOverSound!.Length is > 1f and < 4f);
    }

    [Fact]
    public void A_lost_hunt_leaves_the_fallen_hunter_lying_on_the_ground_and_watched_by_its_own_camera()
    {
        Assert.NotNull(_gm.PlayerRagdoll);
        // As a child of the player, the spawn point moves along, so the ragdoll appears where the
        // hunter fell.
        Assert.True(_gm.RagdollSpawnPoint!.Transform.IsChildOf(_gm.Player!.Transform));
        _host.RunSeconds(1f);
        _gm.reviveTimer = -1f; // the offer is declined
        _gm.playerCharacter!.ApplyDamage(500f);
        // Waits just past the fade, at whose end the ragdoll takes the player's place.
        _host.RunSeconds(_gm.playerCharacter.fadeSeconds + 0.2f);

        // The template the ragdoll is copied from is found too and has to be left out. Single also
        // makes sure that only one hunter has fallen.
        RagdollFall fallen = SceneObject.FindComponents<RagdollFall>().Single(r => !r.SceneObject.IsTemplate);
        PhysicsBody body = fallen.body!;
        Vector3 start = body.Transform.Position;
        Assert.False(_gm.playerCharacter.fadeImage!.SceneObject.ActiveInHierarchy); // its view of the fall shows
        Camera view = fallen.SceneObject.GetComponentInChildren<Camera>()!;
        Assert.True(view.Depth > _gm.playerCharacter.mainCamera!.Depth);
        Assert.False(view.Sees(Quarry.Game.Kit.KitLayers.Player)); // the player's own body stays out of the picture
        // Layer 0 is still seen, so the camera leaves out the player's layer without being blind
        // to the rest.
        Assert.True(view.Sees(0));

        _host.RunSeconds(3.5f);
        Assert.True(_gm.GameOverPanel!.ActiveSelf);
        // it has tipped over: lying, not standing, and resting near where it stood
        Assert.True(MathF.Abs(body.Transform.Up.Y) < 0.5f, $"the body's up is {body.Transform.Up}");
        Assert.True(fallen.Settled);
        Assert.True(body.Velocity.Length() < 0.2f, $"the body still moves at {body.Velocity}");
        Vector3 rest = body.Transform.Position;
        // Only X and Z are compared, because the height changes with the fall itself.
        Assert.True(Vector2.Distance(new Vector2(rest.X, rest.Z), new Vector2(start.X, start.Z)) < 2.5f);
        // A point 0.3 above the body's middle, along its own axis. Over the terrain it must be
        // above 0, not sunk in, and below 0.5, not propped up.
        Vector3 chest = body.Transform.TransformPoint(new Vector3(0f, 0.3f, 0f));
        Heightfield terrain = SceneObject.FindComponent<TerrainCollider>()!.Heightfield!;
        float over = chest.Y - terrain.HeightAt(chest.X, chest.Z);
        Assert.True(over is > 0f and < 0.5f, $"the chest is {over} m over the ground");
        Assert.Empty(Errors);
    }
}

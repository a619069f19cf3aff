using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;

namespace Quarry.Developer.Scripted;

/// <summary>
/// A developer's aid for looking at the hunt's offers without playing to them (the command line's
/// --hunt-panel): a second after the hunt starts it brings up the named one the way the hunt would
/// ("Reviewpanel", "removeAdsPanel", "NoInternet", "NoAdAvailable", "Success24Hours"), or with "Ragdoll"
/// ends the hunt by the player's death. Not asked for, it is never added.
/// </summary>
public sealed class PanelPreview : Behaviour
{
    /// <summary>The names it knows.</summary>
    public static readonly string[] PanelNames = { HuntPanels.Review, HuntPanels.RemoveAds, HuntPanels.NoInternet, HuntPanels.NoAdAvailable, HuntPanels.Success24Hours, "Ragdoll" };

    public GameManager? gameManager;
    public string panel = "";

    private float _huntSeconds;

    /// <summary>Adds the aid to <paramref name="gm"/>'s object when <paramref name="asked"/> names a panel.</summary>
    public static void AddIfAsked(GameManager gm, string? asked)
    {
        if (string.IsNullOrWhiteSpace(asked)) return;
        Log.Info($"The hunt will show \"{asked}\" a second after it starts.");
        PanelPreview preview = gm.SceneObject.AddComponent<PanelPreview>();
        preview.gameManager = gm;
        preview.panel = asked.Trim();
    }

    protected override void OnUpdate()
    {
        GameManager? gm = gameManager;
        if (gm?.GamePanel == null || !gm.GamePanel.ActiveSelf) return;
        _huntSeconds += Clock.UnscaledDeltaTime;
        if (_huntSeconds < 1f) return;
        Enabled = false;
        switch (panel)
        {
            case HuntPanels.Review:
                gm.GamePanelSelect(HuntPanels.Complete);
                gm.Reviewpanel?.SetActive(true);
                break;
            case HuntPanels.RemoveAds:
                gm.GamePanel.SetActive(false);
                if (gm.noOfAdsLeft != null) gm.noOfAdsLeft.Content = HuntOffers.WatchAdsCount(Runtime.Store.GetInt(StoreKeys.WatchAds));
                gm.removeAdsPanel?.SetActive(true);
                break;
            case "Ragdoll":
                gm.reviveTimer = -1f;
                gm.playerCharacter?.ApplyDamage(1000f);
                break;
            default:
                gm.revivePanel?.SetActive(true);
                gm.GamePanelSelect(panel);
                break;
        }
    }
}

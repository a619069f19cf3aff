namespace Quarry.Game.Services;

/// <summary>
/// The remote values in force until a fetch brings others: before the first fetch, offline, and in a scene
/// opened without the services. The same table is installed in the remote-values client, so a document
/// that leaves a key out reads its default too. Keys that are not here read as false or as empty text.
/// </summary>
public static class RemoteDefaults
{
    public const bool NextToMenu = true;
    public const bool LoadingOnMenu = false;
    public const bool MenuAds = true;
    public const short AdsPriority = 1;
    public const bool AdmobAds = true;
    public const bool UnityAds = true;
    public const bool FacebookAds = true;
    public const bool UnityAdsOnMenu = false;
    public const bool MediumRectAndSmartBannerAd = false;

    /// <summary>The table the remote-values client is given, in its order; the priority goes as a 32-bit integer.</summary>
    public static List<KeyValuePair<string, object>> Table() =>
    [
        new("NextToMenu", NextToMenu),
        new("LoadingOnMenu", LoadingOnMenu),
        new("Menu_Ads", MenuAds),
        new("Ads_Priority", (int)AdsPriority),
        new("Admob_Ads", AdmobAds),
        new("Unity_Ads", UnityAds),
        new("Facebook_Ads", FacebookAds),
        new("UnityAdsOnMenu", UnityAdsOnMenu),
        new("MediumRectAndSmartBannerAd", MediumRectAndSmartBannerAd),
    ];
}

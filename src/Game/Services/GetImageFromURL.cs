using System.Collections;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Online;
using Quarry.Game.Platform;

namespace Quarry.Game.Services;

/// <summary>
/// The menu's picture that advertises another game of the studio: both the picture's and the store page's
/// addresses come with the remote values. The picture stays hidden until it has been downloaded and
/// decoded; a click logs "Cross_Promotion_Clicked" and opens the store page. It sits on the picture's
/// parent, so hiding the picture does not stop its download.
/// </summary>
public class GetImageFromURL : Behaviour
{
    public const string ClickedEvent = "Cross_Promotion_Clicked";

    /// <summary>The picture that is shown and hidden.</summary>
    public Image? img;

    /// <summary>How the store page is opened: the system's opener, for http and https only (tests put a stand-in here).</summary>
    internal Func<string?, bool> openAddress = AddressOpener.Open;

    protected override void OnFirstFrame() => StartRoutine(DownloadImg());

    /// <summary>Once the device is online and the remote values are in, downloads the picture; a failed download is not tried again.</summary>
    public IEnumerator DownloadImg()
    {
        img?.SceneObject.SetActive(false);
        yield return Wait.Until(static () => AdsManager.isNetConnected && FirebaseManager.isVariablesFetched);
        string link = FirebaseManager.Instance?.crossPromotionImageLink ?? "";
        Task<Texture?> download = PictureDownload.FetchAsync(link, PlatformServices.Http, "Cross-promotion picture");
        yield return Wait.Until(() => download.IsCompleted);
        Texture? picture = download.IsCompletedSuccessfully ? download.Result : null;
        if (picture == null || img == null || img.IsDestroyed) yield break;
        img.Picture = picture;
        FitToPicture(img, picture);
        img.SceneObject.SetActive(true);
    }

    /// <summary>The picture's tap: the event, then the store page.</summary>
    public void OpenURL()
    {
        FirebaseManager? remote = FirebaseManager.Instance;
        remote?.LogCustomEvent(ClickedEvent);
        openAddress(remote?.crossPromotionStoreLink ?? "");
    }

    /// <summary>Shrinks the image's box to the picture's proportions, so it is not stretched.</summary>
    private static void FitToPicture(Image image, Texture picture)
    {
        Vector2 box = image.Rect.Size;
        if (box.X <= 0f || box.Y <= 0f) return;
        float scale = MathF.Min(box.X / picture.Width, box.Y / picture.Height);
        image.Rect.Size = new Vector2(picture.Width, picture.Height) * scale;
    }
}

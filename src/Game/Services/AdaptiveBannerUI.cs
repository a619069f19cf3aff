using System.Collections;
using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Services;

/// <summary>
/// Makes room in the menu for the adaptive banner at the bottom of the screen: it sits on the bar behind
/// the banner's place, and once the remote values say the menus carry the adaptive banner it shows the
/// bar, moves its elements to their places above the banner and lifts the showcase camera's picture
/// clear of it. During the day without ads it puts everything back.
/// </summary>
public class AdaptiveBannerUI : Behaviour
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "one banner layout at a time, found through its living instance by design")]
    public static AdaptiveBannerUI? Instance;

    /// <summary>The elements to move while the banner is in place; at (0, 0) they stand where they stand without it.</summary>
    public UiObject[] uiObjects = Array.Empty<UiObject>();

    /// <summary>The menu camera that shows the weapon and dinosaur models.</summary>
    public Camera? gunsDinosCam;

    /// <summary>
    /// How high the camera's picture starts above the bottom of the screen, in fractions of its height,
    /// without the banner and with it. (The engine measures viewports from the top; these measure from the
    /// bottom, where the banner is.)
    /// </summary>
    public float initialYHeight, targetYHeight;

    public bool isAdjustedUI;

    private Image? _bar;

    private Image? Bar => _bar ??= GetComponent<Image>();

    protected override void OnFirstFrame() => Instance = this;

    protected override void OnEnabled()
    {
        if (AdsManager.isAdsRemovedByReward) OnResetUI();
        else StartRoutine(AdjustUI());
    }

    public IEnumerator AdjustUI()
    {
        if (isAdjustedUI) yield break;
        yield return Wait.Until(static () => FirebaseManager.Instance is { IsDestroyed: false, isAdaptiveBanner: true, isAdmob: true });
        if (AdsManager.isAdsRemovedByReward) yield break;
        if (Bar != null) Bar.Enabled = true;
        foreach (UiObject o in uiObjects)
            if (o.obj != null) o.obj.Rect.Position = o.position;
        SetPictureBottom(targetYHeight);
        isAdjustedUI = true;
    }

    /// <summary>Puts the bar away, the elements at (0, 0) and the camera's picture back; a later enable does not adjust again.</summary>
    public void OnResetUI()
    {
        if (Bar != null) Bar.Enabled = false;
        foreach (UiObject o in uiObjects)
            if (o.obj != null) o.obj.Rect.Position = Vector2.Zero;
        SetPictureBottom(initialYHeight);
    }

    private void SetPictureBottom(float heightAboveBottom)
    {
        if (gunsDinosCam == null || gunsDinosCam.IsDestroyed) return;
        ScreenRect v = gunsDinosCam.Viewport;
        gunsDinosCam.Viewport = new ScreenRect(v.X, 1f - heightAboveBottom - v.Height, v.Width, v.Height);
    }
}

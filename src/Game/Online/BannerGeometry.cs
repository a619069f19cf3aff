using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// Where a banner of each kind sits and how large it is. Networks size banners in density-independent
/// points; here a point is 1.5 units of the interface's 1920 × 1080 reference, so a banner keeps its size
/// against the menus and the HUD at any window size, and the layouts can leave room for it.
/// </summary>
public static class BannerGeometry
{
    public const float UnitsPerPoint = 1.5f;

    /// <summary>Anchored adaptive banners across a landscape screen are this tall.</summary>
    public const float AdaptiveHeightPoints = 60f;

    /// <summary>A banner's size in points; the adaptive banner spans the screen, <paramref name="screenWidthPoints"/> wide.</summary>
    public static Vector2 SizeInPoints(AdmobBannerSize size, float screenWidthPoints) => size switch
    {
        AdmobBannerSize.AnchoredAdaptive => new Vector2(screenWidthPoints, AdaptiveHeightPoints),
        AdmobBannerSize.MediumRectangle => new Vector2(300f, 250f),
        _ => new Vector2(320f, 50f),
    };

    /// <summary>The banner's rectangle on a screen canvas of <paramref name="canvas"/> units (what the layouts must keep clear).</summary>
    public static UiRect OnCanvas(AdmobBannerSize size, AdmobBannerPosition position, Vector2 canvas)
    {
        Vector2 points = SizeInPoints(size, canvas.X / UnitsPerPoint);
        return Place(points * UnitsPerPoint, position, canvas);
    }

    /// <summary>The banner's rectangle in the pixels of a window of <paramref name="screen"/> pixels.</summary>
    public static UiRect OnScreen(AdmobBannerSize size, AdmobBannerPosition position, Vector2 screen)
    {
        float scale = CanvasScale(screen);
        return OnCanvas(size, position, screen / scale).Scaled(scale);
    }

    /// <summary>Pixels per unit of the interface's reference, as a screen canvas scales it (the smaller of the two ratios).</summary>
    public static float CanvasScale(Vector2 screen)
    {
        Vector2 reference = Canvas.DefaultReferenceSize;
        float scale = MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        return scale > 0f ? scale : 1f;
    }

    private static UiRect Place(Vector2 size, AdmobBannerPosition position, Vector2 within)
    {
        float left = 0f, centre = (within.X - size.X) * 0.5f, right = within.X - size.X;
        float top = 0f, middle = (within.Y - size.Y) * 0.5f, bottom = within.Y - size.Y;
        (float x, float y) = position switch
        {
            AdmobBannerPosition.Top => (centre, top),
            AdmobBannerPosition.Bottom => (centre, bottom),
            AdmobBannerPosition.TopLeft => (left, top),
            AdmobBannerPosition.TopRight => (right, top),
            AdmobBannerPosition.BottomLeft => (left, bottom),
            AdmobBannerPosition.BottomRight => (right, bottom),
            _ => (centre, middle),
        };
        return new UiRect(x, y, size.X, size.Y);
    }
}

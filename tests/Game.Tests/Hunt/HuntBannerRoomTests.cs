/*
 * Builds the hunt interface in a headless host, once for each pair of panel and window size, opens
 * the panel and lays the canvas out. It then compares the rectangles a player needs with the two
 * banner rectangles. The name "HUD" opens no panel, and that missing panel is also what makes the
 * test check the HUD's numbers. Areas are read only after the layout, since they depend on the
 * window size and on what is active.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Online;
using Quarry.Game.Platform;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Hunt;

/// <summary>
/// The hunt's interface leaves room for its ads: the standard banner at the top right and the medium
/// rectangle at the top left cover no HUD number and no button of any panel, at any window shape.
/// </summary>
public sealed class HuntBannerRoomTests
{
    /// <summary>
    /// Pairs 4 window sizes with 8 panel names, which gives 32 cases. A name added here needs its
    /// own arm in the test's switch, or it falls to null and is checked as the plain HUD.
    /// </summary>
    public static TheoryData<string, float, float> PanelsAndScreens()
    {
        var data = new TheoryData<string, float, float>();
        foreach ((float w, float h) in new[] { (1920f, 1080f), (1440f, 1080f), (2560f, 1080f), (1280f, 1024f) })
            foreach (string panel in new[] { "HUD", "PausePanel", "CompletePanel", "GameOverPanel", "RevivePanel", "RemoveAdsPanel", "Reviewpanel", "InfoPanel" })
                data.Add(panel, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(PanelsAndScreens))]
    public void NoHudNumberAndNoButtonLiesUnderTheHuntsBanners(string panel, float width, float height)
    {
        var host = new HeadlessHost();
        HuntInterface hud = HuntInterface.Build("TEST HUNT");
        hud.GamePanel.SetActive(true);
        SceneObject? shown = panel switch
        {
            "PausePanel" => hud.PausePanel,
            "CompletePanel" => hud.CompletePanel,
            "GameOverPanel" => hud.GameOverPanel,
            "RevivePanel" => hud.RevivePanel,
            "RemoveAdsPanel" => hud.RemoveAdsPanel,
            "Reviewpanel" => hud.ReviewPanel,
            "InfoPanel" => hud.InfoPanel,
            _ => null,
        };
        shown?.SetActive(true);
        if (panel == "InfoPanel") hud.NoAdAvailable.SetActive(true);
        InterfaceSystem ui = host.Runtime.GetSystem<InterfaceSystem>();
        ui.ScreenSize = new Vector2(width, height);
        host.RunFrame();
        ui.Layout();
        Vector2 canvas = SceneObject.Find("Hunt Interface")!.GetComponent<Canvas>()!.Size;
        UiRect[] banners =
        {
            BannerGeometry.OnCanvas(AdmobBannerSize.Standard, AdmobBannerPosition.TopRight, canvas),
            BannerGeometry.OnCanvas(AdmobBannerSize.MediumRectangle, AdmobBannerPosition.TopLeft, canvas),
        };

        var needed = new List<(string name, UiRect area)>();
        if (shown == null)
        {
            foreach (Graphic g in new Graphic[] { hud.Score, hud.Kills, hud.Clock, hud.Ammo })
                needed.Add((g.Name, g.Area));
            needed.Add((hud.HealthBar.Name, hud.HealthBar.Rect.Area));
        }
        var buttons = new List<Button>();
        SceneObject.FindComponents(buttons);
        // A button counts only if a click at its centre would land on it or on a child, so one
        // covered by an open panel is left out. The hit test takes screen coordinates, while the
        // stored area is compared on the canvas.
        foreach (Button b in buttons)
            if (b.IsActiveAndEnabled && b.Interactable && ui.HitTest(b.Rect.ScreenArea.Centre) is { } hit && hit.SceneObject.Transform.IsChildOf(b.SceneObject.Transform))
                needed.Add((b.Name, b.Rect.Area));
        // Without this, a panel whose buttons were not found would pass with nothing compared.
        Assert.NotEmpty(needed);
        foreach ((string name, UiRect area) in needed)
            foreach (UiRect banner in banners)
            {
                // Rectangles that only share an edge pass: an overlap 0 wide and 90 high has an
                // area of 0.
                UiRect overlap = area.Intersect(banner);
                Assert.True(overlap.Width * overlap.Height <= 0f, $"{panel} at {width} × {height}: \"{name}\" ({area}) lies under a banner ({banner})");
            }
    }
}

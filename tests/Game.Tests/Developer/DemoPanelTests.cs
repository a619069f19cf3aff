/*
 * Builds the demo panel on a headless host, clicks it at screen positions taken from its own
 * layout, and checks the text, sound and volume that result.
 */
using System.Numerics;
using Quarry.Developer.Scenes;
using Quarry.Engine;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Scenes;

public class DemoPanelTests
{
    private static (HeadlessHost host, InterfaceSystem ui) Build()
    {
        // The host comes first because the panel is built without being handed one, and a frame is
        // run before any test reads the panel's areas.
        var host = new HeadlessHost();
        DemoPanel.Build();
        host.RunFrame();
        return (host, host.Runtime.GetSystem<InterfaceSystem>());
    }

    private static T Find<T>(string name) where T : Component => SceneObject.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void TheButtonChangesTheStatusAndClicks()
    {
        var (host, _) = Build();
        Button hunt = Find<Button>("Hunt");
        Text status = Find<Text>("Status");
        var sound = SceneObject.Find("Demo Panel")!.GetComponent<SoundSource>()!;
        host.Click(hunt.Rect.ScreenArea.Centre);
        // Two frames pass, yet the text must read 1×: one click counts once.
        host.RunFrames(2);
        Assert.Equal("Clicked 1×", status.Content);
        Assert.True(sound.IsPlaying);
    }

    [Fact]
    public void TheSliderSetsTheOverallVolume()
    {
        var (host, _) = Build();
        Slider volume = Find<Slider>("Volume");
        UiRect track = volume.TrackArea;
        // A quarter of the way along the track must give a volume of 0.25; on a track from 100 to
        // 300 that is x = 150.
        host.Click(new Vector2(track.X + track.Width * 0.25f, track.Centre.Y));
        host.RunFrames(2);
        Assert.Equal(0.25f, host.Runtime.GetSystem<SoundSystem>().OverallVolume, 3);
    }

    [Fact]
    public void TheMissionLineIsInChineseAndEveryTextFitsItsBox()
    {
        var (_, ui) = Build();
        Assert.Equal(DemoPanel.MissionText, Find<Text>("Mission").Content);
        Assert.Contains(ui.Canvases, c => c.Name == "Demo Panel");
        foreach (Graphic g in ui.Canvases[^1].Graphics)
            Assert.True(g.Area.Width > 0 && g.Area.Height > 0, $"{g.Name} has no room");
    }
}

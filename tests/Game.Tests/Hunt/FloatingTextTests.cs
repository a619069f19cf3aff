/*
 * Runs floating texts frame by frame on a headless host to check how they rise, grow and vanish.
 * Spawn puts the component under test on the parent of a world text, so the tests read position
 * from the parent and size from the text itself. One test counts frames at normal speed, while the
 * other turns the text and halves the clock to show that the rise follows the object's own axis
 * and scaled time.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Hunt;

namespace Quarry.Game.Tests.Hunt;

[Collection(HuntCollection.Name)]
public class FloatingTextTests
{
    private static (HeadlessHost host, SceneObject text, Text type) Spawn<T>(Quaternion rotation, float? speed = null) where T : FloatingText, new()
    {
        var host = new HeadlessHost();
        Text type = InterfaceBuilder.WorldText("Shot Text", new Vector3(3f, 2f, 1f), "+20", 0.5f);
        SceneObject text = type.SceneObject.Parent!;
        text.Transform.Rotation = rotation;
        T floating = text.AddComponent<T>();
        if (speed is { } s) floating.textspeed = s;
        return (host, text, type);
    }

    [Theory]
    [InlineData(typeof(ScoreText), 50f)]
    [InlineData(typeof(TextScript), 100f)]
    public void A_floating_text_rises_its_speed_for_two_seconds_grows_three_a_frame_and_is_gone_after_the_first_frame_past_two_seconds(Type kind, float speed)
    {
        var (host, text, type) = kind == typeof(ScoreText) ? Spawn<ScoreText>(Quaternion.Identity) : Spawn<TextScript>(Quaternion.Identity);
        Assert.Equal(speed, text.GetComponent<FloatingText>()!.textspeed);
        float startSize = type.Size;
        Vector3 start = text.Transform.Position;
        int frames = 0;
        Vector3 last = start;
        // The cap of 200 frames ends the loop if the text is never destroyed, so the assertion
        // below fails instead of the test hanging.
        while (!text.IsDestroyed && frames < 200)
        {
            // Read before the frame runs, so after the loop it holds the place the text had before
            // its final frame.
            last = text.Transform.Position;
            host.RunFrame();
            frames++;
            if (!text.IsDestroyed) Assert.Equal(startSize + 3f * frames, type.Size);
        }
        Assert.True(text.IsDestroyed);
        // gone in the frame whose total first passes 2 s: the 121st at 60 frames a second (the float sum of 120 may reach it already)
        Assert.InRange(frames, 120, 121);
        // its last place: about two seconds' rise (a frame's rise either way)
        Assert.InRange(last.Y - start.Y, speed * 2f - speed / 60f - 0.01f, speed * 2f + 0.01f);
        Assert.Equal(start.X, last.X, 4);
    }

    [Fact]
    public void It_rises_along_its_own_up_axis_and_keeps_to_game_time()
    {
        var (host, text, _) = Spawn<ScoreText>(Maths.Euler(0f, 0f, 90f));
        Vector3 start = text.Transform.Position;
        Vector3 up = text.Transform.Up;
        host.Runtime.Clock.TimeScale = 0.5f;
        // Two seconds at half scale are one second of game time, hence a rise of 50.
        host.RunSeconds(2f);
        Assert.False(text.IsDestroyed, "at half speed a text lives 4 seconds");
        Vector3 moved = text.Transform.Position - start;
        Assert.Equal(50f, Vector3.Dot(moved, up), 0);
        Assert.True(Vector3.Cross(moved, up).Length() < 1e-3f, "it moved off its own up axis");
        // Brings the total to 4.1 seconds, or 2.05 of game time, just past the two-second life.
        host.RunSeconds(2.1f);
        Assert.True(text.IsDestroyed);
    }
}

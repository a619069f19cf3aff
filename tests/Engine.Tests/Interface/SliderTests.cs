/*
 * Checks how a slider turns pointer positions into values and values into the places of its fill
 * and handle. Make builds a horizontal slider and runs a frame, since the pointer can only be
 * matched to areas already laid out. The tests then click or drag through UiScene, or set Value
 * directly, and read back the value, the reports to ValueChanged or the areas.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Interface;

public class SliderTests
{
    /// <summary>A 480 × 40 slider with its top-left corner at (100, 100); its handle travels from x = 120 to 560.</summary>
    private static Slider Make(UiScene scene, float min = 0f, float max = 1f, float value = 0f)
    {
        Slider s = InterfaceBuilder.Slider(scene.Root, "Volume", min, max, value);
        s.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(480, 40));
        scene.Frame();
        return s;
    }

    [Fact]
    public void DraggingSetsTheValueWithinRangeAndReportsIt()
    {
        var scene = new UiScene();
        Slider s = Make(scene, 0f, 10f, 0f);
        var seen = new List<float>();
        // The handler is added after Make, so the list holds only what the drags report.
        s.ValueChanged.Add(seen.Add);
        // The pointer stops 220 along a travel of 440, halfway, which is 5 in a range of 0 to 10.
        scene.Drag(new Vector2(120, 120), new Vector2(340, 120));
        Assert.Equal(5f, s.Value, 3);
        Assert.NotEmpty(seen);
        Assert.Equal(s.Value, seen[^1]);
        Assert.All(seen, v => Assert.InRange(v, 0f, 10f));

        // A drag begun on the slider keeps steering it after the pointer has left, and the value
        // stops at the end of the range.
        scene.Drag(new Vector2(340, 120), new Vector2(1500, 700)); // far past the end and off the slider
        Assert.Equal(10f, s.Value);
        scene.Drag(new Vector2(300, 120), new Vector2(-500, 120));
        Assert.Equal(0f, s.Value);
    }

    [Fact]
    public void ThePressAloneJumpsToThePointer()
    {
        var scene = new UiScene();
        Slider s = Make(scene);
        // (450 - 120) / 440 = 0.75. The height of 110 is off the slider's middle line and makes no
        // difference.
        scene.Click(new Vector2(450, 110)); // three quarters of the way along the handle's travel
        Assert.Equal(0.75f, s.Value, 3);
    }

    [Fact]
    public void WholeNumbersRoundTheValue()
    {
        var scene = new UiScene();
        Slider s = Make(scene, 0f, 4f, 0f);
        // Rounding holds for both ways in: the click below and the assignment after it, where 3.6
        // becomes 4.
        s.WholeNumbers = true;
        scene.Click(new Vector2(120 + 440 * 0.6f, 120)); // 2.4 → 2
        Assert.Equal(2f, s.Value);
        s.Value = 3.6f;
        Assert.Equal(4f, s.Value);
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(12f, 10f)]
    [InlineData(float.NaN, 5f)] // nonsense leaves the value as it was
    public void SettingTheValueKeepsItInRange(float set, float expected)
    {
        var scene = new UiScene();
        Slider s = Make(scene, 0f, 10f, 5f);
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void SettingTheValueQuietlyCallsNoHandler()
    {
        var scene = new UiScene();
        Slider s = Make(scene);
        int calls = 0;
        s.ValueChanged.Add(_ => calls++);
        // The quiet call must really store 0.4. If it did not, the assignment after it would be a
        // change and would call the handler.
        s.SetValueQuietly(0.4f);
        s.Value = 0.4f; // unchanged: no call either
        Assert.Equal(0, calls);
        s.Value = 0.6f;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void FillAndHandleStandAtTheValue()
    {
        var scene = new UiScene();
        Slider s = Make(scene, 0f, 1f, 0.25f);
        scene.Frame();
        // Fill and handle use different tracks. The fill is a share of the full 480, while the
        // handle's centre keeps 20 units from either end, so a quarter puts the fill's end at 220
        // and the handle's centre at 230.
        UiRect fill = s.Fill!.Area, handle = s.Handle!.Area;
        Assert.Equal(100f, fill.X, 3);
        Assert.Equal(120f, fill.Width, 3);           // a quarter of the 480-wide fill area
        Assert.Equal(120f + 440f * 0.25f, handle.Centre.X, 3);
    }

    /// <summary>
    /// The horizontal track ends at x = 540, so from the right (540 - 430) / 440 = 0.25. The
    /// upright one runs from y = 100 to 500: y = 400 is 100 of 400 from the bottom, 0.25, and 300
    /// of 400 from the top, 0.75.
    /// </summary>
    [Theory]
    [InlineData(SlideDirection.RightToLeft, 430f, 120f, 0.25f)]
    [InlineData(SlideDirection.BottomToTop, 120f, 400f, 0.25f)]
    [InlineData(SlideDirection.TopToBottom, 120f, 400f, 0.75f)]
    public void OtherDirectionsMeasureFromTheirOwnStart(SlideDirection direction, float x, float y, float expected)
    {
        var scene = new UiScene();
        Slider s = InterfaceBuilder.Slider(scene.Root, "S", 0f, 1f, 0f);
        s.Direction = direction;
        s.Fill = null; s.Handle = null; // the track is the slider's own rectangle
        bool upright = direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom;
        s.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), upright ? new Vector2(40, 400) : new Vector2(440, 40));
        scene.Frame();
        scene.Click(new Vector2(x, y));
        Assert.Equal(expected, s.Value, 3);
    }
}

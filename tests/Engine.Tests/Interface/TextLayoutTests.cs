/*
 * Checks how text is broken into lines, how lines and blocks are aligned in a rectangle, and when
 * a layout is measured again. Breaking goes through Lines, which calls TextLayout.Break with
 * fixed-width metrics and cuts the resulting ranges out of the text. The alignment tests call pure
 * calculations with plain numbers, and the last test counts the metric calls a TextLayout makes.
 */
namespace Quarry.Engine.Tests.Interface;

public class TextLayoutTests
{
    /// <summary>Every character half a font size wide; a Chinese one a whole size.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        /// <summary>
        /// Advances are fractions of the font size, so the same metrics serve any size.
        /// </summary>
        public float Advance(int codePoint) => TextLayout.IsIdeographic(codePoint) ? 1f : 0.5f;
    }

    private static readonly Monospace Metrics = new();

    private static string[] Lines(string text, float width, bool wrap = true)
    {
        var lines = new List<TextLine>();
        TextLayout.Break(text, 10f, width, wrap, Metrics, lines); // 5 units a Latin character, 10 a Chinese one
        // A TextLine holds a start and a length within the source text, so characters dropped at a
        // break show up as gaps between the ranges.
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// A line exactly as wide as the limit still fits: "three four" is 10 characters, 50 units. In
    /// the last case the limit is 4 characters; "words" moves to a line of its own first and is cut
    /// only because it is too long even there. Empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 100f, new[] { "hello world" })]
    [InlineData("hello world", 40f, new[] { "hello", "world" })]
    [InlineData("hello world", 30f, new[] { "hello", "world" })]   // the space still fits, "w" does not
    [InlineData("one two three four", 50f, new[] { "one two", "three four" })]
    [InlineData("a  b", 5f, new[] { "a", "b" })]                      // spaces at a break vanish
    [InlineData("abcdefghij", 25f, new[] { "abcde", "fghij" })]     // a word longer than the line is cut
    [InlineData("first\nsecond", 500f, new[] { "first", "second" })]
    [InlineData("x\n\ny", 500f, new[] { "x", "", "y" })]
    [InlineData("", 100f, new[] { "" })]
    [InlineData("long line of words", 20f, new[] { "long", "line", "of", "word", "s" })]
    public void LatinTextBreaksAtSpaces(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    /// <summary>
    /// In the third case "时间到了" fills the 40 units, but the comma would then start the next line,
    /// so "了" moves down with it. In the fourth "《" would fit at the end of the first line yet
    /// moves on, and "龙" moves down to stay with "》".
    /// </summary>
    [Theory]
    [InlineData("击败三只恐龙", 30f, new[] { "击败三", "只恐龙" })]
    [InlineData("击败 3 T-Rex 在 120 秒内", 70f, new[] { "击败 3 T-Rex", "在 120 秒内" })]
    [InlineData("时间到了，再来", 40f, new[] { "时间到", "了，再来" })] // '，' never starts a line
    [InlineData("获得《恐龙》", 30f, new[] { "获得", "《恐", "龙》" })] // '《' never ends one
    public void ChineseBreaksBetweenCharactersButNotBeforeClosingMarks(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void WithoutWrappingOnlyLineBreaksBreak()
    {
        // The width of 10 has room for two characters, so it is plainly ignored here.
        Assert.Equal(["a very long line", "next"], Lines("a very long line\nnext", 10f, wrap: false));
    }

    [Fact]
    public void LineWidthsLeaveTrailingSpacesOut()
    {
        var lines = new List<TextLine>();
        TextLayout.Break("ab   \ncd", 10f, 500f, true, Metrics, lines);
        // Two letters are 10 units; counting the three spaces would give 25.
        Assert.Equal(10f, lines[0].Width);
        Assert.Equal(10f, lines[1].Width);
    }

    [Theory]
    [InlineData(HorizontalAlign.Left, 100f)]
    [InlineData(HorizontalAlign.Centre, 175f)]
    [InlineData(HorizontalAlign.Right, 250f)]
    public void LinesAlignAcrossTheRectangle(HorizontalAlign align, float left)
    {
        // The rectangle runs from 100 to 300 and the line is 50 wide: centred it starts at 100 +
        // 150 / 2 = 175, and at the right at 300 - 50 = 250.
        Assert.Equal(left, TextLayout.LineLeft(50f, new UiRect(100, 0, 200, 100), align));
    }

    /// <summary>
    /// The last line adds only its size of 10, not the full step of 12, so a single line in the
    /// middle starts at 20 + (100 - 10) / 2 = 65.
    /// </summary>
    [Theory]
    [InlineData(VerticalAlign.Top, 1, 20f)]
    [InlineData(VerticalAlign.Middle, 1, 65f)]
    [InlineData(VerticalAlign.Bottom, 1, 110f)]
    [InlineData(VerticalAlign.Middle, 3, 53f)] // three lines: 2 × 12 + 10 = 34 tall
    [InlineData(VerticalAlign.Bottom, 3, 86f)]
    public void BlocksAlignDownTheRectangle(VerticalAlign align, int lines, float top)
    {
        Assert.Equal(top, TextLayout.BlockTop(lines, 10f, 1.2f, new UiRect(0, 20, 100, 100), align), 3);
    }

    [Fact]
    public void TheLayoutIsKeptUntilSomethingChanges()
    {
        var layout = new TextLayout();
        var counting = new CountingMetrics();
        string text = "some words here";
        layout.Update(text, 10f, 50f, true, counting);
        // The count is never reset, so an equal count after the second update means nothing was
        // measured. The new width of 80 then forces a fresh measurement.
        int calls = counting.Calls;
        layout.Update(text, 10f, 50f, true, counting);
        Assert.Equal(calls, counting.Calls);
        layout.Update(text, 10f, 80f, true, counting);
        Assert.True(counting.Calls > calls);
    }

    private sealed class CountingMetrics : IGlyphMetrics
    {
        public int Calls;
        public float Advance(int codePoint)
        {
            Calls++;
            return 0.5f;
        }
    }
}

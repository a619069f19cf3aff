namespace Quarry.Engine;

/// <summary>How wide the font's characters are; the drawing host supplies it from the font it loaded.</summary>
public interface IGlyphMetrics
{
    /// <summary>How far the pen moves after <paramref name="codePoint"/>, in multiples of the font size.</summary>
    float Advance(int codePoint);
}

/// <summary>One line of a laid-out text: a stretch of the content (in UTF-16 positions) and its width in canvas units, trailing spaces left out.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a text into lines that fit a width: at spaces, and between Chinese characters (never before a
/// closing mark such as '，' or after an opening one such as '《'); a word longer than the line is cut
/// where it overflows. The lines are kept until the content, size, width or font changes, so a steady
/// interface lays nothing out again.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = new();
    private string? _content;
    private float _size, _width;
    private bool _wrap;
    private IGlyphMetrics? _metrics;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Lays the text out again if anything it depends on changed since the last time.</summary>
    public void Update(string content, float size, float maxWidth, bool wrap, IGlyphMetrics metrics)
    {
        if (ReferenceEquals(content, _content) && size == _size && maxWidth == _width && wrap == _wrap && ReferenceEquals(metrics, _metrics)) return;
        _content = content;
        _size = size;
        _width = maxWidth;
        _wrap = wrap;
        _metrics = metrics;
        Break(content, size, maxWidth, wrap, metrics, _lines);
    }

    /// <summary>The left edge of a line of <paramref name="lineWidth"/> aligned in <paramref name="area"/>.</summary>
    public static float LineLeft(float lineWidth, UiRect area, HorizontalAlign align) => align switch
    {
        HorizontalAlign.Centre => area.X + (area.Width - lineWidth) * 0.5f,
        HorizontalAlign.Right => area.Right - lineWidth,
        _ => area.X,
    };

    /// <summary>The top of the first of <paramref name="lineCount"/> lines aligned in <paramref name="area"/>; the last line is one font size tall.</summary>
    public static float BlockTop(int lineCount, float size, float lineSpacing, UiRect area, VerticalAlign align)
    {
        float height = lineCount <= 0 ? 0f : (lineCount - 1) * size * lineSpacing + size;
        return align switch
        {
            VerticalAlign.Middle => area.Y + (area.Height - height) * 0.5f,
            VerticalAlign.Bottom => area.Bottom - height,
            _ => area.Y,
        };
    }

    /// <summary>Breaks <paramref name="content"/> into <paramref name="into"/> (cleared first).</summary>
    public static void Break(string content, float size, float maxWidth, bool wrap, IGlyphMetrics metrics, List<TextLine> into)
    {
        into.Clear();
        int n = content.Length;
        int lineStart = 0;
        float width = 0f;          // of the line so far, spaces included
        int solidEnd = 0;          // just past the line's last character that is not a space
        float solidWidth = 0f;
        // the latest place the line may end: it ends at candEnd (width candWidth) and the next starts at candNext (at candNextWidth into this line)
        int candEnd = -1, candNext = 0;
        float candWidth = 0f, candNextWidth = 0f;
        int previous = 0;
        int i = 0;
        while (i < n)
        {
            int cp = content[i];
            int len = 1;
            if (char.IsHighSurrogate(content[i]) && i + 1 < n && char.IsLowSurrogate(content[i + 1]))
            {
                cp = char.ConvertToUtf32(content[i], content[i + 1]);
                len = 2;
            }
            if (cp == '\n')
            {
                into.Add(new TextLine(lineStart, solidEnd > lineStart ? solidEnd - lineStart : 0, solidWidth));
                i++;
                lineStart = solidEnd = i;
                width = solidWidth = 0f;
                candEnd = -1;
                previous = 0;
                continue;
            }
            if (cp == '\r') { i++; continue; }
            float advance = metrics.Advance(cp) * size;
            if (cp == ' ')
            {
                // spaces hang past the edge: they never push a line over, and a line may end before them
                if (solidEnd > lineStart)
                {
                    candEnd = solidEnd;
                    candWidth = solidWidth;
                    candNext = i + len;
                    candNextWidth = width + advance;
                }
                width += advance;
                previous = cp;
                i += len;
                continue;
            }
            if (i > lineStart && previous != ' ' && (IsIdeographic(cp) || IsIdeographic(previous)) && !IsClosing(cp) && !IsOpening(previous))
            {
                candEnd = i;
                candWidth = width;
                candNext = i;
                candNextWidth = width;
            }
            if (wrap && width + advance > maxWidth && solidEnd > lineStart)
            {
                if (candEnd > lineStart)
                {
                    into.Add(new TextLine(lineStart, candEnd - lineStart, candWidth));
                    lineStart = candNext;
                    width -= candNextWidth;
                    solidWidth = solidEnd > lineStart ? solidWidth - candNextWidth : 0f;
                    if (solidEnd < lineStart) solidEnd = lineStart;
                }
                else
                {
                    into.Add(new TextLine(lineStart, solidEnd - lineStart, solidWidth));
                    lineStart = solidEnd = i;
                    width = solidWidth = 0f;
                }
                candEnd = -1;
                continue; // this character again, at the start of (or further into) the new line
            }
            width += advance;
            solidEnd = i + len;
            solidWidth = width;
            previous = cp;
            i += len;
        }
        into.Add(new TextLine(lineStart, solidEnd > lineStart ? solidEnd - lineStart : 0, solidWidth));
    }

    /// <summary>Chinese, Japanese and Korean characters and their full-width marks: a line may break on either side of one.</summary>
    public static bool IsIdeographic(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private static bool IsClosing(int cp) => cp switch
    {
        '，' or '。' or '！' or '？' or '、' or '；' or '：' or '）' or '》' or '」' or '～' or '．' or '％' or '…'
            or 0x300F or 0x3011 // white corner bracket and lenticular bracket, closing (not in the game's font)
            or ',' or '.' or '!' or '?' or ';' or ':' or ')' or '%' => true,
        _ => false,
    };

    private static bool IsOpening(int cp) => cp is '（' or '《' or '「' or 0x300E or 0x3010 or '(';
}

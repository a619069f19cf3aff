using System.Text;
using Quarry.Engine;
using Raylib_cs;

namespace Quarry.Desktop;

/// <summary>
/// The game's font, baked once at a large size with exactly the characters of chars.txt (Chinese
/// included), and its advances for the interface's line breaking. Without the font file the game goes on
/// with raylib's built-in font, which has Latin letters only.
/// </summary>
public sealed unsafe class GameFont : IGlyphMetrics, IDisposable
{
    public const int BaseSize = 64;

    private readonly Dictionary<int, float> _advances = new();
    private readonly bool _owned;
    private readonly float _fallbackAdvance;

    private GameFont(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
        // raylib's built-in font gives no advances, only each letter's box: leave a pixel between boxes, as raylib's own text drawing does
        float gap = owned ? 0f : 1f;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            float advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + gap;
            _advances[g.Value] = advance / font.BaseSize;
        }
        _fallbackAdvance = _advances.TryGetValue('?', out float q) ? q : 0.5f;
        if (owned) Outlines = new GlyphOutlines(font);
    }

    public Font Font { get; }

    /// <summary>The baked outlines of the game's own font; null for raylib's stand-in, whose texts are outlined copy by copy.</summary>
    public GlyphOutlines? Outlines { get; }

    /// <summary>Whether this is the game's own font rather than raylib's stand-in.</summary>
    public bool IsGameFont => _owned;

    public float Advance(int codePoint)
    {
        if (_advances.TryGetValue(codePoint, out float a)) return a;
        return codePoint == ' ' ? 0.25f : _fallbackAdvance; // raylib draws '?' for a character it lacks
    }

    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "quarry.otf");
    public static string CharsPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "chars.txt");

    /// <summary>
    /// Loads the game's font; logs an error and returns raylib's own font when it cannot. The file is checked
    /// by our own reader first and handed over only when whole: raylib's font loader trusts every offset in
    /// it, and a damaged file would crash the game rather than fail.
    /// </summary>
    public static GameFont Load()
    {
        string path = FontPath;
        const string instead = "; texts are drawn with raylib's built-in font, without Chinese.";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The game's font cannot be read ({path}: {e.Message})" + instead);
            return Fallback();
        }
        if (FontFileCheck.Problem(bytes) is { } problem)
        {
            Log.Error($"The game's font ({path}) is damaged: {problem}" + instead);
            return Fallback();
        }
        int[] codePoints = ReadCharacters();
        Font font = Raylib.LoadFontFromMemory(".otf", bytes, BaseSize, codePoints, codePoints.Length);
        // raylib answers a font it could not bake with its own built-in one: that is no game font
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Error($"The game's font ({path}) could not be baked" + instead);
            return Fallback();
        }
        // the atlas is drawn smaller than it was baked nearly everywhere: blend rather than drop pixels
        Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        Log.Info($"Game font: {font.GlyphCount} characters at {BaseSize} px.");
        return new GameFont(font, owned: true);
    }

    private static GameFont Fallback() => new(Raylib.GetFontDefault(), owned: false);

    /// <summary>The code points of chars.txt (line breaks aside); printable ASCII when the list cannot be read.</summary>
    private static int[] ReadCharacters()
    {
        var points = new List<int>();
        try
        {
            foreach (Rune r in File.ReadAllText(CharsPath, Encoding.UTF8).EnumerateRunes())
                if (r.Value >= 0x20 && !points.Contains(r.Value)) points.Add(r.Value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The font's character list ({CharsPath}) could not be read ({e.Message}); only plain Latin letters are baked.");
        }
        if (points.Count == 0)
            for (int c = 0x20; c < 0x7F; c++) points.Add(c);
        return points.ToArray();
    }

    public void Dispose()
    {
        Outlines?.Dispose();
        if (_owned) Raylib.UnloadFont(Font);
    }
}

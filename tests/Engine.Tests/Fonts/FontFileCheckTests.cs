/*
 * Checks that FontFileCheck.Problem returns null for the game's font and a readable reason for a
 * damaged one. The damaged inputs are mostly made from a copy of the real font, with Table finding
 * where a table lies so that Flip can hit a chosen one. Each kind named in Damages is turned into
 * bytes by Damaged, so the two lists must be kept in step.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quarry.Engine.Tests.Fonts;

public class FontFileCheckTests
{
    /// <summary>
    /// Read once and shared by the tests, so it must not be written to; damage goes into a Copy.
    /// </summary>
    private static readonly byte[] GameFont = File.ReadAllBytes(Path.Combine(FontCoverage.RepoRoot(), FontCoverage.FontPath));

    [Fact]
    public void The_games_own_font_is_sound() => Assert.Null(FontFileCheck.Problem(GameFont));

    private static byte[] Copy() => (byte[])GameFont.Clone();

    /// <summary>
    /// The table count is at byte 4 and the 16-byte records start at byte 12, each with its tag at
    /// +0, offset at +8 and length at +12. Tags are four characters, so "CFF " needs its trailing
    /// space. A missing table throws, so that no case runs without its damage.
    /// </summary>
    private static (int Offset, int Length) Table(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (Encoding.ASCII.GetString(font, record, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
        }
        throw new InvalidOperationException($"the game's font has no '{tag}' table");
    }

    // Damage of the kinds a file meets: cut off, zeroed by a power cut, a byte flipped by a bad disk, a wrong file.
    public static TheoryData<string> Damages => new()
    {
        "empty", "cut in half", "cut before its last table", "zeros", "a flipped byte in the outlines", "a flipped byte in the character map",
        "a flipped byte in the metrics", "a flipped byte in the directory", "a table pointing past the end", "a font collection", "text",
    };

    /// <summary>
    /// A kind without a case of its own falls to the default and is tested as the HTML text, so a
    /// new name in Damages needs a case here.
    /// </summary>
    private static byte[] Damaged(string kind)
    {
        byte[] font = Copy();
        switch (kind)
        {
            case "empty": return [];
            case "cut in half": return font[..(font.Length / 2)];
            case "cut before its last table": return font[..(font.Length - 16)];
            case "zeros": return new byte[font.Length];
            case "a flipped byte in the outlines": Flip(font, "CFF ", 0.5); return font;
            case "a flipped byte in the character map": Flip(font, "cmap", 0.3); return font;
            case "a flipped byte in the metrics": Flip(font, "hmtx", 0.7); return font;
            // The second record starts at byte 28 and its offset field at 36, so this is byte 37,
            // the second highest of that offset; the flip moves the table by 0x400000 bytes.
            case "a flipped byte in the directory": font[12 + 16 + 9] ^= 0x40; return font; // an offset of the second table
            case "a table pointing past the end":
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 8), (uint)font.Length); // the first table's offset
                return font;
            case "a font collection": BinaryPrimitives.WriteUInt32BigEndian(font, 0x74746366); return font;
            default: return Encoding.UTF8.GetBytes("<html>404 not found</html>");
        }
    }

    /// <summary>
    /// Along is a fraction of the table's length and must stay below 1 to land inside it: 0.5 of
    /// 1000 bytes is byte 500. XOR with a non-zero mask is certain to change the byte.
    /// </summary>
    private static void Flip(byte[] font, string tag, double along)
    {
        (int offset, int length) = Table(font, tag);
        font[offset + (int)(length * along)] ^= 0x10;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_a_reason(string kind)
    {
        string? problem = FontFileCheck.Problem(Damaged(kind));

        Assert.False(string.IsNullOrWhiteSpace(problem), kind);
    }

    [Fact]
    public void A_font_without_outlines_is_refused()
    {
        // the tables a reader of the cmap alone is happy with, but nothing to draw
        byte[] font = Copy();
        (int offset, _) = Table(font, "CFF ");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        // Finds the record by the offset just read and overwrites only its tag, so the outline
        // data stays in the file but no table is named "CFF " any more.
        for (int i = 0; i < tables; i++)
            if (BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + i * 16 + 8)) == (uint)offset)
                Encoding.ASCII.GetBytes("XXXX").CopyTo(font, 12 + i * 16);

        // Asking for this word shows that the absent outlines are the reason given, not some other
        // effect of the renamed record.
        Assert.Contains("outlines", FontFileCheck.Problem(font) ?? "", StringComparison.Ordinal);
    }
}

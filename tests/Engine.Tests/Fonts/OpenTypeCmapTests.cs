/*
 * Tests OpenTypeCmap.ReadCodePoints on small fonts built in memory by FontFixture, then on the
 * game's own font. Mappings pairs sound fonts with the exact set of code points to expect. Damaged
 * takes sound bytes and breaks one field or length at a time, and expects InvalidDataException for
 * each. The byte positions written there follow the layout FontFixture produces, so a change to
 * that layout must be carried over here.
 */
using static Quarry.Engine.Tests.Fonts.FontFixture;

namespace Quarry.Engine.Tests.Fonts;

public class OpenTypeCmapTests
{
    /// <summary>
    /// Both ends are included, as in the segments and groups of a cmap.
    /// </summary>
    private static int[] Range(int first, int last) => Enumerable.Range(first, last - first + 1).ToArray();

    /// <summary>
    /// Glyph numbers decide what counts as mapped. In the high segment the delta is 0xB205, and
    /// 0x4E00 + 0xB205 = 0x10005, which wraps to glyph 5. In the glyph array 0x51FC gets 0 and
    /// drops out between its neighbours. In the format 12 group that starts on glyph 0, 'a' gets 0
    /// while 'b' and 'c' get 1 and 2.
    /// </summary>
    public static TheoryData<string, byte[], int[]> Mappings => new()
    {
        { "format 4, delta segment", WithCmap((3, 1, Format4(('A', 'Z', 1)))), Range('A', 'Z') },
        // 'B' + delta wraps to glyph 0, .notdef: that character is not in the font.
        { "format 4, delta that lands on glyph 0", WithCmap((3, 1, Format4(('A', 'C', -'B')))), ['A', 'C'] },
        { "format 4, high segment wraps modulo 65536", WithCmap((3, 1, Format4((0x4E00, 0x4E02, 0x10000 - 0x4E00 + 5)))), Range(0x4E00, 0x4E02) },
        { "format 4, glyph array with a hole", WithCmap((3, 1, Format4Array(0x51FB, 7, 0, 9))), [0x51FB, 0x51FD] },
        { "format 12, above the BMP", WithCmap((3, 10, Format12((0x1F600, 0x1F602, 40)))), Range(0x1F600, 0x1F602) },
        { "format 12, group starting on glyph 0", WithCmap((3, 10, Format12(('a', 'c', 0)))), ['b', 'c'] },
        { "format 12, the whole CJK block", WithCmap((3, 10, Format12((0x4E00, 0x9FFF, 1)))), Range(0x4E00, 0x9FFF) },
        {
            "format 4 and 12 together are joined",
            WithCmap((3, 1, Format4(('0', '9', 3))), (3, 10, Format12(('0', '9', 3), (0x20000, 0x20001, 20)))),
            [.. Range('0', '9'), 0x20000, 0x20001]
        },
        {
            "Unicode platform with a variation-sequence table beside it",
            WithCmap((0, 3, Format4(('x', 'z', 2))), (0, 5, Format14())), Range('x', 'z')
        },
        {
            "Mac bytes and Windows symbol codes are not Unicode",
            WithCmap((1, 0, Format0()), (3, 0, Format4((0xF020, 0xF0FF, 1))), (3, 1, Format4(('k', 'k', 1)))), ['k']
        },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void ReadsExactlyTheMappedCodePoints(string name, byte[] font, int[] expected)
    {
        var points = OpenTypeCmap.ReadCodePoints(font);
        // Set equality fails on an extra code point as well as on a lacking one.
        Assert.True(points.SetEquals(expected),
            $"{name}: got [{string.Join(", ", points.Order().Select(p => $"U+{p:X4}"))}]");
    }

    public static TheoryData<string, byte[]> Damaged
    {
        get
        {
            var good = WithCmap((3, 1, Format4(('A', 'Z', 1))));
            var noCmap = Sfnt(Cff, ("head", new byte[54]));
            var cmapPastEnd = (byte[])good.Clone();
            // The only table record starts at byte 12 and its length field at 24, so byte 27 is
            // the low one. The length goes from 44 to 255, while the whole file has 72 bytes.
            cmapPastEnd[12 + 12 + 3] = 0xFF; // the table's length, low byte
            // The subtable is 32 bytes long and still says so in its header after being cut to 20.
            var truncated4 = Format4(('A', 'Z', 1))[..20];
            var hugeGroups = Format12(('a', 'c', 1));
            // The count of 1 becomes 0x7F000001; at 12 bytes a group, the size no longer fits in
            // 32 bits, so a reader multiplying in int would be misled.
            hugeGroups[12] = 0x7F; // nGroups far beyond the data
            var backwards12 = Format12(('z', 'a', 1));
            var offTable = Cmap((3, 1, Format4(('A', 'Z', 1))));
            // The offset field takes bytes 8 to 11 of the table. Setting byte 10 turns 12 into
            // 0x7F0C, or 32524, in a table of 44 bytes.
            offTable[8 + 2] = 0x7F; // the subtable's offset, pointing far outside
            return new()
            {
                { "empty file", [] },
                { "shorter than a header", [0x4F, 0x54, 0x54, 0x4F, 0, 1] },
                { "a collection, not one font", Sfnt(Collection, ("cmap", Cmap((3, 1, Format4(('A', 'Z', 1)))))) },
                { "not a font at all", "<html>not found</html>"u8.ToArray() },
                { "no cmap table", noCmap },
                { "cmap longer than the file", cmapPastEnd },
                { "only a Mac byte table", WithCmap((1, 0, Format0())) },
                { "format 4 cut short", Sfnt(Cff, ("cmap", Cmap((3, 1, truncated4)))) },
                { "format 12 claims too many groups", WithCmap((3, 10, hugeGroups)) },
                { "format 12 group ends before it starts", WithCmap((3, 10, backwards12)) },
                { "subtable offset outside the table", Sfnt(Cff, ("cmap", offTable)) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFontsFailWithAClearError(string name, byte[] font)
    {
        // Throws accepts only this exact type, so an index or range error escaping from the reader
        // fails the test.
        var error = Assert.Throws<InvalidDataException>(() => OpenTypeCmap.ReadCodePoints(font));
        Assert.False(string.IsNullOrWhiteSpace(error.Message), name);
    }

    [Fact]
    public void ReadsTheGamesFont()
    {
        var points = OpenTypeCmap.ReadCodePoints(Path.Combine(FontCoverage.RepoRoot(), FontCoverage.FontPath));
        Assert.Contains('A', points);
        Assert.Contains(' ', points);
        Assert.Contains(0x51FB, points); // 击
        Assert.Contains(0xFF01, points); // ！
        // This and the next check hold only while no text uses the character; once one does, the
        // font must carry it and the check has to go.
        Assert.DoesNotContain(0x1F600, points);
        Assert.DoesNotContain(0x9F99, points); // 龙: no text uses it, so the subset must not carry it
        // A loose bound on the subset: printable ASCII alone is 95 characters, while the CJK block
        // 0x4E00 to 0x9FFF alone is 20992, so a font that was not cut down fails.
        Assert.InRange(points.Count, 150, 5000);
    }
}

using System.Buffers.Binary;

namespace Quarry.Engine;

/// <summary>
/// Reads which Unicode code points an OpenType font maps to a glyph, straight from its <c>cmap</c>
/// table, so the font checks need no native font library. Only the subtable formats a Unicode font
/// actually carries are read: 4 (the BMP) and 12 (the full range). Everything else in the file is
/// ignored; damaged input throws <see cref="InvalidDataException"/> rather than an index error.
/// </summary>
internal static class OpenTypeCmap
{
    public static HashSet<int> ReadCodePoints(string path) => ReadCodePoints(File.ReadAllBytes(path));

    public static HashSet<int> ReadCodePoints(ReadOnlySpan<byte> font)
    {
        var cmap = FindTable(font, "cmap");
        if (U16(cmap, 0) != 0) throw new InvalidDataException($"cmap version {U16(cmap, 0)} is not 0");
        int count = U16(cmap, 2);
        var points = new HashSet<int>();
        bool readAny = false;
        for (int i = 0; i < count; i++)
        {
            int record = 4 + i * 8;
            int platform = U16(cmap, record), encoding = U16(cmap, record + 2);
            long offset = U32(cmap, record + 4);
            // Unicode platform, or Windows with the BMP (1) or full (10) Unicode encodings. Symbol and
            // Mac Roman subtables map legacy byte codes, not Unicode, so they would lie about coverage.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (offset > cmap.Length - 2) throw new InvalidDataException($"cmap subtable {i} lies outside the table");
            var sub = cmap[(int)offset..];
            switch (U16(sub, 0))
            {
                case 4: ReadFormat4(sub, points); readAny = true; break;
                case 12: ReadFormat12(sub, points); readAny = true; break;
                default: break; // 14 (variation sequences) and older formats add no code points here
            }
        }
        if (!readAny) throw new InvalidDataException("font has no Unicode cmap subtable of format 4 or 12");
        return points;
    }

    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> font, string tag)
    {
        if (font.Length < 12) throw new InvalidDataException("file is too short to be a font");
        uint version = U32(font, 0);
        if (version == 0x74746366) throw new InvalidDataException("file is a font collection (ttcf), not a single font");
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            throw new InvalidDataException($"unknown font signature 0x{version:X8}");
        int tables = U16(font, 4);
        uint wanted = BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(tag));
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (U32(font, record) != wanted) continue;
            long offset = U32(font, record + 8), length = U32(font, record + 12);
            if (offset + length > font.Length) throw new InvalidDataException($"table '{tag}' runs past the end of the file");
            return font.Slice((int)offset, (int)length);
        }
        throw new InvalidDataException($"font has no '{tag}' table");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> sub, HashSet<int> points)
    {
        int segCount = U16(sub, 6) / 2;
        int ends = 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(sub, ends + s * 2), start = U16(sub, starts + s * 2);
            int delta = U16(sub, deltas + s * 2), rangeOffset = U16(sub, ranges + s * 2);
            if (start > end) throw new InvalidDataException($"cmap format 4 segment {s} starts after it ends");
            for (int c = start; c <= end; c++)
            {
                if (c == 0xFFFF) break; // the closing segment every format 4 table carries
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from the idRangeOffset entry itself into glyphIdArray.
                    glyph = U16(sub, ranges + s * 2 + rangeOffset + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) points.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> sub, HashSet<int> points)
    {
        long groups = U32(sub, 12);
        if (groups > (sub.Length - 16) / 12) throw new InvalidDataException($"cmap format 12 claims {groups} groups, more than fit");
        for (int g = 0; g < groups; g++)
        {
            int at = 16 + g * 12;
            long start = U32(sub, at), end = U32(sub, at + 4), glyph = U32(sub, at + 8);
            if (start > end || end > 0x10FFFF) throw new InvalidDataException($"cmap format 12 group {g} is not a valid range");
            for (long c = start; c <= end; c++, glyph++)
                if (glyph != 0) points.Add((int)c);
        }
    }

    private static ushort U16(ReadOnlySpan<byte> data, int at)
    {
        if (at < 0 || at > data.Length - 2) throw new InvalidDataException("font data ends early");
        return BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
    }

    private static uint U32(ReadOnlySpan<byte> data, int at)
    {
        if (at < 0 || at > data.Length - 4) throw new InvalidDataException("font data ends early");
        return BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
    }
}

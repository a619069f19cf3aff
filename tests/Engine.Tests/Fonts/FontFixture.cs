using System.Buffers.Binary;
using System.Text;

namespace Quarry.Engine.Tests.Fonts;

/// <summary>Builds minimal OpenType files around a hand-made cmap, to test the reader against known answers.</summary>
internal static class FontFixture
{
    public const uint Cff = 0x4F54544F;  // 'OTTO'
    public const uint Collection = 0x74746366; // 'ttcf'

    public static byte[] WithCmap(params (ushort Platform, ushort Encoding, byte[] Subtable)[] subtables) =>
        Sfnt(Cff, ("cmap", Cmap(subtables)));

    public static byte[] Sfnt(uint signature, params (string Tag, byte[] Data)[] tables)
    {
        int offset = 12 + 16 * tables.Length;
        var file = new List<byte>();
        file.AddRange(U32(signature));
        file.AddRange(U16(tables.Length));
        file.AddRange(new byte[6]); // searchRange and friends: the reader has no use for them
        var bodies = new List<byte>();
        foreach (var (tag, data) in tables)
        {
            file.AddRange(Encoding.ASCII.GetBytes(tag));
            file.AddRange(U32(0)); // checksum
            file.AddRange(U32((uint)(offset + bodies.Count)));
            file.AddRange(U32((uint)data.Length));
            bodies.AddRange(data);
            while (bodies.Count % 4 != 0) bodies.Add(0);
        }
        file.AddRange(bodies);
        return [.. file];
    }

    public static byte[] Cmap(params (ushort Platform, ushort Encoding, byte[] Subtable)[] subtables)
    {
        var table = new List<byte>();
        table.AddRange(U16(0));
        table.AddRange(U16(subtables.Length));
        int offset = 4 + 8 * subtables.Length;
        var bodies = new List<byte>();
        foreach (var (platform, encoding, sub) in subtables)
        {
            table.AddRange(U16(platform));
            table.AddRange(U16(encoding));
            table.AddRange(U32((uint)(offset + bodies.Count)));
            bodies.AddRange(sub);
        }
        table.AddRange(bodies);
        return [.. table];
    }

    /// <summary>Format 4 from delta-mapped segments; the closing 0xFFFF segment is added, as fonts do.</summary>
    public static byte[] Format4(params (int Start, int End, int Delta)[] segments)
    {
        var all = segments.Select(s => (s.Start, s.End, s.Delta, RangeOffset: 0)).Append((0xFFFF, 0xFFFF, 1, 0)).ToArray();
        return Format4Raw(all, []);
    }

    /// <summary>Format 4 with one segment that looks its glyphs up in glyphIdArray (0 = unmapped).</summary>
    public static byte[] Format4Array(int start, params int[] glyphs)
    {
        // idRangeOffset counts from its own slot: two slots (4 bytes) to the start of glyphIdArray.
        var segments = new[] { (start, start + glyphs.Length - 1, 0, 4), (0xFFFF, 0xFFFF, 1, 0) };
        return Format4Raw(segments, glyphs);
    }

    private static byte[] Format4Raw((int Start, int End, int Delta, int RangeOffset)[] segments, int[] glyphArray)
    {
        var body = new List<byte>();
        foreach (var s in segments) body.AddRange(U16(s.End));
        body.AddRange(U16(0)); // reservedPad
        foreach (var s in segments) body.AddRange(U16(s.Start));
        foreach (var s in segments) body.AddRange(U16(s.Delta & 0xFFFF));
        foreach (var s in segments) body.AddRange(U16(s.RangeOffset));
        foreach (int g in glyphArray) body.AddRange(U16(g));
        var sub = new List<byte>();
        sub.AddRange(U16(4));
        sub.AddRange(U16(14 + body.Count));
        sub.AddRange(U16(0)); // language
        sub.AddRange(U16(segments.Length * 2));
        sub.AddRange(new byte[6]);
        sub.AddRange(body);
        return [.. sub];
    }

    public static byte[] Format12(params (int Start, int End, int Glyph)[] groups)
    {
        var sub = new List<byte>();
        sub.AddRange(U16(12));
        sub.AddRange(U16(0));
        sub.AddRange(U32((uint)(16 + 12 * groups.Length)));
        sub.AddRange(U32(0)); // language
        sub.AddRange(U32((uint)groups.Length));
        foreach (var g in groups)
        {
            sub.AddRange(U32((uint)g.Start));
            sub.AddRange(U32((uint)g.End));
            sub.AddRange(U32((uint)g.Glyph));
        }
        return [.. sub];
    }

    /// <summary>Format 0: 256 single-byte codes, as on the old Mac platform.</summary>
    public static byte[] Format0()
    {
        var sub = new List<byte>();
        sub.AddRange(U16(0));
        sub.AddRange(U16(262));
        sub.AddRange(U16(0));
        for (int i = 0; i < 256; i++) sub.Add((byte)i);
        return [.. sub];
    }

    /// <summary>A format 14 header with no records: carried by real fonts beside their format 4/12.</summary>
    public static byte[] Format14()
    {
        var sub = new List<byte>();
        sub.AddRange(U16(14));
        sub.AddRange(U32(10));
        sub.AddRange(U32(0));
        return [.. sub];
    }

    public static byte[] U16(int value)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, (ushort)value);
        return b;
    }

    public static byte[] U32(uint value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, value);
        return b;
    }
}

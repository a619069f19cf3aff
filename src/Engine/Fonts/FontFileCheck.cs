using System.Buffers.Binary;

namespace Quarry.Engine;

/// <summary>
/// Tells a whole, undamaged OpenType font from a damaged one before a native font loader sees it: those
/// trust the file and read wherever its offsets point, so a few flipped bytes crash the game. Every table
/// must lie inside the file and match its checksum, the file must match the checksum its head table
/// carries, the tables a font cannot be drawn without must be there, and its character map must read.
/// </summary>
internal static class FontFileCheck
{
    private const uint TrueTypeSignature = 0x00010000, CffSignature = 0x4F54544F, AppleSignature = 0x74727565;
    private const uint HeadMagic = 0x5F0F3CF5, FileChecksumBase = 0xB1B0AFBA;
    private const int AdjustmentOffset = 8; // of the head table's checkSumAdjustment, left out of its own sum

    private static readonly string[] Required = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>Null when <paramref name="font"/> is a sound single OpenType font; otherwise what is wrong with it, in a few words.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return $"{font.Length} bytes, too short for a font";
        uint signature = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (signature is not (TrueTypeSignature or CffSignature or AppleSignature)) return $"not an OpenType font (it begins 0x{signature:X8})";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + tables * 16 > font.Length) return $"its table directory ({tables} tables) runs past the end of the file";

        var found = new HashSet<string>(StringComparer.Ordinal);
        int headAt = -1;
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> record = font.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > font.Length) return $"its table '{tag}' runs past the end of the file";
            ReadOnlySpan<byte> table = font.Slice((int)offset, (int)length);
            bool isHead = tag == "head";
            if (isHead)
            {
                if (length < 54 || BinaryPrimitives.ReadUInt32BigEndian(table[12..]) != HeadMagic) return "its head table is not one";
                headAt = (int)offset;
            }
            if (Sum(table, isHead ? AdjustmentOffset : -1) != checksum) return $"its table '{tag}' does not match its checksum";
            found.Add(tag);
        }

        foreach (string tag in Required)
            if (!found.Contains(tag)) return $"it has no '{tag}' table";
        if (!found.Contains("CFF ") && !(found.Contains("glyf") && found.Contains("loca"))) return "it has no glyph outlines";
        uint adjustment = BinaryPrimitives.ReadUInt32BigEndian(font[(headAt + AdjustmentOffset)..]);
        if (unchecked(FileChecksumBase - Sum(font, headAt + AdjustmentOffset)) != adjustment) return "the file does not match its checksum";

        try
        {
            if (OpenTypeCmap.ReadCodePoints(font).Count == 0) return "its character map maps no character";
        }
        catch (InvalidDataException e)
        {
            return "its character map cannot be read: " + e.Message;
        }
        return null;
    }

    // The sum of the data as big-endian 32-bit words, the last one padded with zeros; the word at
    // skipAt (the checksum adjustment) counted as zero.
    private static uint Sum(ReadOnlySpan<byte> data, int skipAt)
    {
        uint sum = 0;
        int whole = data.Length & ~3;
        for (int i = 0; i < whole; i += 4)
            if (i != skipAt) sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(data[i..]));
        if (whole < data.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            data[whole..].CopyTo(last);
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(last));
        }
        return sum;
    }
}

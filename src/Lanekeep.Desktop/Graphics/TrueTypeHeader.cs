using System.Buffers.Binary;

namespace Lanekeep.Desktop.Graphics;

/// <summary>
/// A first look at a font file before raylib's TTF reader gets it: that reader trusts the file's table
/// directory and reads past the end of a file that is not a font, which crashes the process.
/// </summary>
public static class TrueTypeHeader
{
    /// <summary>Why the bytes cannot be a TrueType/OpenType font, or null when the header and its table directory hold together.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return "it is too short to be a font";
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (tag is not (0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */))
            return "it is not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tables == 0 || 12 + tables * 16 > file.Length) return "its table directory is cut short";
        for (int i = 0; i < tables; i++)
        {
            var entry = file.Slice(12 + i * 16, 16);
            ulong offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            ulong length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > (ulong)file.Length) return "a table lies past the end of the file";
        }
        return null;
    }
}

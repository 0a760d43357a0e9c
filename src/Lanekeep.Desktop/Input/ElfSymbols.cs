using System.Text;

namespace Lanekeep.Desktop.Input;

/// <summary>
/// Reads the value (the offset from the load address) of a named symbol from the full symbol table of
/// a 64-bit little-endian ELF shared library, local symbols included. Empty when the file is not such a
/// library or has no symbol table (stripped); names it lacks are left out.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;

    public static Dictionary<string, long> Find(ReadOnlySpan<byte> b, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, long>();
        // "\x7fELF", 64-bit, little-endian.
        if (b.Length < 0x40 || b[0] != 0x7f || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1)
            return found;
        long sectionsAt = BitConverter.ToInt64(b[0x28..]);
        int sectionSize = BitConverter.ToUInt16(b[0x3A..]);
        int sectionCount = BitConverter.ToUInt16(b[0x3C..]);
        if (sectionSize < 0x40 || sectionsAt <= 0 || sectionsAt + (long)sectionSize * sectionCount > b.Length) return found;

        for (int i = 0; i < sectionCount; i++)
        {
            long header = sectionsAt + (long)i * sectionSize;
            if (BitConverter.ToUInt32(b[((int)header + 4)..]) != SymbolTableSection) continue;
            long tableAt = BitConverter.ToInt64(b[((int)header + 0x18)..]);
            long tableSize = BitConverter.ToInt64(b[((int)header + 0x20)..]);
            long entrySize = BitConverter.ToInt64(b[((int)header + 0x38)..]);
            int namesSection = (int)BitConverter.ToUInt32(b[((int)header + 0x28)..]);
            if (entrySize < 24 || namesSection >= sectionCount || tableAt + tableSize > b.Length) continue;
            long namesAt = BitConverter.ToInt64(b[((int)(sectionsAt + (long)namesSection * sectionSize) + 0x18)..]);

            for (long entry = tableAt; entry + entrySize <= tableAt + tableSize; entry += entrySize)
            {
                long nameAt = namesAt + BitConverter.ToUInt32(b[(int)entry..]);
                if (nameAt >= b.Length) continue;
                int length = b[(int)nameAt..].IndexOf((byte)0);
                if (length < 0) continue;
                string name = Encoding.ASCII.GetString(b.Slice((int)nameAt, length));
                long value = BitConverter.ToInt64(b[((int)entry + 8)..]);
                if (value != 0 && names.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }
}

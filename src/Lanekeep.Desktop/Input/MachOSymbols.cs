using System.Runtime.InteropServices;
using System.Text;

namespace Lanekeep.Desktop.Input;

/// <summary>
/// Reads the values (offsets from the image's start) of named symbols from the symbol table of a
/// 64-bit little-endian Mach-O library, local symbols included; a universal file gives the slice of
/// the running architecture. Names are given without the leading underscore the format adds.
/// Empty when the file is no such library or names none of them.
/// </summary>
internal static class MachOSymbols
{
    private const uint Magic64 = 0xFEEDFACF, FatMagic = 0xCAFEBABE;
    private const uint SymbolTableCommand = 0x2, SegmentCommand64 = 0x19;
    private const int CpuX64 = 0x01000007, CpuArm64 = 0x0100000C;

    public static Dictionary<string, long> Find(byte[] b, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, long>();
        if (b.Length < 8) return found;
        long at = 0;
        if (BigEndian(b, 0) == FatMagic && SliceOf(b, out at) is false) return found;
        if (at + 32 > b.Length || BitConverter.ToUInt32(b, (int)at) != Magic64) return found;

        int commands = BitConverter.ToInt32(b, (int)at + 16);
        long command = at + 32, textBase = 0;
        uint symbolsAt = 0, symbolCount = 0, namesAt = 0, namesSize = 0;
        for (int i = 0; i < commands && command + 8 <= b.Length; i++)
        {
            uint kind = BitConverter.ToUInt32(b, (int)command);
            int size = BitConverter.ToInt32(b, (int)command + 4);
            if (size < 8) return found;
            if (kind == SymbolTableCommand && command + 24 <= b.Length)
            {
                symbolsAt = BitConverter.ToUInt32(b, (int)command + 8);
                symbolCount = BitConverter.ToUInt32(b, (int)command + 12);
                namesAt = BitConverter.ToUInt32(b, (int)command + 16);
                namesSize = BitConverter.ToUInt32(b, (int)command + 20);
            }
            // Symbol values are addresses; the image starts at its __TEXT segment's address.
            if (kind == SegmentCommand64 && command + 32 <= b.Length && Encoding.ASCII.GetString(b, (int)command + 8, 16).TrimEnd('\0') == "__TEXT")
                textBase = BitConverter.ToInt64(b, (int)command + 24);
            command += size;
        }
        long symbols = at + symbolsAt, strings = at + namesAt;
        if (symbolCount == 0 || symbols + symbolCount * 16L > b.Length || strings + namesSize > b.Length) return found;

        for (long entry = symbols; entry < symbols + symbolCount * 16L; entry += 16)
        {
            byte type = b[entry + 4];
            if ((type & 0xE0) != 0 || (type & 0x0E) != 0x0E) continue; // debugging entries; not defined in a section
            long nameAt = strings + BitConverter.ToUInt32(b, (int)entry);
            if (nameAt >= strings + namesSize || b[nameAt] != (byte)'_') continue;
            int end = Array.IndexOf(b, (byte)0, (int)nameAt);
            if (end < 0) continue;
            string name = Encoding.ASCII.GetString(b, (int)nameAt + 1, end - (int)nameAt - 1);
            if (names.Contains(name)) found.TryAdd(name, BitConverter.ToInt64(b, (int)entry + 8) - textBase);
        }
        return found;
    }

    /// <summary>Where the running architecture's slice of a universal file starts.</summary>
    private static bool SliceOf(byte[] b, out long at)
    {
        at = 0;
        int want = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? CpuArm64 : CpuX64;
        uint count = BigEndian(b, 4);
        for (long i = 0, entry = 8; i < count && entry + 20 <= b.Length; i++, entry += 20)
        {
            if ((int)BigEndian(b, entry) != want) continue;
            at = BigEndian(b, entry + 8);
            return true;
        }
        return false;
    }

    private static uint BigEndian(byte[] b, long at) =>
        (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
}

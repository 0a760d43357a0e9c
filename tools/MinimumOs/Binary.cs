/*
 * Works out the minimum platform version of a native executable from its raw bytes, without
 * running it. Floor picks a parser by the leading magic bytes, and each parser walks fixed header
 * offsets to one short string, such as "windows 6.0". Mach-O and PE state their minimum outright,
 * while for ELF it is inferred as the highest GLIBC_ symbol version required. Nothing is kept
 * between calls. Bad input surfaces as InvalidDataException or as a range exception from slicing,
 * and Program.cs turns both into an "unknown" line.
 */
using System.Buffers.Binary;
using System.Text;

namespace MinimumOs;

/// <summary>The oldest system a native binary starts on, read from its own headers.</summary>
public static class Binary
{
    public static string Floor(byte[] f)
    {
        // 64 bytes cover the fixed-offset reads made before any offset from the file is followed:
        // the PE pointer at 0x3C ends exactly at byte 64.
        if (f.Length < 64) throw new InvalidDataException("too short for a binary");
        uint magicBe = BinaryPrimitives.ReadUInt32BigEndian(f);
        uint magicLe = BinaryPrimitives.ReadUInt32LittleEndian(f);
        if (magicBe == 0xCAFEBABE) return Fat(f);
        if (magicLe == 0xFEEDFACF) return MachO(f, 0);
        if (f[0] == 'M' && f[1] == 'Z') return Pe(f);
        if (magicBe == 0x7F454C46) return Elf(f);
        throw new InvalidDataException("not a Mach-O, PE or ELF file");
    }

    // ---- Mach-O ----

    private static string Fat(byte[] f)
    {
        // The fat header is big-endian although the slices it points to are read as little-endian.
        int count = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(4));
        var slices = new List<string>();
        for (int i = 0; i < count; i++)
        {
            // An 8-byte header, then 20-byte entries with the slice offset 8 bytes in: for i = 1
            // that is 8 + 20 + 8 = 36.
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(8 + i * 20 + 8));
            slices.Add(MachO(f, offset));
        }
        return string.Join(",", slices);
    }

    /// <summary>
    /// Offsets inside a slice count from the slice's own start, hence the span cut at "at". One bad
    /// slice throws and so fails the whole fat file.
    /// </summary>
    private static string MachO(byte[] f, int at)
    {
        var s = f.AsSpan(at);
        if (BinaryPrimitives.ReadUInt32LittleEndian(s) != 0xFEEDFACF) throw new InvalidDataException("a slice that is not 64-bit Mach-O");
        uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(s[4..]);
        string arch = cpu switch { 0x01000007 => "x86_64", 0x0100000C => "arm64", _ => $"cpu{cpu:x}" };
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[16..]);
        // Load commands follow the 32-byte 64-bit header.
        int p = 32;
        for (int i = 0; i < commands; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(s[p..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[(p + 4)..]);
            const uint BuildVersion = 0x32, VersionMinMacOs = 0x24, PlatformMacOs = 1;
            // A build version for another platform is passed over and the walk goes on. The packed
            // minimum sits at +12 here, after the platform, but at +8 in the older command;
            // 0x000A0F06 gives 10.15.6.
            if (cmd == BuildVersion && BinaryPrimitives.ReadUInt32LittleEndian(s[(p + 8)..]) == PlatformMacOs)
                return $"macos {Version(BinaryPrimitives.ReadUInt32LittleEndian(s[(p + 12)..]))} {arch}";
            if (cmd == VersionMinMacOs)
                return $"macos {Version(BinaryPrimitives.ReadUInt32LittleEndian(s[(p + 8)..]))} {arch}";
            // A zero size would reread the same command and a negative one would step backwards;
            // stopping leads to the exception below.
            if (size <= 0) break;
            p += size;
        }
        throw new InvalidDataException($"the {arch} slice names no macOS version");
    }

    // X.Y.Z packed as xxxx.yy.zz
    private static string Version(uint packed) =>
        (packed & 0xFF) == 0 ? $"{packed >> 16}.{(packed >> 8) & 0xFF}" : $"{packed >> 16}.{(packed >> 8) & 0xFF}.{packed & 0xFF}";

    // ---- PE ----

    private static string Pe(byte[] f)
    {
        int pe = (int)BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(0x3C));
        if (BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(pe)) != 0x00004550) throw new InvalidDataException("no PE header");
        // Skips the 4-byte signature and the 20-byte COFF header. The subsystem version lies at
        // +48 in both 32-bit and 64-bit optional headers, so the two need no separate cases.
        int optional = pe + 24;
        int major = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(optional + 48));
        int minor = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(optional + 50));
        return $"windows {major}.{minor}";
    }

    // ---- ELF (64-bit, little-endian) ----

    private static string Elf(byte[] f)
    {
        if (f[4] != 2 || f[5] != 1) throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var s = f.AsSpan();
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        // Stays null when no versioned glibc symbol is required, which becomes "glibc none".
        Version? newest = null;
        for (int i = 0; i < shnum; i++)
        {
            var sh = s.Slice((int)(shoff + i * shentsize), shentsize);
            const uint GnuVerneed = 0x6ffffffe;
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != GnuVerneed) continue;
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            int entries = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x2C..]); // sh_info: the number of Verneed entries
            // The section's link field is the index of the string table that holds its version
            // names.
            var strtab = s.Slice((int)(shoff + link * shentsize), shentsize);
            long strings = (long)BinaryPrimitives.ReadUInt64LittleEndian(strtab[0x18..]);
            long need = offset;
            for (int n = 0; n < entries; n++)
            {
                int auxCount = BinaryPrimitives.ReadUInt16LittleEndian(s[(int)(need + 2)..]);
                // Aux and next offsets are relative to the entry holding them, not to the section
                // or file.
                long aux = need + BinaryPrimitives.ReadUInt32LittleEndian(s[(int)(need + 8)..]);
                for (int a = 0; a < auxCount; a++)
                {
                    string name = CString(s, strings + BinaryPrimitives.ReadUInt32LittleEndian(s[(int)(aux + 8)..]));
                    // Compared as versions, not text, so 2.34 beats 2.4. Names with no numeric
                    // version, such as GLIBC_PRIVATE, fail to parse and are ignored.
                    if (name.StartsWith("GLIBC_", StringComparison.Ordinal) && System.Version.TryParse(name[6..], out var v) && (newest is null || v > newest))
                        newest = v;
                    aux += BinaryPrimitives.ReadUInt32LittleEndian(s[(int)(aux + 12)..]);
                }
                uint next = BinaryPrimitives.ReadUInt32LittleEndian(s[(int)(need + 12)..]);
                // Zero marks the last entry, even if the section's count promised more.
                if (next == 0) break;
                need += next;
            }
        }
        return newest is null ? "glibc none" : $"glibc {newest}";
    }

    private static string CString(ReadOnlySpan<byte> s, long at)
    {
        // Without a terminating zero, end is -1 and Slice throws ArgumentOutOfRangeException.
        int end = s[(int)at..].IndexOf((byte)0);
        return Encoding.ASCII.GetString(s.Slice((int)at, end));
    }
}

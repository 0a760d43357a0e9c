using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace Lanekeep.Desktop.Input;

/// <summary>
/// Functions a loaded native library has but does not export, found through its own symbol table
/// (ELF on Linux, Mach-O on macOS). Two exported functions anchor the load address, and both must
/// agree on it, so a table that does not belong to the loaded file is never trusted.
/// </summary>
internal static class LibrarySymbols
{
    /// <summary>The symbols' values in the library file; names it lacks are left out.</summary>
    public static Dictionary<string, long> Find(string path, IReadOnlyCollection<string> names)
    {
        // The file is mapped, not read: a copy of a library of megabytes would stay with the heap
        // for as long as the window is open, where the mapping is gone once its few pages are read.
        try
        {
            using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            using var view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            return Find(view, names);
        }
        catch (IOException) { return new(); }
        catch (UnauthorizedAccessException) { return new(); }
        catch (ArgumentException) { return new(); } // an empty file cannot be mapped
    }

    private static unsafe Dictionary<string, long> Find(MemoryMappedViewAccessor view, IReadOnlyCollection<string> names)
    {
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        try
        {
            var b = new ReadOnlySpan<byte>(start + view.PointerOffset, (int)Math.Min(view.Capacity, int.MaxValue));
            return b.Length >= 4 && b[0] == 0x7f && b[1] == (byte)'E' && b[2] == (byte)'L' && b[3] == (byte)'F'
                ? ElfSymbols.Find(b, names)
                : MachOSymbols.Find(b.ToArray(), names);
        }
        finally { view.SafeMemoryMappedViewHandle.ReleasePointer(); }
    }

    /// <summary>
    /// The addresses of <paramref name="wanted"/> in the loaded <paramref name="library"/>, whose exports
    /// <paramref name="anchorA"/> and <paramref name="anchorB"/> fix where its file was loaded.
    /// </summary>
    public static Dictionary<string, nint>? Resolve(nint library, string anchorA, string anchorB, IReadOnlyList<string> wanted, out string why)
    {
        nint a = NativeLibrary.GetExport(library, anchorA), b = NativeLibrary.GetExport(library, anchorB);
        if (LoadedLibrary.PathOf(a) is not { } path)
        {
            why = "the file of raylib's library cannot be found";
            return null;
        }
        var names = new[] { anchorA, anchorB }.Concat(wanted).ToArray();
        var values = Find(path, names);
        if (values.Count < names.Length)
        {
            why = $"'{path}' has no symbol table naming {string.Join(", ", names.Where(n => !values.ContainsKey(n)))}";
            return null;
        }
        long bias = a - values[anchorA];
        if (b - values[anchorB] != bias)
        {
            why = $"the symbol table of '{path}' does not match the loaded library";
            return null;
        }
        why = "";
        return wanted.ToDictionary(n => n, n => (nint)(bias + values[n]));
    }
}

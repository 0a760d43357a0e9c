using System.Runtime.InteropServices;

namespace Lanekeep.Desktop.Input;

/// <summary>
/// The file a loaded native library was loaded from, found by the address of one of its functions
/// through the system loader's dladdr (Linux and macOS; each names the library that has it differently).
/// </summary>
internal static unsafe class LoadedLibrary
{
    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName, FileBase, SymbolName, SymbolAddress;
    }

    private static readonly string[] LoaderLibraries = OperatingSystem.IsMacOS()
        ? ["/usr/lib/libSystem.B.dylib"]
        : ["libc.so.6", "libdl.so.2"];

    public static string? PathOf(nint address)
    {
        foreach (var name in LoaderLibraries)
        {
            if (!NativeLibrary.TryLoad(name, out var loader)) continue;
            try
            {
                if (!NativeLibrary.TryGetExport(loader, "dladdr", out var dladdr)) continue;
                DlInfo info;
                if (((delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)dladdr)(address, &info) == 0 || info.FileName == 0) return null;
                return Marshal.PtrToStringUTF8(info.FileName) is { Length: > 0 } path ? Path.GetFullPath(path) : null;
            }
            finally { NativeLibrary.Free(loader); }
        }
        return null;
    }
}

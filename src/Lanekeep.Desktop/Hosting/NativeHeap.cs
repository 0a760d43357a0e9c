using System.Runtime.InteropServices;

namespace Lanekeep.Desktop.Hosting;

/// <summary>
/// The C heap's free pages handed back to the system. glibc keeps what the window's libraries freed
/// while setting up (the drivers' shader builds, the font's rasteriser) for later use that never comes;
/// elsewhere, and with a C library that lacks the call, nothing is done.
/// </summary>
internal static class NativeHeap
{
    public static unsafe void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim))
            ((delegate* unmanaged<nuint, int>)trim)(0);
        NativeLibrary.Free(libc);
    }
}

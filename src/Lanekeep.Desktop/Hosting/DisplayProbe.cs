using System.Runtime.InteropServices;

namespace Lanekeep.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened here. raylib's window layer does not survive failing to reach a
/// display (the process dies inside it), so the host asks first.
/// </summary>
public static class DisplayProbe
{
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under xvfb-run -a)"
                : "only a Wayland display: the window needs X11 (XWayland sets DISPLAY)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return true; // let the window layer try
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return true;
            // A display that is still starting, or busy with many clients at once, can refuse a
            // first connection; a few short tries tell that apart from no display at all.
            IntPtr connection = IntPtr.Zero;
            for (int attempt = 0; attempt < 5 && connection == IntPtr.Zero; attempt++)
            {
                if (attempt > 0) Thread.Sleep(200 * attempt);
                connection = OpenDisplay(open);
            }
            if (connection == IntPtr.Zero)
            {
                reason = $"the X display '{display}' cannot be reached";
                return false;
            }
            CloseDisplay(close, connection);
            return true;
        }
        finally { NativeLibrary.Free(x11); }
    }

    private static unsafe IntPtr OpenDisplay(IntPtr fn) => ((delegate* unmanaged<IntPtr, IntPtr>)fn)(IntPtr.Zero);
    private static unsafe void CloseDisplay(IntPtr fn, IntPtr d) => ((delegate* unmanaged<IntPtr, int>)fn)(d);
}

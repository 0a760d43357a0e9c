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
        using var hold = HoldDisplay(out reason);
        return reason.Length == 0;
    }

    /// <summary>
    /// Connects to the display and keeps that connection until disposed. An X server with no
    /// clients resets itself and refuses connections while it does; holding one open across the
    /// window's own connection keeps the server from resetting in between (seen as "Failed to
    /// open display" right after a window of an earlier run had closed). The reason is empty when
    /// a window can be opened.
    /// </summary>
    public static IDisposable HoldDisplay(out string reason)
    {
        reason = "";
        var none = new DisplayHold(IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return none;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under xvfb-run -a)"
                : "only a Wayland display: the window needs X11 (XWayland sets DISPLAY)";
            return none;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return none; // let the window layer try
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return none;
        }
        // A display that is still starting, or resetting after its last client left, refuses a
        // connection for a moment; a few short tries tell that apart from no display at all.
        IntPtr connection = IntPtr.Zero;
        for (int attempt = 0; attempt < 5 && connection == IntPtr.Zero; attempt++)
        {
            if (attempt > 0) Thread.Sleep(200 * attempt);
            connection = OpenDisplay(open);
        }
        if (connection == IntPtr.Zero)
        {
            reason = $"the X display '{display}' cannot be reached";
            NativeLibrary.Free(x11);
            return none;
        }
        return new DisplayHold(x11, close, connection);
    }

    private sealed class DisplayHold(IntPtr library, IntPtr close, IntPtr connection) : IDisposable
    {
        private bool _released;

        public void Dispose()
        {
            if (_released || library == IntPtr.Zero) return;
            _released = true;
            CloseDisplay(close, connection);
            NativeLibrary.Free(library);
        }
    }

    private static unsafe IntPtr OpenDisplay(IntPtr fn) => ((delegate* unmanaged<IntPtr, IntPtr>)fn)(IntPtr.Zero);
    private static unsafe void CloseDisplay(IntPtr fn, IntPtr d) => ((delegate* unmanaged<IntPtr, int>)fn)(d);
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanekeep.Desktop.Input;

/// <summary>
/// Windows: raylib's library there carries no symbol table, so the hook sits one step earlier, in
/// the window's message handler (subclassed the way Windows documents it): each button message goes
/// on to the window layer's own handler first, then is noted.
/// </summary>
internal sealed unsafe class WindowsButtonHook : ButtonHook
{
    private const int WindowProcedure = -4; // GWLP_WNDPROC
    private const uint LeftButtonDown = 0x0201, LeftButtonUp = 0x0202; // WM_LBUTTONDOWN, WM_LBUTTONUP

    // The handler is a plain function, which can reach no instance: one window, one hook.
    private static WindowsButtonHook? s_installed;

    private readonly delegate* unmanaged<nint, int, nint, nint> _setWindowLong;
    private readonly delegate* unmanaged<nint, nint, uint, nint, nint, nint> _callWindowProc;
    private readonly nint _window;
    private readonly nint _layerHandler;

    private WindowsButtonHook(nint user32, nint window)
    {
        _setWindowLong = (delegate* unmanaged<nint, int, nint, nint>)NativeLibrary.GetExport(user32, "SetWindowLongPtrW");
        _callWindowProc = (delegate* unmanaged<nint, nint, uint, nint, nint, nint>)NativeLibrary.GetExport(user32, "CallWindowProcW");
        _window = window;
        s_installed = this;
        _layerHandler = _setWindowLong(window, WindowProcedure, (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&OnMessage);
    }

    public static WindowsButtonHook? TryInstall(out string why)
    {
        nint window = (nint)Raylib.GetWindowHandle();
        if (s_installed is not null) why = "a hook is already installed";
        else if (window == 0) why = "the window has no handle";
        else if (!NativeLibrary.TryLoad("user32.dll", out var user32)) why = "user32.dll cannot be loaded";
        else
        {
            var hook = new WindowsButtonHook(user32, window);
            if (hook._layerHandler != 0)
            {
                why = "";
                return hook;
            }
            s_installed = null;
            why = "the window's message handler could not be replaced";
        }
        return null;
    }

    public override void Dispose()
    {
        if (s_installed != this) return;
        _setWindowLong(_window, WindowProcedure, _layerHandler);
        s_installed = null;
    }

    [UnmanagedCallersOnly]
    private static nint OnMessage(nint window, uint message, nint wParam, nint lParam)
    {
        var hook = s_installed;
        if (hook is null || hook._layerHandler == 0) return 0;
        nint result = hook._callWindowProc(hook._layerHandler, window, message, wParam, lParam);
        if (message is LeftButtonDown or LeftButtonUp) hook.Note(message == LeftButtonDown);
        return result;
    }
}

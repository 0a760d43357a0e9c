using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanekeep.Desktop.Input;

/// <summary>
/// Linux and macOS: listens to the window layer's button callback, ahead of raylib's, which it still
/// calls. That layer is built into raylib's library without exported names, so its functions are
/// found through the library's symbol table.
/// </summary>
internal sealed unsafe class GlfwButtonHook : ButtonHook
{
    private const int LeftButton = 0, Press = 1, Release = 0;

    // The window layer calls a plain function, which can reach no instance: one window, one hook.
    private static GlfwButtonHook? s_installed;

    private readonly delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint> _setCallback;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private readonly nint _window;

    private GlfwButtonHook(nint setCallback, nint window)
    {
        _setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)setCallback;
        _window = window;
        s_installed = this;
        _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_setCallback(window, &OnButton);
    }

    public static GlfwButtonHook? TryInstall(out string why)
    {
        if (s_installed is not null)
        {
            why = "a hook is already installed";
            return null;
        }
        var library = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
        try
        {
            var found = LibrarySymbols.Resolve(library, "InitWindow", "CloseWindow", ["glfwSetMouseButtonCallback", "glfwGetCurrentContext"], out why);
            if (found is null) return null;
            // The window whose context raylib made current on this thread: the game's one window.
            nint window = ((delegate* unmanaged[Cdecl]<nint>)found["glfwGetCurrentContext"])();
            if (window == 0)
            {
                why = "the window layer has no current window";
                return null;
            }
            return new GlfwButtonHook(found["glfwSetMouseButtonCallback"], window);
        }
        finally { NativeLibrary.Free(library); }
    }

    public override void Dispose()
    {
        if (s_installed != this) return;
        _setCallback(_window, _raylibCallback);
        s_installed = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        var hook = s_installed;
        if (hook is null) return;
        if (hook._raylibCallback != null) hook._raylibCallback(window, button, action, mods);
        if (button == LeftButton && action is Press or Release) hook.Note(action == Press);
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lanekeep.Engine;
using Raylib_cs;

namespace Lanekeep.Desktop.Input;

/// <summary>
/// Every press and release of the left mouse button, in the order the window saw them. raylib's
/// polled button state compares one frame with the last, so a press and a release that both fall
/// between two frames (a quick tap, a scripted click, any click at a low frame rate) never show
/// there. This listens to the window layer's own button callback, ahead of raylib's, which it still
/// calls. That layer is built into raylib's library without exported names, so its function is
/// found through the library's symbol table; where that cannot be done the hook is not installed.
/// </summary>
public sealed unsafe class MouseButtonHook : IDisposable
{
    private const int LeftButton = 0, Press = 1, Release = 0;

    // The window layer calls a plain function, which can reach no instance: one window, one hook.
    private static MouseButtonHook? s_installed;

    private readonly delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint> _setCallback;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private readonly nint _window;
    private readonly List<ButtonEdge> _edges = new();

    private MouseButtonHook(nint setCallback, nint window)
    {
        _setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)setCallback;
        _window = window;
        s_installed = this;
        _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_setCallback(window, &OnButton);
    }

    /// <summary>Installs the hook on the open window; null, with one log line, where it cannot be.</summary>
    public static MouseButtonHook? TryInstall(DebugLog log)
    {
        string? why = null;
        try
        {
            if (s_installed is not null) why = "a hook is already installed";
            else if (!OperatingSystem.IsLinux()) why = "the window layer is found only on Linux";
            else if (LoadedLibraryPath("libraylib.so") is not { } path) why = "raylib's library is not among the loaded ones";
            else if (FindSetCallback(path, out why) is { } setCallback)
                return new MouseButtonHook(setCallback, (nint)Raylib.GetWindowHandle());
        }
        catch (Exception e) { why = e.Message; }
        log.Write($"Mouse presses are read from the polled button state, so a click between two frames can be missed: {why}.");
        return null;
    }

    /// <summary>Moves the edges seen since the last call into <paramref name="into"/>, oldest first.</summary>
    public void TakeEdges(List<ButtonEdge> into)
    {
        into.AddRange(_edges);
        _edges.Clear();
    }

    /// <summary>Gives the button callback back to raylib (before the window closes).</summary>
    public void Dispose()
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
        // raylib has already taken the cursor position of every earlier event, so this is where it went down or up.
        if (button == LeftButton && action is Press or Release)
            hook._edges.Add(new ButtonEdge(action == Press, Raylib.GetMousePosition()));
    }

    private static nint? FindSetCallback(string path, out string? why)
    {
        // Two exported functions anchor the library's load address; both must agree on it.
        string[] names = { "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback" };
        var values = ElfSymbols.Find(path, names);
        why = null;
        if (values.Count < names.Length)
        {
            why = $"'{path}' has no symbol table naming {string.Join(", ", names.Where(n => !values.ContainsKey(n)))}";
            return null;
        }
        var library = NativeLibrary.Load(path);
        try
        {
            long bias = (long)NativeLibrary.GetExport(library, "InitWindow") - values["InitWindow"];
            if ((long)NativeLibrary.GetExport(library, "CloseWindow") - values["CloseWindow"] != bias)
            {
                why = $"the symbol table of '{path}' does not match the loaded library";
                return null;
            }
            return (nint)(bias + values["glfwSetMouseButtonCallback"]);
        }
        finally { NativeLibrary.Free(library); }
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string path = line[slash..];
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }
}

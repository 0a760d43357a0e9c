using Lanekeep.Engine.Diagnostics;
using Raylib_cs;

namespace Lanekeep.Desktop.Input;

/// <summary>
/// Every press and release of the left mouse button, in the order the window saw them. raylib's
/// polled button state compares one frame with the last, so a press and a release that both fall
/// between two frames (a quick tap, a scripted click, any click at a low frame rate) never show
/// there. A hook listens to the window's own button events, each platform's the way it allows:
/// the window layer's button callback on Linux and macOS, the window's message handler on Windows.
/// Either way it lets raylib see the event first, then notes it with the pointer raylib then has.
/// </summary>
public abstract class ButtonHook : IDisposable
{
    private readonly List<ButtonEdge> _edges = new();

    /// <summary>Installs the platform's hook on the open window; null, with one log line, where it cannot be.</summary>
    public static ButtonHook? TryInstall(DebugLog log)
    {
        string why;
        try
        {
            ButtonHook? hook = OperatingSystem.IsWindows() ? WindowsButtonHook.TryInstall(out why)
                : OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() ? GlfwButtonHook.TryInstall(out why)
                : Unsupported(out why);
            if (hook is not null) return hook;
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

    /// <summary>Called by the platform's hook after raylib has seen the event, so the pointer is where it went down or up.</summary>
    protected void Note(bool down) => _edges.Add(new ButtonEdge(down, Raylib.GetMousePosition()));

    /// <summary>Gives the window's events back to raylib alone (before the window closes).</summary>
    public abstract void Dispose();

    private static ButtonHook? Unsupported(out string why)
    {
        why = "this system has no hook";
        return null;
    }
}

/*
 * Checks the window's icon from outside and from the log. With the game's picture, xprop is asked
 * for the icon property of the window with the test's title, and each size in WindowIcon.Sizes
 * must be listed. With a missing picture, the window must still open and the log must name the
 * file.
 */
using System.Diagnostics;
using Lanekeep.Desktop.Hosting;
using Lanekeep.Desktop.Tests.Art;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Content;

namespace Lanekeep.Desktop.Tests.Hosting;

[Collection(WindowFactAttribute.OneWindowAtATime)]
public class WindowIconTests
{
    private static HostOptions Options(string title, string icon) => new()
    {
        Title = title, ArtRoot = AtlasFixture.ArtRoot, IconSvg = icon, Width = 320, Height = 180, Resizable = false, VSync = false,
        TargetFps = 0, Audio = false, Frames = 1, FixedFrameMicros = 16_667,
    };

    [WindowFact]
    public void The_window_carries_the_games_icon_in_every_size()
    {
        var world = new World();
        // The process id keeps the title unique, since xprop finds the window by its title alone.
        string title = $"Lanekeep icon test {Environment.ProcessId}";
        using var host = DesktopHost.Open(world, Options(title, Path.Combine(AtlasFixture.ArtRoot, GameIcon.KeepSvg)));
        Assert.NotNull(host);
        Assert.DoesNotContain(world.Log.Lines, l => l.Contains("system's icon"));
        // What the window manager reads: _NET_WM_ICON, each picture as width, height, then its pixels.
        string? icon = XProp(title, "_NET_WM_ICON");
        if (icon is null) return; // no xprop (x11-utils) on this machine: the log is all there is to check
        foreach (int size in WindowIcon.Sizes)
            Assert.Contains($"Icon ({size} x {size})", icon);
    }

    [WindowFact]
    public void A_picture_that_cannot_be_drawn_leaves_the_systems_icon_with_a_log_line()
    {
        var world = new World();
        // Nothing creates this file, so the path is well formed but cannot be read.
        string missing = Path.Combine(Path.GetTempPath(), $"lanekeep-no-icon-{Environment.ProcessId}.svg");
        using var host = DesktopHost.Open(world, Options("Lanekeep icon fallback test", missing));
        Assert.NotNull(host);
        Assert.Contains(world.Log.Lines, l => l.Contains("system's icon") && l.Contains(missing));
    }

    /// <summary>
    /// Returns null only when xprop could not be started. When it runs but finds no such window or
    /// property, its output is still returned, so the caller's size checks fail instead of being
    /// passed over.
    /// </summary>
    private static string? XProp(string title, string property)
    {
        try
        {
            // The -len limit is set high because icon pixels make the property large, and xprop
            // cuts off what lies beyond the limit.
            using var p = Process.Start(new ProcessStartInfo("xprop", ["-len", "2000000", "-name", title, property]) { RedirectStandardOutput = true, RedirectStandardError = true });
            if (p is null) return null;
            string text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return text;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}

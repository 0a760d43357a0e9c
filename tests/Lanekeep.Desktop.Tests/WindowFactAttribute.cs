namespace Lanekeep.Desktop.Tests;

/// <summary>A test that opens a real window: it runs when a display exists and is skipped, with the reason, when none does.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay())
            Skip = "No display (neither DISPLAY nor WAYLAND_DISPLAY is set); run under xvfb-run -a to include window tests.";
    }

    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

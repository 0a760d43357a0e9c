using Lanekeep.Desktop.Hosting;

namespace Lanekeep.Desktop.Tests;

/// <summary>A test that opens a real window: it runs when a display can be reached and is skipped, with the reason, when none can.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayProbe.CanOpenWindow(out var reason))
            Skip = $"Needs a window, but {reason}.";
    }
}

using System.Runtime.CompilerServices;
using Lanekeep.Desktop.Hosting;

namespace Lanekeep.Desktop.Tests;

/// <summary>A test that opens a real window: it runs when a display can be reached and is skipped, with the reason, when none can.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>The window library keeps one window per process: classes that open one share this collection, so they take turns.</summary>
    public const string OneWindowAtATime = "One window at a time";

    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!DisplayProbe.CanOpenWindow(out var reason))
            Skip = $"Needs a window, but {reason}.";
    }
}

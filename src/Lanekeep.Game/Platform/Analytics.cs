using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Game.Platform;

/// <summary>Analytics events by name.</summary>
public interface IAnalytics
{
    void LogEvent(string name);
}

/// <summary>The embedded analytics: events are kept in order and written to the debug log.</summary>
public sealed class LocalAnalytics : IAnalytics
{
    private readonly DebugLog? _log;

    public LocalAnalytics(DebugLog? log = null) => _log = log;

    public List<string> Events { get; } = new();

    public void LogEvent(string name)
    {
        Events.Add(name);
        _log?.Write("Analytics event: " + name);
    }
}

public static class AnalyticsExtensions
{
    /// <summary>Logs an analytics event through the world's analytics service, if there is one.</summary>
    public static void LogAnalytics(this World world, string name) => world.Services.Get<IAnalytics>()?.LogEvent(name);
}

using System.Collections.Concurrent;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Routines;

/// <summary>What a timed routine yields. <c>yield return null</c> waits one frame.</summary>
public abstract class RoutineWait
{
    internal RoutineWait() { }
}

/// <summary>Waits seconds of game time, counted from when the previous wait was due so waits never drift.</summary>
public sealed class WaitTime : RoutineWait
{
    public WaitTime(double seconds) => Micros = Math.Max(0, GameClock.ToMicros(seconds));
    public long Micros { get; }
    public double Seconds => GameClock.ToSeconds(Micros);
}

public sealed class WaitFixedStep : RoutineWait
{
    internal WaitFixedStep() { }
}

public sealed class WaitFrameEnd : RoutineWait
{
    internal WaitFrameEnd() { }
}

public static class Wait
{
    public static readonly WaitFixedStep FixedStep = new();
    public static readonly WaitFrameEnd FrameEnd = new();

    // A wait holds nothing but its length, so one object serves every routine that waits as long;
    // the game uses a handful of lengths, and the cap keeps an odd caller from growing it without end.
    private const int MaxKept = 256;
    private static readonly ConcurrentDictionary<long, WaitTime> Kept = new();

    /// <summary>A wait of game seconds; waits of the same length are one shared object, so waiting allocates nothing.</summary>
    public static WaitTime Seconds(double seconds)
    {
        long micros = Math.Max(0, GameClock.ToMicros(seconds));
        if (Kept.TryGetValue(micros, out var wait)) return wait;
        wait = new WaitTime(seconds);
        return Kept.Count < MaxKept ? Kept.GetOrAdd(micros, wait) : wait;
    }

    /// <summary>One frame.</summary>
    public static object? Frame => null;
}

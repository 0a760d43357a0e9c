namespace Lanekeep.Engine;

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

    public static WaitTime Seconds(double seconds) => new(seconds);

    /// <summary>One frame.</summary>
    public static object? Frame => null;
}

namespace Lanekeep.Engine.Core;

/// <summary>
/// The one game clock. Time is kept in whole microseconds so sums never drift;
/// nothing in the engine or the game reads the wall clock.
/// </summary>
public sealed class GameClock
{
    public const long MicrosPerSecond = 1_000_000;

    /// <summary>Time of the frame being stepped.</summary>
    public long FrameMicros { get; internal set; }

    /// <summary>Time of the last fixed step that ran.</summary>
    public long FixedMicros { get; internal set; }

    /// <summary>The time the code running right now lives at: the fixed step's time inside fixed steps, the frame's otherwise.</summary>
    public long NowMicros { get; internal set; }

    /// <summary>
    /// Sets the clock before any frame of a run is stepped, as a recorded battle's clock stood when it
    /// began: the frame time and the last fixed step (which fixes where fixed steps fall in frames).
    /// </summary>
    public void StartAt(long frameMicros, long fixedMicros)
    {
        if (fixedMicros > frameMicros) throw new ArgumentOutOfRangeException(nameof(fixedMicros), "the last fixed step cannot be later than the frame");
        FrameMicros = NowMicros = frameMicros;
        FixedMicros = fixedMicros;
    }

    public double Now => NowMicros / (double)MicrosPerSecond;

    public static long ToMicros(double seconds) => (long)Math.Round(seconds * MicrosPerSecond);
    public static double ToSeconds(long micros) => micros / (double)MicrosPerSecond;
}

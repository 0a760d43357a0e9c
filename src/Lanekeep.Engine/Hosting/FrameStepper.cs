using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Hosting;

/// <summary>
/// Steps a world in frames of one fixed length, as many per drawn frame as the real time owes
/// times the game speed; only the last of them draws. Every world frame is the same length, so a
/// battle depends only on what happened in which frame, never on how fast the machine drew it.
/// </summary>
public sealed class FrameStepper
{
    /// <summary>The window's world frame: a sixtieth of a second in whole microseconds.</summary>
    public const long SixtiethMicros = GameClock.MicrosPerSecond / 60;

    /// <summary>The most frames one drawn frame may catch up at 1×; a slower machine plays slower rather than stall.</summary>
    public const int MaxOwedFrames = 4;

    private readonly World _world;
    private long _owedMicros;

    public FrameStepper(World world, long frameMicros = SixtiethMicros)
    {
        if (frameMicros <= 0) throw new ArgumentOutOfRangeException(nameof(frameMicros));
        _world = world;
        FrameMicros = frameMicros;
    }

    public long FrameMicros { get; }

    /// <summary>Called before each world frame (a replay feeds its inputs here).</summary>
    public Action? BeforeWorldFrame { get; set; }

    /// <summary>Called after each world frame (a headless replay watches the battle here).</summary>
    public Action? AfterWorldFrame { get; set; }

    /// <summary>Set to stop stepping: no further world frame runs, in this drawn frame or later.</summary>
    public bool Halted { get; set; }

    /// <summary>The world frames that <paramref name="realMicros"/> of real time owe, the rest kept for later.</summary>
    public int Owe(long realMicros)
    {
        _owedMicros += Math.Max(0, realMicros);
        long due = _owedMicros / FrameMicros;
        if (due > MaxOwedFrames)
        {
            _owedMicros = 0;
            return MaxOwedFrames;
        }
        _owedMicros -= due * FrameMicros;
        return (int)due;
    }

    /// <summary>Steps <paramref name="owedFrames"/> × the game speed world frames, drawing only in the last; returns how many ran.</summary>
    public int Run(int owedFrames)
    {
        int frames = owedFrames * GameSpeed.Of(_world).FramesPerDraw;
        var draw = _world.Draw;
        try
        {
            int ran = 0;
            for (; ran < frames && !Halted; ran++)
            {
                _world.Draw = ran == frames - 1 ? draw : null;
                BeforeWorldFrame?.Invoke();
                _world.Step(FrameMicros);
                AfterWorldFrame?.Invoke();
            }
            return ran;
        }
        finally { _world.Draw = draw; }
    }
}

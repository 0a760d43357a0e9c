using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Hosting;

/// <summary>
/// Drives a world without a window, by exact steps of game time, on the thread that makes it. That
/// thread becomes the world's main loop: its synchronisation context is the world's, so a delayed
/// task started by any code on it (a test calling a component directly) resumes on the world's loop
/// and reports its failure to the world's log.
/// </summary>
public sealed class HeadlessHost
{
    /// <param name="frameSeconds">the length of every frame; by default the window's, <see cref="FrameStepper.SixtiethMicros"/></param>
    public HeadlessHost(World? world = null, double? frameSeconds = null, double fixedStepSeconds = 0.02)
    {
        World = world ?? new World();
        FrameMicros = frameSeconds is { } seconds ? GameClock.ToMicros(seconds) : FrameStepper.SixtiethMicros;
        World.FixedStepMicros = GameClock.ToMicros(fixedStepSeconds);
        SynchronizationContext.SetSynchronizationContext(World.Context);
    }

    public World World { get; }
    public long FrameMicros { get; set; }

    public double FrameSeconds
    {
        get => GameClock.ToSeconds(FrameMicros);
        set => FrameMicros = GameClock.ToMicros(value);
    }

    public double Time => World.Clock.Now;

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameMicros);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> more game time has passed.</summary>
    public void Advance(double seconds)
    {
        long target = World.Clock.FrameMicros + GameClock.ToMicros(seconds);
        while (World.Clock.FrameMicros < target) World.Step(FrameMicros);
    }

    /// <summary>Runs frames until the condition holds or the time runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        long target = World.Clock.FrameMicros + GameClock.ToMicros(maxSeconds);
        while (!condition())
        {
            if (World.Clock.FrameMicros >= target) return false;
            World.Step(FrameMicros);
        }
        return true;
    }
}

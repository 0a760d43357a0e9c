using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Content.Data;

namespace Lanekeep.Game.Features.Hud;

/// <summary>
/// When each of a level's waves starts, in unpaused battle seconds, as the enemy spawner releases
/// them: an opening wait (7 s, 1 s in the tutorial), then every enemy followed by its wave's
/// interval counted in ticks of 0.1 s.
/// </summary>
public sealed class WaveSchedule
{
    private WaveSchedule(double[] starts, double end)
    {
        Starts = starts;
        End = end;
    }

    /// <summary>The release of each wave's first enemy (an empty wave starts where the next one would).</summary>
    public IReadOnlyList<double> Starts { get; }

    /// <summary>The release of the last enemy.</summary>
    public double End { get; }

    public int WaveCount => Starts.Count;

    public static WaveSchedule Of(LevelData level, bool tutorial)
    {
        long ticks = tutorial ? 10 : 70;
        long lastRelease = ticks;
        var starts = new double[level.Waves.Count];
        for (int w = 0; w < level.Waves.Count; w++)
        {
            starts[w] = ticks / 10.0;
            int step = AIEvilSpawner.TickCount(level.Waves[w].Interval);
            foreach (var _ in level.Waves[w].Units)
            {
                lastRelease = ticks;
                ticks += step;
            }
        }
        return new WaveSchedule(starts, lastRelease / 10.0);
    }

    /// <summary>The number (1..) of the latest wave begun by <paramref name="seconds"/>; 0 before the first.</summary>
    public int WaveAt(double seconds)
    {
        int wave = 0;
        for (int w = 0; w < Starts.Count; w++) if (Starts[w] <= seconds) wave = w + 1;
        return wave;
    }

    /// <summary>Seconds until the next wave begins, or null when the last one has begun.</summary>
    public double? UntilNext(double seconds)
    {
        int next = WaveAt(seconds);
        return next < Starts.Count ? Starts[next] - seconds : null;
    }
}

using System.Diagnostics;
using Raylib_cs;

namespace Lanekeep.FrameBench;

/// <summary>
/// Two sides measured in short alternating blocks (which one goes first alternates too), so a change
/// in the machine's load reaches both; the figure is the median over the pairs of blocks.
/// </summary>
public static class Interleaved
{
    public readonly record struct Result(double EngineFps, double RawFps, double Ratio);

    public static Result Measure(Action engine, Action raw, int blocks, double blockSeconds)
    {
        for (int i = 0; i < 20; i++) { engine(); raw(); } // warm up: JIT, driver caches
        var engineFps = new double[blocks];
        var rawFps = new double[blocks];
        var ratios = new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            if (b % 2 == 0)
            {
                engineFps[b] = Block(engine, blockSeconds);
                rawFps[b] = Block(raw, blockSeconds);
            }
            else
            {
                rawFps[b] = Block(raw, blockSeconds);
                engineFps[b] = Block(engine, blockSeconds);
            }
            ratios[b] = engineFps[b] / rawFps[b];
        }
        return new Result(Median(engineFps), Median(rawFps), Median(ratios));
    }

    private static double Block(Action frame, double seconds)
    {
        long start = Stopwatch.GetTimestamp();
        long frames = 0;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            frame();
            frames++;
        }
        return frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    public static double Median(double[] values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}

using System.Diagnostics;
using System.Globalization;
using Lanekeep.Sim;

namespace Lanekeep.Bench;

/// <summary>
/// The battle figures side by side in one run, without BenchmarkDotNet's long statistics: how many
/// times faster than real time each battle steps (warm, step only), what it allocates per frame over
/// ten game-minutes and how many collections that costs, and how contacts grow from 1,000 to 10,000
/// colliders at fixed density.
/// </summary>
public static class Figures
{
    /// <summary>
    /// 3,000 frames of 20 ms make 60 s of game time.
    /// </summary>
    private const int FramesPerGameMinute = 3_000;
    private const int Blocks = 10;
    /// <summary>
    /// Odd, so the sorted runs have one middle value, runs[4].
    /// </summary>
    private const int LevelRuns = 9;

    public static int Run(TextWriter output)
    {
        Battles(output);
        output.WriteLine();
        Levels(output);
        output.WriteLine();
        Contacts(output);
        return 0;
    }

    public static void Battles(TextWriter output, string? only = null)
    {
        output.WriteLine("battle steps (20 ms frames), 10 game-minutes each, median of 10 blocks");
        output.WriteLine($"{"battle",-10} {"x real time",12} {"us/frame",9} {"B/frame",9} {"gen0",5} {"gen1",5} {"gen2",5}");
        foreach (var name in only is null ? new[] { "Busy", "Siege", "Crowd", "Empty" } : [only])
        {
            var battle = BattleBench.Make(name);
            for (int i = 0; i < 2_000; i++) battle.Step();
            var (median, bytes, gens) = Measure(10 * FramesPerGameMinute, battle.Step);
            Print(output, name, median, bytes, gens);
        }
    }

    /// <summary>A level battle of the table: its number, seed and auto-player.</summary>
    private sealed record LevelCase(string Name, int Level, int Seed, SimStrategy Strategy);

    /// <summary>
    /// Every level played by the auto-player. Rounds go over
    /// all of them in turn, so a change in the machine's load falls on every row alike. A battle's time
    /// counts the auto-player with the frames; building the scene is timed apart, and collections are
    /// counted during play only.
    /// </summary>
    public static void Levels(TextWriter output)
    {
        var cases = BattleWorld.LevelNumbers()
            .Select(n => new LevelCase(n == 0 ? "training" : "level " + n, n, 1, SimStrategy.Cheapest))
            .ToArray();
        output.WriteLine($"levels played by the auto-player to 1.5 s after the result (at most 600 s): median of {LevelRuns} interleaved rounds");
        output.WriteLine($"{"battle",-10} {"x real time",12} {"us/frame",9} {"setup ms",9} {"B/frame",9} {"gen0",5} {"gen1",5} {"gen2",5} {"seconds",8}");
        var play = new double[cases.Length][];
        var setup = new double[cases.Length][];
        var bytes = new long[cases.Length];
        var frames = new long[cases.Length];
        var gens = new int[cases.Length][];
        var seconds = new double[cases.Length];
        for (int c = 0; c < cases.Length; c++) { play[c] = new double[LevelRuns]; setup[c] = new double[LevelRuns]; gens[c] = new int[3]; }

        foreach (var warm in cases) Play(warm, out _, out _, out _, out _, out _);
        for (int r = 0; r < LevelRuns; r++)
            for (int c = 0; c < cases.Length; c++)
            {
                seconds[c] = Play(cases[c], out setup[c][r], out double us, out long b, out int f, out var g);
                play[c][r] = us;
                bytes[c] += b;
                frames[c] += f;
                for (int k = 0; k < 3; k++) gens[c][k] += g[k];
            }
        for (int c = 0; c < cases.Length; c++)
        {
            double usPerFrame = Median(play[c]);
            output.WriteLine($"{cases[c].Name,-10} {BattleWorld.FrameSeconds * 1e6 / usPerFrame,12:0} {usPerFrame,9:0.0} {Median(setup[c]),9:0.0} {bytes[c] / (double)frames[c],9:0} {gens[c][0],5} {gens[c][1],5} {gens[c][2],5} {seconds[c],8:0.0}");
        }
    }

    /// <summary>Builds and plays one battle: game seconds, set-up ms, microseconds per frame (auto-player included), bytes, frames, collections.</summary>
    private static double Play(LevelCase c, out double setupMs, out double usPerFrame, out long bytes, out int frames, out int[] gens)
    {
        long start = Stopwatch.GetTimestamp();
        var level = new BattleWorld.Level(c.Level, c.Seed, c.Strategy);
        setupMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var before = Gens();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
        int count = 0;
        double time = LevelRun.Play(level, (l, n) => { l.Host.RunFrames(n); count += n; });
        usPerFrame = Stopwatch.GetElapsedTime(start).TotalMicroseconds / count;
        bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        gens = Diff(Gens(), before);
        frames = count;
        return time;
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    public static void Contacts(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("contacts at fixed density (LongLane), one fixed step");
        output.WriteLine($"{"colliders",10} {"us/step",9} {"B/step",7} {"pairs",7} {"ns/pair",8}");
        double? first = null;
        foreach (int n in new[] { 1_000, 10_000 })
        {
            var bench = new ContactBench { Colliders = n, Layout = "LongLane" };
            var quiet = Console.Out;
            Console.SetOut(TextWriter.Null);
            bench.Setup();
            Console.SetOut(quiet);
            int steps = n == 1_000 ? 20_000 : 2_000;
            for (int i = 0; i < steps / 10; i++) bench.FixedStep();
            var (median, bytes, _) = Measure(steps, () => bench.FixedStep());
            int pairs = bench.FixedStep();
            output.WriteLine($"{n,10} {median,9:0.0} {bytes,7:0} {pairs,7} {median * 1000 / pairs,8:0.0}");
            if (first is null) first = median;
            else output.WriteLine($"10,000 / 1,000: x{(median / first.Value).ToString("0.0", inv)}");
        }
    }

    private static void Print(TextWriter output, string name, double usPerFrame, double bytesPerFrame, int[] gens) =>
        output.WriteLine($"{name,-10} {BattleWorld.FrameSeconds * 1e6 / usPerFrame,12:0} {usPerFrame,9:0.0} {bytesPerFrame,9:0} {gens[0],5} {gens[1],5} {gens[2],5}");

    /// <summary>Runs <paramref name="count"/> calls in blocks: the median block's microseconds per call, the bytes allocated per call, and the collections.</summary>
    private static (double Median, double Bytes, int[] Gens) Measure(int count, Action call)
    {
        var times = new double[Blocks];
        // Integer division: a count that is not a multiple of 10 loses its remainder, so the bytes
        // are divided by the calls really made.
        int perBlock = count / Blocks;
        var gens = Gens();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < Blocks; b++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < perBlock; i++) call();
            times[b] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / perBlock;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(perBlock * Blocks);
        Array.Sort(times);
        // With an even number of blocks the median is the mean of the two middle ones, times[4]
        // and times[5].
        return ((times[Blocks / 2 - 1] + times[Blocks / 2]) / 2, bytes, Diff(Gens(), gens));
    }

    /// <summary>
    /// A collection of a higher generation also counts in the lower ones, so the columns overlap
    /// and must not be summed.
    /// </summary>
    private static int[] Gens() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
    private static int[] Diff(int[] a, int[] b) => [a[0] - b[0], a[1] - b[1], a[2] - b[2]];
}

using System.Diagnostics;
using System.Globalization;

namespace Lanekeep.Bench;

/// <summary>
/// The battle figures side by side in one run, without BenchmarkDotNet's long statistics: how many
/// times faster than real time each battle steps (warm, step only), what it allocates per frame over
/// ten game-minutes and how many collections that costs, and how contacts grow from 1,000 to 10,000
/// colliders at fixed density.
/// </summary>
public static class Figures
{
    private const int FramesPerGameMinute = 3_000;
    private const int Blocks = 10;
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

    public static void Battles(TextWriter output)
    {
        output.WriteLine("battle steps (20 ms frames), 10 game-minutes each, median of 10 blocks");
        output.WriteLine($"{"battle",-10} {"x real time",12} {"us/frame",9} {"B/frame",9} {"gen0",5} {"gen1",5} {"gen2",5}");
        foreach (var name in new[] { "Busy", "Siege", "Empty" })
        {
            var battle = BattleBench.Make(name);
            for (int i = 0; i < 2_000; i++) battle.Step();
            var (median, bytes, gens) = Measure(10 * FramesPerGameMinute, battle.Step);
            Print(output, name, median, bytes, gens);
        }
    }

    public static void Levels(TextWriter output)
    {
        output.WriteLine("levels played by the auto-player to 1.5 s after the result (at most 600 s), step only, median of 9 warm runs");
        output.WriteLine($"{"level",-10} {"x real time",12} {"us/frame",9} {"B/frame",9} {"gen0",5} {"gen1",5} {"gen2",5} {"seconds",8}");
        foreach (int n in BattleWorld.LevelNumbers())
        {
            LevelRun.Play(new BattleWorld.Level(n), static (level, frames) => level.Host.RunFrames(frames));
            var runs = new double[LevelRuns];
            long bytes = 0;
            int frames = 0;
            double seconds = 0;
            var gens = Gens();
            for (int r = 0; r < LevelRuns; r++)
            {
                var level = new BattleWorld.Level(n);
                long ticks = 0;
                int runFrames = 0;
                seconds = LevelRun.Play(level, (l, count) =>
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    l.Host.RunFrames(count);
                    ticks += Stopwatch.GetTimestamp() - start;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    runFrames += count;
                });
                frames += runFrames;
                runs[r] = ticks * 1e6 / Stopwatch.Frequency / runFrames;
            }
            gens = Diff(Gens(), gens);
            Array.Sort(runs);
            double usPerFrame = runs[LevelRuns / 2];
            output.WriteLine($"{(n == 0 ? "training" : "level " + n),-10} {BattleWorld.FrameSeconds * 1e6 / usPerFrame,12:0} {usPerFrame,9:0.0} {bytes / (double)frames,9:0} {gens[0],5} {gens[1],5} {gens[2],5} {seconds,8:0.0}");
        }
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
        return ((times[Blocks / 2 - 1] + times[Blocks / 2]) / 2, bytes, Diff(Gens(), gens));
    }

    private static int[] Gens() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
    private static int[] Diff(int[] a, int[] b) => [a[0] - b[0], a[1] - b[1], a[2] - b[2]];
}

using System.Diagnostics;
using System.Globalization;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Sim;

namespace Lanekeep.Bench;

/// <summary>
/// How many submitted runs one core plays again per second, as the service's worker does: daily
/// challenges won by the auto-player over several seeds, and endless runs, each verified in turn on
/// this one thread.
/// </summary>
public static class VerifyRate
{
    public static int Run(TextWriter output, int rounds = 5)
    {
        var today = new DateOnly(2027, 1, 6);
        var daily = new List<(string Text, double Seconds)>();
        for (int seed = 1; daily.Count < 8 && seed < 200; seed++)
        {
            BattleReplay? r = null;
            var sim = ChallengeSim.RunDaily(today, seed, recorded: x => r = x);
            if (sim.Result == "win") daily.Add((r!.ToFileText(), sim.Seconds));
        }
        var endless = new List<(string Text, double Seconds)>();
        // Endless runs of a few minutes (a long run costs more, as its waves grow).
        for (int seed = 4; endless.Count < 2 && seed < 40; seed++)
        {
            BattleReplay? r = null;
            var sim = ChallengeSim.RunEndless(seed, maxSeconds: 300, recorded: x => r = x);
            if (sim.Result == "lose") endless.Add((r!.ToFileText(), sim.Seconds));
        }
        Measure(output, "daily", daily, today, rounds);
        Measure(output, "endless", endless, today, 1);
        MeasureSideBySide(output, daily, today, Math.Clamp(Environment.ProcessorCount / 2, 1, 4), rounds);
        return 0;
    }

    /// <summary>The service's way: several verifiers, each with the game in a load context of its own, on a thread each.</summary>
    private static void MeasureSideBySide(TextWriter output, List<(string Text, double Seconds)> runs, DateOnly today, int workers, int rounds)
    {
        var verifiers = Enumerable.Range(0, workers).Select(_ => new IsolatedVerifier()).ToList();
        foreach (var v in verifiers)
            if (!v.Verify(runs[0].Text, today).Accepted) throw new InvalidOperationException("A daily run was refused in a load context of its own.");
        var watch = Stopwatch.StartNew();
        var threads = verifiers.Select(v => new Thread(() =>
        {
            for (int i = 0; i < rounds; i++)
                foreach (var (text, _) in runs) v.Verify(text, today);
        }, 16 * 1024 * 1024)).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        double seconds = watch.Elapsed.TotalSeconds;
        int verified = workers * rounds * runs.Count;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"daily    {verified} verifications by {workers} verifiers side by side in {seconds:0.00} s: {verified / seconds:0.0} per second, {verified / seconds / workers:0.0} per verifier"));
    }

    private static void Measure(TextWriter output, string name, List<(string Text, double Seconds)> runs, DateOnly today, int rounds)
    {
        foreach (var (text, _) in runs)
            if (!RunVerifier.Verify(text, today).Accepted) throw new InvalidOperationException($"A {name} run was refused.");
        var watch = Stopwatch.StartNew();
        // The processor time too: on a machine busy with other work the wall clock says more of the machine than of the verifier.
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        int verified = 0;
        for (int i = 0; i < rounds; i++)
            foreach (var (text, _) in runs)
            {
                RunVerifier.Verify(text, today);
                verified++;
            }
        double seconds = watch.Elapsed.TotalSeconds;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
        double battle = runs.Average(r => r.Seconds);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-8} {verified} verifications in {seconds:0.00} s on one core: {verified / seconds:0.0} per second (battles of {battle:0} s on average, {battle * verified / seconds:0}x real time); {cpu:0.00} s of processor time, {verified / cpu:0.0} per processor second"));
    }
}

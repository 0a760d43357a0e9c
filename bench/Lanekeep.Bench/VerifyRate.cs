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
        return 0;
    }

    private static void Measure(TextWriter output, string name, List<(string Text, double Seconds)> runs, DateOnly today, int rounds)
    {
        foreach (var (text, _) in runs)
            if (!RunVerifier.Verify(text, today).Accepted) throw new InvalidOperationException($"A {name} run was refused.");
        var watch = Stopwatch.StartNew();
        int verified = 0;
        for (int i = 0; i < rounds; i++)
            foreach (var (text, _) in runs)
            {
                RunVerifier.Verify(text, today);
                verified++;
            }
        double seconds = watch.Elapsed.TotalSeconds;
        double battle = runs.Average(r => r.Seconds);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-8} {verified} verifications in {seconds:0.00} s on one core: {verified / seconds:0.0} per second (battles of {battle:0} s on average, {battle * verified / seconds:0}x real time)"));
    }
}

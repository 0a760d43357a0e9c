using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;
using Lanekeep.Engine;
using Lanekeep.Game.Progress;

namespace Lanekeep.Sim;

/// <summary>One headless battle to play: a level, a seed, a strategy and the stored keys it starts from.</summary>
public sealed record SimJob(int Level, int Seed, SimStrategy Strategy, string PrefsJson);

/// <summary>What a played battle came to.</summary>
public sealed record SimOutcome(SimJob Job, string Result, double Seconds, int PlayerTowerHealth, int EnemyTowerHealth);

/// <summary>
/// Plays many battles side by side. The battle keeps class-wide values (the events, the tower level), so
/// each worker thread loads the game into a load context of its own, with its own copy of those values,
/// and plays its share of the battles there one after another.
/// </summary>
public static class IsolatedRuns
{
    public static IReadOnlyList<SimOutcome> Play(IReadOnlyList<SimJob> jobs, int workers, Action<int>? progress = null)
    {
        var results = new SimOutcome[jobs.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, jobs.Count));
        int done = 0;
        var threads = Enumerable.Range(0, Math.Max(1, workers)).Select(_ => new Thread(() =>
        {
            var context = new GameLoadContext();
            var play = context.Entry();
            while (queue.TryDequeue(out int i))
            {
                var job = jobs[i];
                string line = play(job.Level, job.Seed, job.Strategy.ToString(), job.PrefsJson);
                results[i] = Parse(job, line);
                progress?.Invoke(Interlocked.Increment(ref done));
            }
        }, 16 * 1024 * 1024)).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        return results;
    }

    /// <summary>The entry a worker calls inside its own load context; plain types only cross the boundary.</summary>
    public static string PlayOne(int level, int seed, string strategy, string prefsJson)
    {
        var prefs = new MemoryPreferenceStore();
        PreferenceSeed.Apply(prefs, prefsJson);
        SimResult r;
        try { r = BattleSim.RunLevel(level, seed, Enum.Parse<SimStrategy>(strategy), maxSeconds: 900, prefs: prefs); }
        catch (SimSetupException) { return "unplayable,0,0,0"; }
        return string.Join(",", r.Result, r.Seconds.ToString("R", CultureInfo.InvariantCulture),
            r.PlayerTowerHealth.ToString(CultureInfo.InvariantCulture), r.EnemyTowerHealth.ToString(CultureInfo.InvariantCulture));
    }

    private static SimOutcome Parse(SimJob job, string line)
    {
        var f = line.Split(',');
        return new SimOutcome(job, f[0], double.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture));
    }

    /// <summary>Loads the game's own assemblies afresh; everything else is shared with the program.</summary>
    private sealed class GameLoadContext : AssemblyLoadContext
    {
        private static readonly string Folder = Path.GetDirectoryName(typeof(IsolatedRuns).Assembly.Location)!;

        public GameLoadContext() : base(isCollectible: false) { }

        /// <summary>A delegate rather than reflection's Invoke, which would generate an invoker at run time.</summary>
        public Func<int, int, string, string, string> Entry()
        {
            var game = LoadFromAssemblyPath(typeof(IsolatedRuns).Assembly.Location);
            return game.GetType(typeof(IsolatedRuns).FullName!)!.GetMethod(nameof(PlayOne))!.CreateDelegate<Func<int, int, string, string, string>>();
        }

        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name is null || !name.Name.StartsWith("Lanekeep.", StringComparison.Ordinal)) return null;
            string path = Path.Combine(Folder, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}

using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Progress;

namespace Lanekeep.Sim;

/// <summary>One headless battle to play: a level, a seed, a strategy and the stored keys it starts from.</summary>
public sealed record SimJob(int Level, int Seed, SimStrategy Strategy, string PrefsJson);

/// <summary>What a played battle came to.</summary>
public sealed record SimOutcome(SimJob Job, string Result, double Seconds, int PlayerTowerHealth, int EnemyTowerHealth,
    int PlayerTowerLowest, double EnemyTowerFirstHitAt, int CoinsEarned, int CoinsSpent, IReadOnlyList<(double Seconds, int Player, int Enemy)> TowerTimeline)
{
    /// <summary>Won with the enemy tower still standing: the finishing strike decided it.</summary>
    public bool WonByComet => Result == "win" && EnemyTowerHealth > 0;

    /// <summary>Seconds from the first strike on the enemy tower to its fall; -1 unless the tower fell.</summary>
    public double FallSeconds => Result == "win" && EnemyTowerHealth <= 0 && EnemyTowerFirstHitAt >= 0 ? Seconds - EnemyTowerFirstHitAt : -1;
}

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
        try { r = BattleSim.RunLevel(level, seed, Enum.Parse<SimStrategy>(strategy), prefs: prefs); }
        catch (SimSetupException) { return "unplayable,0,0,0,0,-1,0,0,"; }
        var c = CultureInfo.InvariantCulture;
        return string.Join(",", r.Result, r.Seconds.ToString("R", c), r.PlayerTowerHealth.ToString(c), r.EnemyTowerHealth.ToString(c),
            r.PlayerTowerLowest.ToString(c), r.EnemyTowerFirstHitAt.ToString("R", c), r.CoinsEarned.ToString(c), r.CoinsSpent.ToString(c),
            string.Join(";", r.TowerTimeline.Select(p => FormattableString.Invariant($"{p.Seconds:0.##} {p.Player} {p.Enemy}"))));
    }

    private static SimOutcome Parse(SimJob job, string line)
    {
        var f = line.Split(',');
        var c = CultureInfo.InvariantCulture;
        var timeline = f[8].Length == 0 ? new List<(double, int, int)>()
            : f[8].Split(';').Select(p => p.Split(' ')).Select(p => (double.Parse(p[0], c), int.Parse(p[1], c), int.Parse(p[2], c))).ToList();
        return new SimOutcome(job, f[0], double.Parse(f[1], c), int.Parse(f[2], c), int.Parse(f[3], c),
            int.Parse(f[4], c), double.Parse(f[5], c), int.Parse(f[6], c), int.Parse(f[7], c), timeline);
    }

    /// <summary>Loads the game's own assemblies afresh; everything else is shared with the program.</summary>
    internal sealed class GameLoadContext : AssemblyLoadContext
    {
        private static readonly string Folder = Path.GetDirectoryName(typeof(IsolatedRuns).Assembly.Location)!;

        public GameLoadContext() : base(isCollectible: false) { }

        /// <summary>A delegate rather than reflection's Invoke, which would generate an invoker at run time.</summary>
        public Func<int, int, string, string, string> Entry() => Entry<Func<int, int, string, string, string>>(typeof(IsolatedRuns), nameof(PlayOne));

        /// <summary>The public static <paramref name="method"/> of <paramref name="type"/> (of this assembly) as loaded in this context.</summary>
        public T Entry<T>(Type type, string method) where T : Delegate
        {
            var game = LoadFromAssemblyPath(type.Assembly.Location);
            return game.GetType(type.FullName!)!.GetMethod(method)!.CreateDelegate<T>();
        }

        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name is null || !name.Name.StartsWith("Lanekeep.", StringComparison.Ordinal)) return null;
            string path = Path.Combine(Folder, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}

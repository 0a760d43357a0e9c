using System.Diagnostics;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Tools.SaveKillTest;

/// <summary>What the kills did to the store.</summary>
public sealed record KillReport(int Kills, int KillsBeforeReady, long AcknowledgedSaves, int Corrupt, int Mixed, int LostAcknowledged, int BadRows, int NotSaving, TimeSpan Elapsed)
{
    public bool Clean => Corrupt == 0 && Mixed == 0 && LostAcknowledged == 0 && BadRows == 0 && NotSaving == 0;

    public override string ToString() =>
        $"kills {Kills} ({KillsBeforeReady} during start-up), acknowledged saves {AcknowledgedSaves}, " +
        $"corrupt {Corrupt}, mixed {Mixed}, lost acknowledged writes {LostAcknowledged}, bad rows {BadRows}, " +
        $"not saving afterwards {NotSaving}; {Elapsed.TotalSeconds:0.0} s";
}

/// <summary>
/// Starts the save loop as a child process, kills it (SIGKILL) at a random moment, opens the store
/// with the game's own store and checks it: sound (nothing moved aside, no row skipped), one
/// generation throughout (no mix of two saves), and at least the last generation the child
/// acknowledged. The next child carries on from what was found.
/// </summary>
/// <param name="maxDelayMs">the longest real-time wait, after the child is ready, before the kill</param>
/// <param name="maxSavesBeforeKill">when above 0, the kill comes instead once the child has acknowledged
/// a drawn 0..N saves: the moment is then a count the child reports, the same on a fast machine and a busy one</param>
public sealed class KillRun(string folder, int keys, int maxDelayMs, int seed, TextWriter progress, int maxSavesBeforeKill = 0)
{
    private readonly Random _random = new(seed);

    public KillReport Run(int kills)
    {
        var clock = Stopwatch.StartNew();
        int corrupt = 0, mixed = 0, lost = 0, badRows = 0, notSaving = 0, early = 0;
        long acknowledgedSaves = 0;
        int startedFrom = 0; // the generation the next child finds and carries on from
        for (int k = 1; k <= kills; k++)
        {
            var (acknowledged, beforeReady) = KillOneChild();
            if (beforeReady) early++;
            var log = new DebugLog();
            using (var store = new SqlitePreferenceStore(Path.Combine(folder, GameStorage.StoreFileName), log))
            {
                if (log.Lines.Any(l => l.Contains("damaged", StringComparison.Ordinal))) corrupt++;
                if (log.Lines.Any(l => l.Contains("skipped", StringComparison.Ordinal))) badRows++;
                if (store.Mode != PreferenceStoreMode.Saving) notSaving++;
                int generation = store.GetInt(SaveLoop.GenerationKey);
                if (!OneGeneration(store, generation)) mixed++;
                if (acknowledged is { } a && generation < a) lost++;
                if (acknowledged is { } b) acknowledgedSaves += Math.Max(0, b - startedFrom);
                startedFrom = generation;
            }
            if (k % 100 == 0 || k == kills)
                progress.WriteLine($"{k} kills: corrupt {corrupt}, mixed {mixed}, lost acknowledged {lost}");
        }
        return new KillReport(kills, early, acknowledgedSaves, corrupt, mixed, lost, badRows, notSaving, clock.Elapsed);
    }

    private bool OneGeneration(IPreferenceStore store, int generation)
    {
        if (generation == 0) return !store.HasKey(SaveLoop.IntKey(0));
        for (int i = 0; i < keys; i++)
        {
            bool same = i % 2 == 0
                ? store.GetInt(SaveLoop.IntKey(i)) == generation
                : store.GetFloat(SaveLoop.FloatKey(i)) == SaveLoop.FloatValue(generation);
            if (!same) return false;
        }
        return true;
    }

    /// <summary>One child, killed; the last generation it acknowledged (null if none) and whether it died before it was ready.</summary>
    private (int? Acknowledged, bool BeforeReady) KillOneChild()
    {
        // Drawn before the child starts, so that a seed gives the same kills whatever the machine's speed.
        bool counted = maxSavesBeforeKill > 0;
        int savesBeforeKill = counted ? _random.Next(maxSavesBeforeKill + 1) : 0;
        bool duringStart = !counted && _random.Next(5) == 0;
        int delayMs = counted ? 0 : _random.Next(duringStart ? 150 : maxDelayMs + 1);

        using var child = Process.Start(ChildStart()) ?? throw new InvalidOperationException("the save loop did not start");
        int? acknowledged = null;
        bool ready = false;
        int saves = 0;
        var readyOrGone = new ManualResetEventSlim();
        var enoughOrGone = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("ready ", StringComparison.Ordinal)) { ready = true; readyOrGone.Set(); }
                else if (line.StartsWith("saved ", StringComparison.Ordinal)) { acknowledged = int.Parse(line.AsSpan(6)); saves++; }
                if (ready && saves >= savesBeforeKill) enoughOrGone.Set();
            }
            readyOrGone.Set();
            enoughOrGone.Set();
        });

        if (counted) enoughOrGone.Wait();
        else
        {
            // One kill in five lands while the child is still opening the store and taking its start-up copy.
            if (!duringStart) readyOrGone.Wait();
            Thread.Sleep(delayMs);
        }
        bool beforeReady = !ready;
        try { child.Kill(); } catch (InvalidOperationException) { /* already gone */ }
        child.WaitForExit();
        reader.Wait();
        return (acknowledged, beforeReady);
    }

    private ProcessStartInfo ChildStart()
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        // Started as its own program the tool starts itself; inside another host (a test) it goes through dotnet.
        string? host = Environment.ProcessPath;
        if (host is not null && Path.GetFileNameWithoutExtension(host).Equals("SaveKillTest", StringComparison.OrdinalIgnoreCase)) start.FileName = host;
        else
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(typeof(SaveLoop).Assembly.Location);
        }
        foreach (var a in new[] { "--child", folder, "--keys", keys.ToString(System.Globalization.CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        return start;
    }
}

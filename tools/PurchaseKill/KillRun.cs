using System.Diagnostics;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Tools.PurchaseKill;

/// <summary>What one run of kills found.</summary>
public sealed record KillFigures(int Kills, int PurchasesChecked, int Stores, int CommittedButUnreported, int Faults, IReadOnlyList<string> FaultLines);

/// <summary>
/// The parent: starts the purchasing child on a store file, kills it (SIGKILL) at a random moment,
/// checks the store, and again. When the child has spent all its diamonds a fresh store is begun.
/// </summary>
public sealed class KillRun
{
    /// <param name="cycles">how many kills</param>
    /// <param name="seed">seeds the kill moments</param>
    /// <param name="killAfterPurchases">kill right after the child reports this many purchases at most (1..N, drawn); 0 kills after a random wait of up to <paramref name="maxWaitMs"/></param>
    public static KillFigures Run(string folder, int cycles, int seed, int killAfterPurchases = 0, int maxWaitMs = 150, Action<string>? progress = null)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var check = new StoreCheck();
        var faults = new List<string>();
        int stores = 0, checkedPurchases = 0, unreported = 0;
        string path = NewStore(folder, ++stores);
        int known = 0;

        for (int kill = 1; kill <= cycles; kill++)
        {
            using var child = StartChild(path);
            if (child.StandardOutput.ReadLine() != "ready")
            {
                faults.Add($"kill {kill}: the child did not start: {child.StandardError.ReadToEnd()}");
                break;
            }
            int reported = 0;
            bool spent = false;
            if (killAfterPurchases > 0)
            {
                int target = random.Next(1, killAfterPurchases + 1);
                while (reported < target)
                {
                    var line = child.StandardOutput.ReadLine();
                    if (line == "bought") reported++;
                    else { spent = true; break; }
                }
            }
            else
            {
                Thread.Sleep(random.Next(0, maxWaitMs + 1));
            }
            try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            child.WaitForExit();
            // What the child managed to say before it died.
            string rest = child.StandardOutput.ReadToEnd();
            reported += rest.Split('\n').Count(l => l == "bought");
            spent |= rest.Contains("spent", StringComparison.Ordinal);

            var (purchases, fault) = check.Check(path);
            if (fault is not null)
            {
                faults.Add($"kill {kill}: {fault}");
                progress?.Invoke($"kill {kill}: FAULT {fault}");
                check.Reset();
                path = NewStore(folder, ++stores);
                known = 0;
                continue;
            }
            int made = purchases - known;
            if (made == reported + 1) unreported++;
            else if (made != reported && !spent) faults.Add($"kill {kill}: the child reported {reported} purchases and {made} are on disk");
            checkedPurchases += made;
            known = purchases;
            progress?.Invoke($"kill {kill}: {purchases} purchases on disk ({made} since the last kill, {reported} reported)");

            if (spent)
            {
                check.Reset();
                path = NewStore(folder, ++stores);
                known = 0;
            }
        }
        return new KillFigures(cycles, checkedPurchases, stores, unreported, faults.Count, faults);
    }

    private static string NewStore(string folder, int number)
    {
        string path = Path.Combine(folder, $"store{number}.db");
        using var store = new SqlitePreferenceStore(path, new DebugLog(capture: false));
        PurchaseLoop.Seed(store);
        return path;
    }

    private static Process StartChild(string path)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(KillRun).Assembly.Location);
        start.ArgumentList.Add("child");
        start.ArgumentList.Add(path);
        return Process.Start(start) ?? throw new InvalidOperationException("The child process could not be started.");
    }

    /// <summary>The child: opens the shop on the store and buys until killed or out of diamonds.</summary>
    public static int Child(string path)
    {
        var log = new DebugLog(capture: false);
        var store = new SqlitePreferenceStore(path, log);
        var loop = PurchaseLoop.Open(store, log);
        Console.WriteLine("ready");
        while (loop.BuyNext()) Console.WriteLine("bought");
        Console.WriteLine("spent");
        store.Dispose();
        return 3;
    }
}

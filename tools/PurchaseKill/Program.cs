using System.Globalization;
using Lanekeep.Tools.PurchaseKill;

// PurchaseKill [--cycles N] [--seed S] [--wait MS] [--folder DIR]
//   Kills a purchasing child at random moments N times and checks the saves after each kill.
// PurchaseKill child STORE
//   The child itself: buys in the shop on STORE until killed.
if (args.Length == 2 && args[0] == "child") return KillRun.Child(args[1]);

int cycles = 200, seed = 1, wait = 150;
string? folder = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--cycles": cycles = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--wait": wait = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--folder": folder = args[i + 1]; break;
        default:
            Console.Error.WriteLine($"Unknown option '{args[i]}'. Options: --cycles N, --seed S, --wait MS, --folder DIR.");
            return 2;
    }
}
if (args.Length % 2 != 0)
{
    Console.Error.WriteLine("Every option takes a value. Options: --cycles N, --seed S, --wait MS, --folder DIR.");
    return 2;
}

bool ownFolder = folder is null;
folder ??= Path.Combine(Path.GetTempPath(), "lanekeep-purchase-kill-" + Guid.NewGuid().ToString("N"));
var started = DateTime.UtcNow;
var figures = KillRun.Run(folder, cycles, seed, killAfterPurchases: 0, maxWaitMs: wait, progress: Console.WriteLine);
Console.WriteLine($"{figures.Kills} kills, {figures.PurchasesChecked} purchases checked on disk over {figures.Stores} store files, " +
                  $"{figures.CommittedButUnreported} kills fell after a commit and before its report, {figures.Faults} mixed or broken states, " +
                  $"{(DateTime.UtcNow - started).TotalSeconds:0} s.");
foreach (var line in figures.FaultLines) Console.WriteLine("FAULT " + line);
if (ownFolder) Directory.Delete(folder, recursive: true);
return figures.Faults == 0 ? 0 : 1;

using System.Globalization;
using Lanekeep.Tools.SaveKillTest;

// SaveKillTest [--kills N] [--keys K] [--max-delay-ms D] [--after-saves A] [--seed S] [--folder DIR]
//   kills a saving process N times (SIGKILL at a random moment) and checks the store after each kill;
//   with --after-saves the kill comes once the child has acknowledged 0..A saves instead of after a wait.
// SaveKillTest --child DIR --keys K
//   the save loop itself.
var options = new Dictionary<string, string>();
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (!args[i].StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine($"Unexpected argument '{args[i]}'.");
        return 2;
    }
    options[args[i]] = args[i + 1];
}
if (args.Length % 2 != 0)
{
    Console.Error.WriteLine($"'{args[^1]}' needs a value.");
    return 2;
}

int Number(string name, int fallback) =>
    options.TryGetValue(name, out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

int keys = Number("--keys", 41);
if (options.TryGetValue("--child", out var childFolder)) return SaveLoop.Run(childFolder, keys);

string folder = options.TryGetValue("--folder", out var f) ? f : Path.Combine(Path.GetTempPath(), "lanekeep-kill-test-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
int kills = Number("--kills", 1000);
Console.WriteLine($"Killing the save loop {kills} times ({keys} keys a save) in {folder}");
var report = new KillRun(folder, keys, Number("--max-delay-ms", 120), Number("--seed", 1), Console.Out, Number("--after-saves", 0)).Run(kills);
Console.WriteLine(report);
if (!options.ContainsKey("--folder")) Directory.Delete(folder, recursive: true);
return report.Clean ? 0 : 1;

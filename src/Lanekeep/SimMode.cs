/*
 * Turns the parsed `sim` options into one of three headless runs: a balance report, a sandbox
 * battle or a level battle. Run tests for them in that order, so --report wins over --scene, and
 * --scene over --level. A refused option goes through Fail, which writes to standard error and
 * gives exit code 2.
 */
using System.Globalization;
using Lanekeep.Engine;
using Lanekeep.Game.Content.Sim;

namespace Lanekeep;

/// <summary>
/// The headless battle: `sim --level N --seed S [--strategy cheapest|strongest|units|idle]` plays a level
/// with the auto-player, `sim --scene Sandbox --seconds T --seed S` runs the sandbox on its schedule.
/// Prints one JSON line; the same options give the same line.
/// </summary>
public static class SimMode
{
    /// <summary>
    /// True marks an option that takes a value, read with Get; false marks a bare flag, read with
    /// Has.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, bool> Options = new Dictionary<string, bool>
    {
        ["--level"] = true, ["--scene"] = true, ["--seconds"] = true, ["--seed"] = true, ["--strategy"] = true,
        ["--report"] = false, ["--seeds"] = true, ["--out"] = true,
        ["--verbose"] = false, ["--help"] = false,
    };

    public static int Run(CommandLine line)
    {
        int seed = 1;
        // Without --seed the 1 stays. A failed TryParse would leave 0 in seed, but that path
        // returns at once.
        if (line.Get("--seed") is { } seedText && !int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
            return Fail($"--seed wants a whole number, not '{seedText}'.");
        using var log = new DebugLog(capture: false, console: line.Has("--verbose"));
        if (line.Has("--report")) return BalanceCommand.Run(line.Get("--seeds"), line.Get("--out"), log);

        if (line.Get("--scene") is { } scene)
        {
            if (scene != "Sandbox") return Fail($"sim --scene knows only Sandbox, not '{scene}'.");
            double seconds = 120;
            // The range runs from just above 0 up to and including 36,000 seconds; without
            // --seconds the 120 stays.
            if (line.Get("--seconds") is { } s && (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || seconds <= 0 || seconds > 36_000))
                return Fail($"--seconds wants a number of seconds above 0, not '{s}'.");
            Console.WriteLine(BattleSim.RunSandbox(seconds, seed, log: log).ToJsonLine(sandbox: true));
            return 0;
        }

        if (line.Get("--level") is not { } levelText || !int.TryParse(levelText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            return Fail("sim needs --level N (or --scene Sandbox).");
        var strategy = SimStrategy.Cheapest;
        // Case is ignored, so `Idle` and `idle` name the same strategy.
        if (line.Get("--strategy") is { } st && !Enum.TryParse(st, ignoreCase: true, out strategy))
            return Fail($"--strategy is one of {string.Join(", ", Enum.GetNames<SimStrategy>().Select(n => n.ToLowerInvariant()))}, not '{st}'.");
        try
        {
            // An ArgumentException from the run is reported as a refused option, with code 2.
            Console.WriteLine(BattleSim.RunLevel(level, seed, strategy, log: log).ToJsonLine(sandbox: false));
        }
        catch (ArgumentException e)
        {
            return Fail(e.Message);
        }
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}

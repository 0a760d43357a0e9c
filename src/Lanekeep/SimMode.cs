using System.Globalization;
using Lanekeep.Engine;
using Lanekeep.Game.Content.Sim;

namespace Lanekeep;

/// <summary>
/// The headless battle: `sim --level N --seed S [--strategy cheapest|strongest|units|idle]` plays a level
/// with the auto-player, `sim --scene Sandbox --seconds T --seed S` runs the sandbox on its schedule.
/// Prints one JSON line; the same options give the same line. With `--mix FILE.wav` the battle's whole
/// mix is written there and a second line gives its peak and loudness.
/// </summary>
public static class SimMode
{
    public static readonly IReadOnlyDictionary<string, bool> Options = new Dictionary<string, bool>
    {
        ["--level"] = true, ["--scene"] = true, ["--seconds"] = true, ["--seed"] = true, ["--strategy"] = true, ["--mix"] = true,
        ["--verbose"] = false, ["--help"] = false,
    };

    public static int Run(CommandLine line)
    {
        int seed = 1;
        if (line.Get("--seed") is { } seedText && !int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
            return Fail($"--seed wants a whole number, not '{seedText}'.");
        using var log = new DebugLog(capture: false, console: line.Has("--verbose"));

        if (line.Get("--scene") is { } scene)
        {
            if (scene != "Sandbox") return Fail($"sim --scene knows only Sandbox, not '{scene}'.");
            double seconds = 120;
            if (line.Get("--seconds") is { } s && (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || seconds <= 0 || seconds > 36_000))
                return Fail($"--seconds wants a number of seconds above 0, not '{s}'.");
            using var sandboxMix = OpenMix(line, seed);
            var sandbox = BattleSim.RunSandbox(seconds, seed, log: log, mix: sandboxMix);
            Console.WriteLine(sandbox.ToJsonLine(sandbox: true));
            if (sandboxMix is not null) Console.WriteLine(sandboxMix.Finish(null).ToJsonLine());
            return 0;
        }

        if (line.Get("--level") is not { } levelText || !int.TryParse(levelText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            return Fail("sim needs --level N (or --scene Sandbox).");
        var strategy = SimStrategy.Cheapest;
        if (line.Get("--strategy") is { } st && !Enum.TryParse(st, ignoreCase: true, out strategy))
            return Fail($"--strategy is one of {string.Join(", ", Enum.GetNames<SimStrategy>().Select(n => n.ToLowerInvariant()))}, not '{st}'.");
        try
        {
            using var mix = OpenMix(line, seed);
            var result = BattleSim.RunLevel(level, seed, strategy, log: log, mix: mix);
            Console.WriteLine(result.ToJsonLine(sandbox: false));
            if (mix is not null) Console.WriteLine(mix.Finish(result.Result == "undecided" ? null : result.Seconds).ToJsonLine());
        }
        catch (ArgumentException e)
        {
            return Fail(e.Message);
        }
        catch (IOException e)
        {
            return Fail($"The mix could not be written: {e.Message}");
        }
        return 0;
    }

    private static BattleMix? OpenMix(CommandLine line, int seed) =>
        line.Get("--mix") is { } path ? new BattleMix(path, seed) : null;

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}

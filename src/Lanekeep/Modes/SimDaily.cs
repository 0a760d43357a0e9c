using System.CommandLine;
using System.CommandLine.Parsing;
using Lanekeep.Cli;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Modes;
using Lanekeep.Sim;

namespace Lanekeep.Modes;

/// <summary>
/// `Lanekeep sim --daily YYYY-MM-DD [--seed S] [--strategy K] [--seconds N] [--record FILE]`: that day's
/// challenge played headless by the auto-player; one JSON line with the date, the challenge (its level and
/// modifiers) and the result.
/// </summary>
public static class SimDaily
{
    public static Option<DateOnly?> Create() =>
        OptionKinds.Strict<DateOnly?>("--daily", "Play the daily challenge of this date (UTC) instead of a level.", "YYYY-MM-DD",
            Read, "a date written YYYY-MM-DD", null);

    /// <summary>The date of `sim daily`, read as strictly as the option.</summary>
    public static Argument<DateOnly> DateArgument() => new("DATE")
    {
        Description = "The date (UTC) of the daily challenge, written YYYY-MM-DD.",
        CustomParser = result =>
        {
            string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (Read(text, out var date)) return date!.Value;
            result.AddError($"sim daily wants a date written YYYY-MM-DD, not '{text}'.");
            return default;
        },
    };

    public static Option<bool> CreateEndless() =>
        new("--endless") { Description = "Play an endless run (waves until the tower falls) instead of a level; the line adds the waves held." };

    public static int RunEndless(CliContext context, int seed, SimStrategy strategy, double maxSeconds, DebugLog log, Action<BattleReplay>? recorded)
    {
        (int Waves, double Seconds) score = default;
        var result = ChallengeSim.RunEndless(seed, strategy, maxSeconds, log: log, recorded: recorded, played: w => score = ChallengeSim.EndlessScoreOf(w));
        context.Out.WriteLine($"{{\"mode\":\"endless\",\"wavesHeld\":{score.Waves.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"result\":{result.ToJsonLine(false)}}}");
        return 0;
    }

    private static bool Read(string text, out DateOnly? date)
    {
        date = DailyChallenge.ParseDate(text);
        return date is not null;
    }

    /// <summary>The options that choose another battle, or many.</summary>
    public static void Refuse(CommandResult line, Option daily, params Option[] others)
    {
        if (!line.Given(daily)) return;
        foreach (var other in others)
            if (line.Given(other)) line.AddError($"{daily.Name} plays a battle of its own; {other.Name} does not go with it.");
    }

    public static int Run(CliContext context, DateOnly date, int seed, SimStrategy strategy, double maxSeconds, DebugLog log, Action<BattleReplay>? recorded)
    {
        var result = ChallengeSim.RunDaily(date, seed, strategy, maxSeconds, log: log, recorded: recorded);
        context.Out.WriteLine(ChallengeSim.DailyLine(DailyChallenge.For(date), result));
        return 0;
    }
}

using Lanekeep.Engine.Core;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Modes;

namespace Lanekeep.Sim;

/// <summary>What a submitted run reached when played again: a score, or the reason it does not count.</summary>
public sealed record RunVerdict(bool Accepted, string? Reason, string Mode, string? Date, string Result, double Seconds, int Waves)
{
    public static RunVerdict Refused(string reason, string mode = "", string? date = null) => new(false, reason, mode, date, "", 0, 0);
}

/// <summary>
/// Plays a submitted replay headless with the game's own code and scores what it reaches itself; the
/// time the player's game claimed is never taken. A daily run counts on its own day only, a battle
/// that does not end as the recording claimed does not count, and neither does anything damaged,
/// edited or from another version of the game.
/// </summary>
public static class RunVerifier
{
    /// <summary>The largest replay taken: a twenty-minute battle pressed twice a second fits ten times over.</summary>
    public const int MaxReplayBytes = 512 * 1024;

    /// <summary>The longest battle played back, in seconds of game time.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>Not thread-safe: the battle's class-wide values are shared, so one verification runs at a time per process.</summary>
    public static RunVerdict Verify(string text, DateOnly today)
    {
        if (text.Length > MaxReplayBytes) return RunVerdict.Refused($"the replay is larger than {MaxReplayBytes / 1024} KiB");
        BattleReplay replay;
        try { replay = BattleReplay.Parse(text, "the submitted replay"); }
        catch (ReplayRefusedException e) { return RunVerdict.Refused(e.Message); }
        string mode = replay.Mode ?? "";
        if (mode is not (ModeScenes.DailyMode or EndlessRun.Mode)) return RunVerdict.Refused("only daily challenges and endless runs go on the boards", mode);
        if (mode == ModeScenes.DailyMode && DailyChallenge.ParseDate(replay.Date) is { } day && day != today)
            return RunVerdict.Refused($"this is the challenge of {replay.Date}; today's is {today.ToString(DailyChallenge.DateFormat, System.Globalization.CultureInfo.InvariantCulture)}", mode, replay.Date);
        if (replay.EndAt > (long)(MaxSeconds * GameClock.MicrosPerSecond)) return RunVerdict.Refused($"the battle is longer than {MaxSeconds} s", mode, replay.Date);

        SimResult played;
        World? world = null;
        try { played = ReplaySim.Run(replay, prepare: w => world = w); }
        catch (ReplayRefusedException e) { return RunVerdict.Refused(e.Message, mode, replay.Date); }
        if (replay.Line is null || played.ToJsonLine(false) != replay.Line)
            return RunVerdict.Refused("the replay does not play out as its game recorded it (edited, or not from this game)", mode, replay.Date);
        if (mode == ModeScenes.DailyMode)
            return played.Result == "win"
                ? new RunVerdict(true, null, mode, replay.Date, played.Result, played.Seconds, 0)
                : RunVerdict.Refused("a daily challenge counts when it is won", mode, replay.Date);
        var (waves, seconds) = world is null ? (0, 0.0) : ChallengeSim.EndlessScoreOf(world);
        return played.Result == "lose"
            ? new RunVerdict(true, null, mode, null, played.Result, seconds, waves)
            : RunVerdict.Refused("an endless run counts once the tower has fallen", mode);
    }
}

using Lanekeep.Game.Features.Replays;

namespace Lanekeep.Sim;

/// <summary>
/// Works out a replay's result line, as the service will when it plays the replay again, inside the
/// running game: the battle is played headless in a load context of its own, so its class-wide
/// values never touch those of the battle on screen. One replay at a time; the context is loaded on
/// the first call and kept.
/// </summary>
public sealed class IsolatedReplayLines
{
    private readonly object _lock = new();
    private Func<string, string>? _lineOf;

    /// <summary>The line the replay plays out to; null, with the reason in <paramref name="problem"/>, when it cannot be played.</summary>
    public string? LineOf(BattleReplay replay, out string? problem)
    {
        string answer;
        lock (_lock)
        {
            _lineOf ??= new IsolatedRuns.GameLoadContext().Entry<Func<string, string>>(typeof(IsolatedReplayLines), nameof(PlayOne));
            answer = _lineOf(replay.ToFileText());
        }
        problem = answer.StartsWith('{') ? null : answer;
        return problem is null ? answer : null;
    }

    /// <summary>The entry inside the load context: plain text in and out, the line or why there is none.</summary>
    public static string PlayOne(string replayText)
    {
        try { return ReplaySim.Run(BattleReplay.Parse(replayText, "the kept replay")).ToJsonLine(false); }
        catch (ReplayRefusedException e) { return e.Message; }
    }
}

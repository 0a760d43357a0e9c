using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Features.Replays;

namespace Lanekeep.Game.Modes;

/// <summary>Hears a finished daily or endless run; the cloud's submitter is one.</summary>
public interface IRunListener
{
    void Finished(BattleReplay replay, BoardEntry entry);
}

/// <summary>
/// Puts a finished daily or endless run on the player's boards with its replay, once the recording
/// holds the battle's end as the result panel shows it; the listeners (the cloud) hear it after.
/// </summary>
public sealed class RunKeeper : Component
{
    private double _startedAt, _decidedAt = -1;
    private bool _won, _kept;

    /// <summary>The entry this battle put on the board (null until then, or when there is no board).</summary>
    public BoardEntry? Kept { get; private set; }

    protected override void OnActivated()
    {
        _startedAt = World.Time;
        EventList.WinEvent.Add(this, () => Decided(true));
        EventList.LoseEvent.Add(this, () => Decided(false));
    }

    private void Decided(bool won)
    {
        if (_decidedAt >= 0) return;
        _decidedAt = World.Time;
        _won = won;
    }

    protected override void OnFrameStep()
    {
        if (_kept || _decidedAt < 0 || World.Time - _decidedAt < ReplayRecorder.AfterDecisionMicros / (double)GameClock.MicrosPerSecond) return;
        _kept = true;
        var board = World.Services.Get<RunBoard>();
        if (board is null || World.FindComponent<ReplayRecorder>() is not { CanReplay: true } recorder) return;
        var replay = recorder.Take();
        double seconds = _decidedAt - _startedAt;
        int waves = 0;
        if (World.FindComponent<EndlessScore>() is { } endless)
        {
            seconds = endless.Seconds;
            waves = endless.Waves.WavesHeld;
        }
        var lines = World.Services.Get<RunLines>();
        if (lines is not null) replay.Line = lines.LineOf(replay);
        Kept = board.Keep(replay, _won, seconds, waves, GameCalendar.Now(World).ToUnixTimeMilliseconds());
        if (Kept is null) return;
        World.Services.Get<IRunListener>()?.Finished(replay, Kept);
    }
}

/// <summary>
/// Writes a finished run's result line as the game's own headless play reaches it from the replay
/// (the line the service checks a submitted replay against); the window's host provides it.
/// </summary>
public sealed class RunLines(Func<BattleReplay, string?> lineOf)
{
    public string? LineOf(BattleReplay replay) => lineOf(replay);
}

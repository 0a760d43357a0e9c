using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;

namespace Lanekeep.Game.Features.Hud;

/// <summary>
/// "Wave 2/5 · next in 12 s" and the timeline under it: a bar that fills towards the last enemy's
/// release, with a mark at each wave's start. Its clock is the enemy spawner's own progress (the ticks
/// its waves have waited through), so it stands still exactly while the waves are held, whoever holds
/// them and whatever listens to the pause toggle, and once the battle is decided. Without a spawner it
/// keeps a clock of its own that stands still while the battle is paused.
/// </summary>
public class WaveCounter : Component
{
    public WaveSchedule? Schedule;
    public TextLabel? Label;
    public Slider? Timeline;
    public readonly List<Image> Marks = new();
    public static readonly ColorRgba MarkAhead = new(1f, 0.96f, 0.86f, 0.9f);
    public static readonly ColorRgba MarkPassed = new(1f, 0.84f, 0.35f, 1f);

    public bool isPauseGame;

    /// <summary>The enemy's waves whose progress the counter shows; found at the first frame.</summary>
    public AIEvilSpawner? Waves;

    private bool _decided;
    private int _ticks;
    private double _sinceTick;
    private (int Wave, int Seconds) _shown = (-1, -1);

    /// <summary>Where the waves are on their schedule, in seconds: unpaused seconds since the battle began.</summary>
    public double Elapsed => Waves is { Exists: true } waves && !_decided && waves.TicksDone != _ticks
        // A tick ended since the last fixed step: the waves are at its end.
        ? waves.TicksDone / 10.0
        : _elapsed;

    private double _elapsed;

    protected override void OnActivated()
    {
        EventList.PauseGame.Add(this, PauseGame);
        EventList.WinEvent.Add(this, Decided);
        EventList.LoseEvent.Add(this, Decided);
    }

    public void PauseGame() => isPauseGame = !isPauseGame;

    private void Decided() => _decided = true;

    protected override void OnFirstFrame() => Waves ??= World.FindComponent<AIEvilSpawner>();

    protected override void OnFixedStep()
    {
        if (Waves is not { Exists: true } waves)
        {
            if (!isPauseGame && !_decided) _elapsed += World.FixedStepSeconds;
            return;
        }
        if (_decided) return;
        if (!waves.isStartGame)
        {
            _decided = true;
            return;
        }
        // Between two ticks the time goes on only while the waves are not held, and never past the next tick.
        if (waves.TicksDone != _ticks)
        {
            _ticks = waves.TicksDone;
            _sinceTick = 0;
        }
        else if (!waves.isPauseGame) _sinceTick = Math.Min(_sinceTick + World.FixedStepSeconds, TickSeconds * 0.999);
        // Divided as the schedule divides, so a wave begins on the very tick it is released.
        _elapsed = _ticks / 10.0 + _sinceTick;
    }

    private const double TickSeconds = 0.1;

    protected override void OnFrameStep()
    {
        if (Schedule is null) return;
        // The line is made again only when what it says changes, not every frame.
        var now = (Schedule.WaveAt(Elapsed), Schedule.UntilNext(Elapsed) is double s ? SecondsShown(s) : 0);
        if (now != _shown && Label is not null)
        {
            _shown = now;
            Label.Text = TextAt(Schedule, Elapsed);
        }
        if (Timeline is not null) Timeline.Value = Schedule.End > 0 ? (float)(Elapsed / Schedule.End) : 1f;
        for (int w = 0; w < Marks.Count && w < Schedule.WaveCount; w++)
            Marks[w].Color = Schedule.Starts[w] <= Elapsed ? MarkPassed : MarkAhead;
    }

    /// <summary>Whole seconds left, rounded up, never below 1 while a wave is still to come.</summary>
    private static int SecondsShown(double seconds) => Math.Max(1, (int)Math.Ceiling(seconds - 1e-9));

    /// <summary>The counter's line at <paramref name="seconds"/> of battle.</summary>
    public static string TextAt(WaveSchedule schedule, double seconds)
    {
        int wave = schedule.WaveAt(seconds);
        string count = schedule.WaveCount.ToString(CultureInfo.InvariantCulture);
        var until = schedule.UntilNext(seconds);
        string left = until is double s ? SecondsShown(s).ToString(CultureInfo.InvariantCulture) + " s" : "";
        if (wave == 0) return $"Wave 1/{count} in {left}";
        string now = $"Wave {wave.ToString(CultureInfo.InvariantCulture)}/{count}";
        return until is null ? now + " · last wave" : $"{now} · next in {left}";
    }
}

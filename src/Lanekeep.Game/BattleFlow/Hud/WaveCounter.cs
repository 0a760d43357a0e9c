using System.Globalization;
using Lanekeep.Engine;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.BattleFlow.Hud;

/// <summary>
/// "Wave 2/5 · next in 12 s" and the timeline under it: a bar that fills towards the last enemy's
/// release, with a mark at each wave's start. It keeps its own battle clock, which stands still while
/// the battle is paused (the spawner's own pause) and once the battle is decided.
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
    private bool _decided;
    private (int Wave, int Seconds) _shown = (-1, -1);

    /// <summary>Unpaused seconds since the battle began.</summary>
    public double Elapsed { get; private set; }

    protected override void OnActivated()
    {
        EventList.PauseGame.Add(this, PauseGame);
        EventList.WinEvent.Add(this, Decided);
        EventList.LoseEvent.Add(this, Decided);
    }

    public void PauseGame() => isPauseGame = !isPauseGame;

    private void Decided() => _decided = true;

    protected override void OnFixedStep()
    {
        if (!isPauseGame && !_decided) Elapsed += World.FixedStepSeconds;
    }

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

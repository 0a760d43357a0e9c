using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.Features.Replays;

/// <summary>
/// Records a battle as it is played: the state it began from, taken at this component's activation
/// (it is the scene's first entity, so nothing has drawn from the random source yet), and every
/// press that lands on one of the battle's controls (cards, pause, resume, speed), as the UI takes it.
/// </summary>
public class ReplayRecorder : Component
{
    /// <summary>How long after the battle is decided a recording goes on (the result panel's first moments).</summary>
    public const long AfterDecisionMicros = 1_500_000;

    public string SceneName = "";
    public int Level;
    private Content.Data.LevelData? _level;
    private string? _levelHash;

    /// <summary>
    /// The level's fingerprint, worked out when it is first asked for: most battles are never kept, and
    /// the fingerprint's hash would load the crypto libraries into every battle.
    /// </summary>
    public string LevelHash
    {
        get => _levelHash ??= _level is null ? "" : BattleReplay.HashOf(_level);
        set => _levelHash = value;
    }
    public int Seed = 1;
    /// <summary>The mode and date a daily or endless battle was built from (see <see cref="BattleReplay.Mode"/>).</summary>
    public string? Mode, Date;
    /// <summary>Names of the controls whose presses are inputs.</summary>
    public readonly HashSet<string> Controls = new(StringComparer.Ordinal);
    /// <summary>Off when the one pressing reports its presses itself (the auto-player), so none is counted twice.</summary>
    public bool FromUi = true;

    private readonly List<ReplayInput> _inputs = new();
    private BattleReplay? _start;
    private long _startMicros;
    private long _decidedAt = -1;
    private string? _result;
    private long _lastFrame = -1, _frameMicros;
    private bool _steady = true;

    public IReadOnlyList<ReplayInput> Inputs => _inputs;
    public bool IsDecided => _decidedAt >= 0;

    /// <summary>True while every frame has had the same length: only then can the battle be played back exactly.</summary>
    public bool CanReplay => _steady && _frameMicros > 0;

    /// <summary>Adds the recorder of a level's battle to the scene being built; call before anything else is added.</summary>
    public static ReplayRecorder AddTo(Scene scene, Content.Data.LevelData level)
    {
        var holder = scene.Add(new Entity("ReplayRecorder"));
        return holder.AddComponent(new ReplayRecorder { SceneName = scene.Name, Level = level.LevelIndex, _level = level });
    }

    protected override void OnActivated()
    {
        _start = new BattleReplay { Version = GameVersion.Current, Scene = SceneName, Level = Level, Seed = Seed, Mode = Mode, Date = Date };
        BattleStart.Capture(World, _start);
        _startMicros = World.Clock.FrameMicros;
        World.Ui.Pressed += OnPressed;
        EventList.WinEvent.Add(this, Won);
        EventList.LoseEvent.Add(this, Lost);
    }

    protected override void OnDeactivated() => World.Ui.Pressed -= OnPressed;

    protected override void OnFrameStep()
    {
        long frame = World.Clock.FrameMicros;
        if (_lastFrame < 0) _lastFrame = _startMicros;
        long length = frame - _lastFrame;
        _lastFrame = frame;
        if (_frameMicros == 0) _frameMicros = length;
        else if (length != _frameMicros) _steady = false;
    }

    private void Won() => Decided(BattleReplay.Won);

    private void Lost() => Decided(BattleReplay.Lost);

    private void Decided(string result)
    {
        if (_decidedAt >= 0) return;
        _decidedAt = Now;
        _result = result;
    }

    /// <summary>Microseconds since the battle began.</summary>
    public long Now => World.Clock.NowMicros - _startMicros;

    private void OnPressed(Button button, bool clicked)
    {
        if (FromUi && Controls.Contains(button.Entity.Name)) _inputs.Add(new ReplayInput(Now, ReplayInput.Press, button.Entity.Name));
    }

    /// <summary>A press that its maker reports itself, to be taken by the UI in the frame at <paramref name="frameMicros"/> (absolute).</summary>
    public void Note(string kind, string control, long frameMicros) => _inputs.Add(new ReplayInput(frameMicros - _startMicros, kind, control));

    /// <summary>The recording so far, ending now or (unless <paramref name="untilNow"/>) shortly after the decision, whichever is sooner.</summary>
    public BattleReplay Take(double maxSeconds = 0, string? line = null, bool untilNow = false)
    {
        var start = _start ?? throw new InvalidOperationException("The recorder has not started.");
        if (!CanReplay) throw new InvalidOperationException("The battle's frames were not all of one length; it cannot be played back.");
        long end = Now;
        if (_decidedAt >= 0 && !untilNow) end = Math.Min(end, _decidedAt + AfterDecisionMicros);
        return new BattleReplay
        {
            Version = start.Version, Scene = start.Scene, Level = start.Level, LevelHash = LevelHash, Seed = Seed, Mode = start.Mode, Date = start.Date,
            FrameMicros = _frameMicros,
            FixedStepMicros = start.FixedStepMicros, StartFrameMicros = start.StartFrameMicros, StartFixedMicros = start.StartFixedMicros,
            Random0 = start.Random0, Random1 = start.Random1,
            Ints = new(start.Ints, StringComparer.Ordinal), Floats = new(start.Floats, StringComparer.Ordinal), RunWide = new(start.RunWide, StringComparer.Ordinal),
            Inputs = _inputs.Where(i => i.At <= end).ToList(),
            EndAt = end, MaxSeconds = maxSeconds, Line = line, Result = _result,
        };
    }
}

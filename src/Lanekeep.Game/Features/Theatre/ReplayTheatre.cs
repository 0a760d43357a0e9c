using System.Text;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Content;
using Lanekeep.Game.Features.CustomLevels;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Features.Theatre;

/// <summary>
/// Watches a saved replay in the game itself: the battle scene loaded in this world from the
/// replay's start, its presses fed into the frames they were taken in, at 1×, 2×, 3× or 8×, held,
/// or jumped ten seconds ahead (played again from the start to there, unseen), to its end with the
/// battle report. The player's store, records and boards are set aside while it plays (a replay is
/// not a battle played), and the player's pointer and keys reach only the theatre's bar.
/// <see cref="Watch"/> is the one way in.
/// </summary>
public sealed class ReplayTheatre : IFrameDriver
{
    public static IReadOnlyList<int> Speeds => [1, 2, 3, 8];
    public const long JumpMicros = 10 * GameClock.MicrosPerSecond;

    /// <summary>An empty scene a watched battle leaves through: it ends under the replay's state, and what comes next starts under the player's.</summary>
    public const string CurtainScene = "ReplayCurtain";

    /// <summary>The services a watched battle may read: the player's comforts and the window's pace, nothing that keeps anything.</summary>
    private static bool Kept(Type service) =>
        service == typeof(PlayerSettings) || service == typeof(GameCalendar) || service == typeof(GameSpeed) || service == typeof(BattleKeyBindings)
        || service == typeof(CalmScreen) || service == typeof(KeyHints) || service == typeof(UiScale) || service == typeof(SidePalette)
        || service == typeof(CustomLevelShelf) || service == typeof(ReplayTheatre);

    private readonly World _world;
    private readonly GameContent _content;
    private (BattleReplay Replay, string BackTo)? _asked;
    private BattleReplay? _replay;
    private string _backTo = GameScenes.MainMenu;
    private PlayerAside? _aside;
    private ReplayFeeder? _feeder;
    private TheatreBar? _bar;
    private long? _jumpTo;
    private bool _leaving, _again;

    public ReplayTheatre(World world, GameContent content)
    {
        _world = world;
        _content = content;
    }

    /// <summary>
    /// Starts watching the replay at <paramref name="path"/>, coming back to <paramref name="backTo"/>
    /// after; null when it starts (at the next drawn frame), else the reason it cannot be watched.
    /// </summary>
    public static string? Watch(World world, string path, string backTo) =>
        world.Services.Get<ReplayTheatre>() is { } theatre ? theatre.Open(path, backTo) : "Replays cannot be watched here.";

    public bool IsWatching => _aside is not null || _asked is not null;
    public BattleReplay? Replay => _replay;
    public int Speed { get; private set; } = 1;
    public bool Paused { get; private set; }

    /// <summary>Battle time shown, in microseconds from the replay's start.</summary>
    public long Elapsed => _feeder?.Elapsed ?? 0;
    public long Length => _replay?.EndAt ?? 0;
    public bool AtEnd => _feeder is { AtEnd: true };

    /// <summary>Why the last replay asked for could not be shown, for the screen the player comes back to; taken once.</summary>
    public string? TakeProblem()
    {
        var problem = _problem;
        _problem = null;
        return problem;
    }

    private string? _problem;

    public long FrameMicros => _replay?.FrameMicros ?? _asked?.Replay.FrameMicros ?? FrameStepper.SixtiethMicros;

    private string? Open(string path, string backTo)
    {
        if (IsWatching) return "A replay is already playing.";
        var name = Path.GetFileName(path);
        BattleReplay replay;
        try { replay = BattleReplay.Parse(File.ReadAllText(path, new UTF8Encoding(false, throwOnInvalidBytes: true)), name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return Refused($"The replay {name} cannot be read: {e.Message}");
        }
        catch (ReplayRefusedException e) { return Refused(e.Message); }
        // Only checked here: the battle is built when the theatre takes over the frames.
        if (Check(replay) is { } why) return Refused(why);
        _asked = (replay, backTo);
        Speed = 1;
        Paused = false;
        _jumpTo = null;
        _leaving = _again = false;
        _world.Services.Set<IFrameDriver>(this);
        _world.Log.Write($"Theatre: watching {name}.");
        return null;
    }

    /// <summary>Null when the battle the replay was recorded in is still the game's; otherwise why not (its level changed, say).</summary>
    public string? Check(BattleReplay replay)
    {
        var services = _world.Services.Snapshot();
        try
        {
            ReplayScenes.Of(_world, _content, replay);
            return null;
        }
        catch (ReplayRefusedException e) { return e.Message; }
        finally { _world.Services.Restore(services); }
    }

    private string Refused(string why)
    {
        _world.Log.Write("Theatre: " + why);
        return why;
    }

    // ---- the bar's controls; what loads a scene waits for the next drawn frame ----

    public void TogglePause()
    {
        if (AtEnd) WatchAgain();
        else Paused = !Paused;
    }

    public void SetSpeed(int speed)
    {
        if (Speeds.Contains(speed)) Speed = speed;
    }

    public void NextSpeed() => Speed = Speeds[(Speeds.ToList().IndexOf(Speed) + 1) % Speeds.Count];

    /// <summary>Ten seconds on (to the end at most), reached by playing the replay again from its start, unseen.</summary>
    public void JumpAhead()
    {
        if ((_replay ?? _asked?.Replay) is not { } replay || AtEnd) return;
        long frames = (long)Math.Round(JumpMicros / (double)replay.FrameMicros);
        _jumpTo = (_jumpTo ?? Elapsed) + frames * replay.FrameMicros;
    }

    public void WatchAgain()
    {
        _again = true;
        _jumpTo = null;
        Paused = false;
    }

    public void Leave() => _leaving = true;

    // ---- the window's frames while watching ----

    public int FramesToRun(int owedFrames)
    {
        if (_asked is { } asked)
        {
            _asked = null;
            Begin(asked.Replay, asked.BackTo);
        }
        if (_aside is null)
        {
            _world.Services.Remove<IFrameDriver>();
            return owedFrames;
        }
        TakeKeys();
        if (_leaving)
        {
            Finish();
            return owedFrames;
        }
        if (_again)
        {
            _again = false;
            if (!TryRebuild()) return owedFrames;
        }
        if (_jumpTo is long to)
        {
            _jumpTo = null;
            if (!PlayUnseenTo(to)) return owedFrames;
        }
        _bar?.Refresh();
        if (Paused || AtEnd) return 0;
        long left = (_replay!.EndAt - Elapsed + _replay.FrameMicros - 1) / _replay.FrameMicros;
        return (int)Math.Min((long)owedFrames * Speed, left);
    }

    public void BeforeWorldFrame()
    {
        if (_feeder is { AtEnd: false } feeder) feeder.BeforeFrame();
    }

    public void AfterWorldFrame() { }

    /// <summary>
    /// The theatre's keys: Space holds and plays, Tab the next speed, → ten seconds on, Esc back; on a
    /// controller Start, Back, the right shoulder and B. The battle hears none of them.
    /// </summary>
    private void TakeKeys()
    {
        var keys = _world.Keyboard;
        var pad = _world.Pad;
        if (keys.WentDown(Key.Space) || pad.WentDown(PadButton.Start)) TogglePause();
        if (keys.WentDown(Key.Tab) || pad.WentDown(PadButton.Back)) NextSpeed();
        if (keys.WentDown(Key.Right) || pad.WentDown(PadButton.RightShoulder)) JumpAhead();
        if (keys.WentDown(Key.Escape) || pad.WentDown(PadButton.B)) Leave();
        keys.ForgetPresses();
        pad.ForgetPresses();
    }

    private void Begin(BattleReplay replay, string backTo)
    {
        _replay = replay;
        _backTo = backTo;
        // The screen the player pressed on ends under the player's own state.
        _world.Scenes.LoadNow(CurtainScene);
        _aside = PlayerAside.Take(_world);
        _bar = TheatreBar.Build(_world, this);
        _world.Ui.PlayerReach = _bar.Reaches;
        TryRebuild();
    }

    /// <summary>The replay's battle from its start: its own store, clock, random source and run-wide values, loaded afresh.</summary>
    private bool TryRebuild()
    {
        var replay = _replay!;
        try
        {
            _world.Scenes.LoadNow(CurtainScene);
            _world.Services.Restore(_aside!.Services);
            _world.Services.KeepOnly(Kept);
            _world.Services.Set<IFrameDriver>(this);
            _world.Prefs = BattleStart.Store(replay);
            string scene = ReplayScenes.Of(_world, _content, replay);
            BattleStart.Restore(_world, replay);
            _world.Scenes.LoadNow(scene);
            _feeder = new ReplayFeeder(_world, replay);
            return true;
        }
        catch (Exception e) when (e is SceneBuildException or ReplayRefusedException)
        {
            _problem = $"The replay could not be shown: {e.Message}";
            _world.Log.Write("Theatre: " + _problem);
            Finish();
            return false;
        }
    }

    /// <summary>Plays the replay again from its start to <paramref name="target"/> (or its end), neither drawn nor heard.</summary>
    private bool PlayUnseenTo(long target)
    {
        if (!TryRebuild()) return false;
        var draw = _world.Draw;
        var audio = _world.Audio;
        _world.Draw = null;
        _world.Audio = new SilentAudioBackend();
        try
        {
            var feeder = _feeder!;
            while (!feeder.AtEnd && feeder.Elapsed < target)
            {
                feeder.BeforeFrame();
                _world.Step(_replay!.FrameMicros);
            }
        }
        finally
        {
            _world.Draw = draw;
            _world.Audio = audio;
        }
        return true;
    }

    /// <summary>Back to the screen the replay was asked from, everything of the player's as it was.</summary>
    private void Finish()
    {
        _leaving = _again = false;
        _jumpTo = null;
        if (_aside is { } aside)
        {
            // The battle ends under the replay's state; the next screen is built under the player's.
            _world.Scenes.LoadNow(CurtainScene);
            if (_bar is not null) _world.Destroy(_bar.Entity);
            aside.PutBack(_world);
        }
        _world.Services.Remove<IFrameDriver>();
        _aside = null;
        _bar = null;
        _feeder = null;
        _replay = null;
        try { _world.Scenes.LoadNow(_backTo); }
        catch (SceneBuildException) { _world.Scenes.LoadNow(GameScenes.MainMenu); }
    }
}

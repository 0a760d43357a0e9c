using System.Globalization;
using System.Text;
using System.Text.Json;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Content;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Sim;

/// <summary>How the auto-player picks a card among the ready ones.</summary>
public enum SimStrategy { Cheapest, Strongest, Units, Idle }

/// <summary>The outcome of one headless battle.</summary>
public sealed class SimResult
{
    public string Scene = "";
    public int? Level;
    /// <summary>The file of a custom level's battle; its line names the file instead of the level.</summary>
    public string? LevelFile;
    public int Seed;
    /// <summary>
    /// Doubles as the marker for a battle still open: Tracker.Decided compares against this exact
    /// word, and it stays when time runs out first.
    /// </summary>
    public string Result = "undecided";
    /// <summary>
    /// Game time at which the result was first seen, or the length of the run if there was none.
    /// </summary>
    public double Seconds;
    public int EnemiesReleased;
    /// <summary>
    /// Keyed by unit number and sorted, so the JSON lists the units in the same order whatever
    /// order they were fielded in.
    /// </summary>
    public SortedDictionary<int, int> PlayerUnitsFielded = new();
    public int PlayerFielded, PlayerAlive, EnemyFielded, EnemyAlive;
    public int CoinsEarned, CoinsSpent;
    /// <summary>
    /// Presses includes the missed ones; both stay 0 in a sandbox run, which has no auto-player.
    /// </summary>
    public int Presses, Misses;
    public int PlayerTowerHealth, EnemyTowerHealth;

    /// <summary>Game time of the first strike on the enemy tower; -1 when it was never struck.</summary>
    public double EnemyTowerFirstHitAt = -1;

    /// <summary>The lowest the player's tower stood at during the battle.</summary>
    public int PlayerTowerLowest = int.MaxValue;

    /// <summary>Both towers' health every <see cref="BattleSim.TimelineStep"/> seconds from the start, and at the end.</summary>
    public List<(double Seconds, int Player, int Enemy)> TowerTimeline = new();

    /// <summary>Won by the finishing strike, with the enemy tower still standing.</summary>
    public bool WonByComet => Result == "win" && EnemyTowerHealth > 0;

    public string ToJsonLine(bool sandbox)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            if (sandbox) w.WriteString("scene", Scene);
            else if (LevelFile is { } file) w.WriteString("levelFile", file);
            else w.WriteNumber("level", Level ?? 0);
            w.WriteNumber("seed", Seed);
            w.WriteString("result", Result);
            w.WriteNumber("seconds", Math.Round(Seconds, 2));
            if (sandbox)
            {
                w.WriteStartObject("fielded"); w.WriteNumber("player", PlayerFielded); w.WriteNumber("enemy", EnemyFielded); w.WriteEndObject();
                w.WriteStartObject("alive"); w.WriteNumber("player", PlayerAlive); w.WriteNumber("enemy", EnemyAlive); w.WriteEndObject();
            }
            else
            {
                w.WriteNumber("enemiesReleased", EnemiesReleased);
                w.WriteStartObject("playerUnitsFielded");
                foreach (var (unit, count) in PlayerUnitsFielded) w.WriteNumber(unit.ToString(CultureInfo.InvariantCulture), count);
                w.WriteEndObject();
                w.WriteNumber("coinsEarned", CoinsEarned);
                w.WriteNumber("coinsSpent", CoinsSpent);
                w.WriteNumber("presses", Presses);
                w.WriteNumber("misses", Misses);
            }
            w.WriteStartObject("towers"); w.WriteNumber("player", PlayerTowerHealth); w.WriteNumber("enemy", EnemyTowerHealth); w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>
/// Plays a battle without a window, on the virtual clock: a level with an auto-player pressing cards
/// through the UI, or the sandbox with units fielded on both sides on a fixed schedule.
/// The same seed and options give the same line.
/// </summary>
public static class BattleSim
{
    /// <summary>The longest a level battle runs unless told otherwise, in seconds of game time.</summary>
    public const double DefaultMaxSeconds = 600;

    /// <summary>Seconds between two samples of the towers' health.</summary>
    public const double TimelineStep = 5;

    /// <summary>
    /// The sim's frame: one fixed step long, so every frame runs exactly one. The sim lines and state
    /// hashes that record the game's balance were all taken at this frame; the window's is shorter.
    /// </summary>
    public const double FrameSeconds = 0.02;

    /// <summary>
    /// Plays level <paramref name="level"/> (0 is the training battle) for at most
    /// <paramref name="maxSeconds"/> of game time.
    /// </summary>
    /// <exception cref="SimSetupException">the level does not exist or its file could not be loaded</exception>
    /// <param name="recorded">when given, hears the battle's replay at its end</param>
    public static SimResult RunLevel(int level, int seed, SimStrategy strategy = SimStrategy.Cheapest, double maxSeconds = DefaultMaxSeconds, IPreferenceStore? prefs = null, DebugLog? log = null, string? levelsFolder = null, BattleMix? mix = null, Action<BattleReplay>? recorded = null)
    {
        var host = NewWorld(seed, prefs, log, levelsFolder, mix, out var content);
        BuySlotUnits(host.World);
        return PlayScene(host, CheckedLevelScene(content, level), level, seed, strategy, maxSeconds, recorded);
    }

    /// <summary>
    /// Loads a battle scene and plays it out: one frame, then the auto-player and the watching, to
    /// 1.5 s after the decision or the cap. The levels and the modes all end here.
    /// </summary>
    internal static SimResult PlayScene(HeadlessHost host, string sceneName, int level, int seed, SimStrategy strategy, double maxSeconds, Action<BattleReplay>? recorded, string? levelFile = null)
    {
        var world = host.World;
        var scene = world.Scenes.LoadNow(sceneName);
        if (scene.Name != sceneName) throw new SimSetupException($"The battle scene '{sceneName}' could not be built (the debug log has the reason).");
        var parts = FindHandles(world);
        var result = new SimResult { Scene = scene.Name, Level = level, LevelFile = levelFile, Seed = seed };
        var tracker = new Tracker(world, parts, result);
        var think = new AutoPlayer(world, strategy, seed);
        var recorder = Record(world, host, think, seed);

        host.RunFrames(1);
        tracker.Start();
        double decidedAt = -1;
        while (host.Time < maxSeconds)
        {
            think.Step();
            host.RunFrames(1);
            tracker.Step();
            if (tracker.Decided && decidedAt < 0) decidedAt = host.Time;
            if (decidedAt >= 0 && host.Time - decidedAt >= 1.5) break;
        }
        tracker.Finish(decidedAt >= 0 ? decidedAt : host.Time);
        result.Presses = think.Presses.Count;
        result.Misses = think.Presses.Count(p => p.Missed);
        if (recorded is not null && recorder is not null) recorded(recorder.Take(maxSeconds, result.ToJsonLine(false), untilNow: true));
        return result;
    }

    /// <summary>The battle's recorder, told of the auto-player's presses for the frame they are taken in.</summary>
    private static ReplayRecorder? Record(World world, HeadlessHost host, AutoPlayer think, int seed)
    {
        var recorder = world.FindComponent<ReplayRecorder>();
        if (recorder is null) return null;
        // Presses reach the recorder through the auto-player's Pressed callback instead; a missed
        // press taps nothing, so only that callback can tell of it.
        recorder.FromUi = false;
        recorder.Seed = seed;
        // The press is made between frames, so one frame length is added to name the coming frame:
        // with 20,000 µs frames, a press made at 1,000,000 is noted at 1,020,000.
        think.Pressed = p => recorder.Note(p.Missed ? ReplayInput.Miss : ReplayInput.Press, p.Card, world.Clock.FrameMicros + host.FrameMicros);
        return recorder;
    }

    public static SimResult RunSandbox(double seconds, int seed, IPreferenceStore? prefs = null, DebugLog? log = null, BattleMix? mix = null)
    {
        var host = NewWorld(seed, prefs, log, null, mix, out _);
        var world = host.World;
        world.Scenes.LoadNow(GameScenes.Sandbox);
        var parts = FindHandles(world);
        var controls = world.FindComponent<SandboxControls>()!;
        controls.AutoSchedule = true;
        var result = new SimResult { Scene = GameScenes.Sandbox, Seed = seed };
        var tracker = new Tracker(world, parts, result);
        host.RunFrames(1);
        tracker.Start();
        while (host.Time < seconds)
        {
            host.RunFrames(1);
            tracker.Step();
        }
        tracker.Finish(host.Time);
        return result;
    }

    /// <summary>The scene of a level that can be played; otherwise the reason, as the window logs it.</summary>
    internal static string CheckedLevelScene(GameContent content, int level)
    {
        if (content.Levels.ContainsKey(level)) return level == 0 ? GameScenes.Training : GameScenes.LevelScene(level);
        // A level whose file is present but broken gets its own reason, ahead of the general
        // message that lists the known levels.
        if (content.BrokenLine(level) is { } line) throw new SimSetupException(line);
        var known = content.LevelNumbers.Select(n => n.ToString(CultureInfo.InvariantCulture));
        // The training battle is listed first, whether it loaded or is broken, as in "Levels: 0
        // (training), 1, 2".
        if (content.Levels.ContainsKey(0) || content.BrokenLine(0) is not null) known = known.Prepend("0 (training)");
        throw new SimSetupException($"There is no level {level}. Levels: {string.Join(", ", known)}.");
    }

    internal static HeadlessHost NewWorld(int seed, IPreferenceStore? prefs, DebugLog? log, string? levelsFolder, BattleMix? mix, out GameContent content)
    {
        // Class-wide battle values live for the whole run; a fresh simulation starts them afresh.
        BattleState.ResetClassWide();
        var world = new World(prefs ?? new MemoryPreferenceStore(), log ?? new DebugLog(capture: false), seed: seed);
        mix?.Attach(world);
        world.Services.Set<IAnalytics>(new LocalAnalytics());
        var host = new HeadlessHost(world, FrameSeconds);
        content = GameScenes.Register(world, levelsFolder);
        return host;
    }

    /// <summary>
    /// A battle card fields only a bought unit: the auto-player plays as a player who has bought the
    /// units of its four slots, unless the store says otherwise. Level 1 adds nothing to a unit's strength.
    /// </summary>
    public static void BuySlotUnits(World world)
    {
        for (int slot = 0; slot < 4; slot++)
        {
            string key = PreferenceKeys.UnitLevel(MobsSpawner.UnitNumberOfSlot(world, slot))!;
            if (!world.Prefs.HasKey(key)) world.Prefs.SetFloat(key, 1);
        }
    }

    internal static BattleHandles FindHandles(World world) => new()
    {
        Hub = world.FindComponent<EventList>()!,
        PlayerSpawner = world.FindComponents<MobsSpawner>().First(s => s.relation == MobsSpawner.Relation.Good),
        Waves = world.FindComponent<AIEvilSpawner>()!,
        PlayerTower = world.FindComponents<UIHPBarTower>().First(t => t.tower == UIHPBarTower.Tower.Player),
        EnemyTower = world.FindComponents<UIHPBarTower>().First(t => t.tower == UIHPBarTower.Tower.Evil),
        Coins = world.FindComponent<CoinsUpdate>()!,
    };

    /// <summary>Watches the battle: who was fielded, coins in and out, and the result.</summary>
    internal sealed class Tracker
    {
        private readonly World _world;
        private readonly BattleHandles _parts;
        private readonly SimResult _r;
        private readonly HashSet<int> _seenPlayer = new(), _seenEnemy = new();
        private int _lastCoins;
        private double _nextSample;

        public Tracker(World world, BattleHandles parts, SimResult r)
        {
            _world = world;
            _parts = parts;
            _r = r;
        }

        public bool Decided => _r.Result != "undecided";

        public void Start()
        {
            _lastCoins = _world.Prefs.GetInt(PreferenceKeys.Coins);
            EventList.WinEvent.Add(null, () => { if (!Decided) _r.Result = "win"; });
            EventList.LoseEvent.Add(null, () => { if (!Decided) _r.Result = "lose"; });
            EventList.EvilTowerHPBar.Add(null, damage => { if (damage > 0 && _r.EnemyTowerFirstHitAt < 0) _r.EnemyTowerFirstHitAt = _world.Time; });
            _r.PlayerTowerLowest = _parts.PlayerTower.HP;
        }

        public void Step()
        {
            int coins = _world.Prefs.GetInt(PreferenceKeys.Coins);
            if (coins > _lastCoins) _r.CoinsEarned += coins - _lastCoins;
            else _r.CoinsSpent += _lastCoins - coins;
            _lastCoins = coins;
            _r.PlayerTowerLowest = Math.Min(_r.PlayerTowerLowest, _parts.PlayerTower.HP);
            if (!Decided && _world.Time >= _nextSample)
            {
                _r.TowerTimeline.Add((_world.Time, _parts.PlayerTower.HP, _parts.EnemyTower.HP));
                _nextSample += TimelineStep;
            }
            foreach (var child in _parts.PlayerSpawner.Entity.Children)
            {
                var mob = child.GetComponent<CreateMob>();
                if (mob is null || child.Tag != "Player" || mob is TestTowerAttack || !_seenPlayer.Add(child.Id)) continue;
                _r.PlayerFielded++;
                int n = mob.PlayerMobNumberShopFix;
                _r.PlayerUnitsFielded[n] = _r.PlayerUnitsFielded.GetValueOrDefault(n) + 1;
            }
            foreach (var child in _parts.Waves.Entity.Children)
                if (child.Tag == "Evil" && child.GetComponent<CreateMob>() is not null && _seenEnemy.Add(child.Id)) _r.EnemyFielded++;
        }

        public void Finish(double seconds)
        {
            _r.Seconds = seconds;
            _r.EnemiesReleased = _r.EnemyFielded;
            _r.PlayerTowerHealth = _parts.PlayerTower.HP;
            _r.EnemyTowerHealth = _parts.EnemyTower.HP;
            _r.TowerTimeline.Add((seconds, _r.PlayerTowerHealth, _r.EnemyTowerHealth));
            _r.PlayerAlive = _parts.PlayerSpawner.Entity.Children.Count(c => c.Tag == "Player" && c.GetComponent<CreateMob>() is { _health: > 0 });
            _r.EnemyAlive = _parts.Waves.Entity.Children.Count(c => c.Tag == "Evil" && c.GetComponent<CreateMob>() is { _health: > 0 });
        }
    }
}

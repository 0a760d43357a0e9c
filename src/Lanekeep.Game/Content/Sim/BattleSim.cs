/*
 * Runs whole battles headlessly and sums each one up in a SimResult, which can be written as one
 * line of JSON. RunLevel and RunSandbox both create a world, load a scene, find its battle parts
 * and then advance the host frame by frame. After each frame a Tracker compares the world with
 * what it saw before and adds the difference to the result; in a level, an AutoPlayer taps a card
 * before the frame runs. The tracker must be started after the first frame and finished once,
 * after the last.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Lanekeep.Engine;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.BattleFlow.Screens;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Content.Sim;

/// <summary>How the auto-player picks a card among the ready ones.</summary>
public enum SimStrategy { Cheapest, Strongest, Units, Idle }

/// <summary>The outcome of one headless battle.</summary>
public sealed class SimResult
{
    public string Scene = "";
    /// <summary>
    /// Null for the sandbox, which has no level number.
    /// </summary>
    public int? Level;
    /// <summary>
    /// This text doubles as the tracker's marker for a battle still open, so the two must be
    /// changed together.
    /// </summary>
    public string Result = "undecided";
    public double Seconds;
    public int EnemiesReleased;
    public SortedDictionary<int, int> PlayerUnitsFielded = new();
    public int PlayerFielded, PlayerAlive, EnemyFielded, EnemyAlive;
    public int CoinsEarned, CoinsSpent;
    public int PlayerTowerHealth, EnemyTowerHealth;

    public string ToJsonLine(bool sandbox)
    {
        using var stream = new MemoryStream();
        // The writer has its own block so that it is disposed, and its buffer flushed, before the
        // stream is read below.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            if (sandbox) w.WriteString("scene", Scene); else w.WriteNumber("level", Level ?? 0);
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
                // JSON keys must be strings, so three units of number 2 become "2":3. The sorted
                // dictionary keeps the keys in ascending order, which makes lines comparable
                // between runs.
                foreach (var (unit, count) in PlayerUnitsFielded) w.WriteNumber(unit.ToString(CultureInfo.InvariantCulture), count);
                w.WriteEndObject();
                w.WriteNumber("coinsEarned", CoinsEarned);
                w.WriteNumber("coinsSpent", CoinsSpent);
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
    /// <summary>
    /// Plays until 1.5 seconds after a win or loss, or until maxSeconds, in which case the result
    /// stays "undecided". Coins and progress go to the given store, or to a fresh in-memory one
    /// when prefs is null.
    /// </summary>
    public static SimResult RunLevel(int level, int seed, SimStrategy strategy = SimStrategy.Cheapest, double maxSeconds = 600, IPreferenceStore? prefs = null, DebugLog? log = null)
    {
        var host = NewWorld(seed, prefs, log);
        var world = host.World;
        var scene = world.Scenes.LoadNow(GameScenes.LevelScene(level));
        // A failed load is recognised by the name of the scene that came back, since it need not
        // be the one asked for.
        if (scene.Name != GameScenes.LevelScene(level))
            throw new ArgumentException($"Level {level} could not be built; see the log for its level file.");
        var parts = FindParts(world);
        var result = new SimResult { Scene = scene.Name, Level = level };
        var tracker = new Tracker(world, parts, result);
        var think = new AutoPlayer(world, parts, strategy);

        // One frame runs before the tracker takes its starting coin count, so coin changes during
        // that frame are not counted as earned or spent.
        host.RunFrames(1);
        tracker.Start();
        double decidedAt = -1;
        while (host.Time < maxSeconds)
        {
            think.Step();
            host.RunFrames(1);
            tracker.Step();
            if (tracker.Decided && decidedAt < 0) decidedAt = host.Time;
            // The battle runs on briefly after the decision, but the reported time is the decision
            // itself: a win at 80.0 gives 80.0 although play stops at about 81.5. Tower health and
            // survivors are read at that later moment.
            if (decidedAt >= 0 && host.Time - decidedAt >= 1.5) break;
        }
        tracker.Finish(decidedAt >= 0 ? decidedAt : host.Time);
        return result;
    }

    /// <summary>
    /// Runs for the full time asked, even if a side wins earlier; the win or loss is still
    /// recorded.
    /// </summary>
    public static SimResult RunSandbox(double seconds, int seed, IPreferenceStore? prefs = null, DebugLog? log = null)
    {
        var host = NewWorld(seed, prefs, log);
        var world = host.World;
        world.Scenes.LoadNow(GameScenes.Sandbox);
        var parts = FindParts(world);
        var controls = world.FindComponent<SandboxControls>()!;
        controls.AutoSchedule = true;
        var result = new SimResult { Scene = GameScenes.Sandbox };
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

    private static HeadlessHost NewWorld(int seed, IPreferenceStore? prefs, DebugLog? log)
    {
        // Class-wide battle values live for the whole run; a fresh simulation starts them afresh.
        BattleState.ResetClassWide();
        // The world is created after the reset and its scenes are registered before the caller
        // loads one by name. The seed goes in here, which is what makes a run repeatable.
        var world = new World(prefs ?? new MemoryPreferenceStore(), log ?? new DebugLog(capture: false), seed: seed);
        world.Services.Set<IAnalytics>(new LocalAnalytics());
        var host = new HeadlessHost(world);
        GameScenes.Register(world);
        return host;
    }

    /// <summary>
    /// Needs a loaded scene. The First calls throw if a spawner or tower of the wanted side is
    /// missing.
    /// </summary>
    private static BattleParts FindParts(World world) => new()
    {
        Hub = world.FindComponent<EventList>()!,
        PlayerSpawner = world.FindComponents<MobsSpawner>().First(s => s.relation == MobsSpawner.Relation.Good),
        Waves = world.FindComponent<AIEvilSpawner>()!,
        PlayerTower = world.FindComponents<UIHPBarTower>().First(t => t.tower == UIHPBarTower.Tower.Player),
        EnemyTower = world.FindComponents<UIHPBarTower>().First(t => t.tower == UIHPBarTower.Tower.Evil),
        Coins = world.FindComponent<CoinsUpdate>()!,
    };

    /// <summary>Watches the battle: who was fielded, coins in and out, and the result.</summary>
    private sealed class Tracker
    {
        private readonly World _world;
        private readonly BattleParts _parts;
        private readonly SimResult _r;
        /// <summary>
        /// Entity ids already counted, so that a unit seen again in later frames is counted once.
        /// </summary>
        private readonly HashSet<int> _seenPlayer = new(), _seenEnemy = new();
        private int _lastCoins;

        public Tracker(World world, BattleParts parts, SimResult r)
        {
            _world = world;
            _parts = parts;
            _r = r;
        }

        public bool Decided => _r.Result != "undecided";

        public void Start()
        {
            _lastCoins = _world.Prefs.GetInt(PreferenceKeys.Coins);
            // Only the first outcome counts; a later event of the other kind leaves the result
            // alone.
            EventList.WinEvent.Add(null, () => { if (!Decided) _r.Result = "win"; });
            EventList.LoseEvent.Add(null, () => { if (!Decided) _r.Result = "lose"; });
        }

        public void Step()
        {
            int coins = _world.Prefs.GetInt(PreferenceKeys.Coins);
            // Coins are known only as the net change over a frame: earning 5 and spending 3 within
            // the same one shows as 2 earned.
            if (coins > _lastCoins) _r.CoinsEarned += coins - _lastCoins;
            else _r.CoinsSpent += _lastCoins - coins;
            _lastCoins = coins;
            foreach (var child in _parts.PlayerSpawner.Entity.Children)
            {
                var mob = child.GetComponent<CreateMob>();
                // The id is added last, after the other tests pass, so a child skipped now can
                // still be counted if it qualifies in a later frame.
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
            // Counts units by remaining health, so one at zero that is still among the spawner's
            // children is not alive.
            _r.PlayerAlive = _parts.PlayerSpawner.Entity.Children.Count(c => c.Tag == "Player" && c.GetComponent<CreateMob>() is { _health: > 0 });
            _r.EnemyAlive = _parts.Waves.Entity.Children.Count(c => c.Tag == "Evil" && c.GetComponent<CreateMob>() is { _health: > 0 });
        }
    }

    /// <summary>Presses one ready card per think, through the UI, about twice a second.</summary>
    private sealed class AutoPlayer
    {
        private readonly World _world;
        private readonly SimStrategy _strategy;
        /// <summary>
        /// Collected once, when the player is created; cards added to the scene later are not
        /// considered.
        /// </summary>
        private readonly List<UIPlayerParams> _cards;
        private double _nextThink = 0.5;

        public AutoPlayer(World world, BattleParts parts, SimStrategy strategy)
        {
            _world = world;
            _strategy = strategy;
            _cards = world.FindComponents<UIPlayerParams>().ToList();
        }

        public void Step()
        {
            if (_strategy == SimStrategy.Idle || _world.Time < _nextThink) return;
            // The next think is set before looking for a card, so a turn with nothing ready is
            // used up too. A think at 0.51 puts the next at 1.01.
            _nextThink = _world.Time + 0.5;
            // Exists is tested first because the list was made at the start and a card may have
            // been destroyed since.
            var ready = _cards.Where(c => c.Exists && c.GetComponent<Button>() is { Enabled: true, Interactable: true } && c.Entity.ActiveInHierarchy).ToList();
            if (_strategy == SimStrategy.Units) ready = ready.Where(c => c.playerMobNumber > 0).ToList();
            if (ready.Count == 0) return;
            // Equal costs are settled by the lowest entity id, to keep the choice repeatable. With
            // costs 30, 50 and 50 on ids 7, 9 and 8, Strongest picks id 8 and the others pick id
            // 7. Units also goes by lowest cost, within its filtered list.
            var pick = _strategy == SimStrategy.Strongest
                ? ready.OrderByDescending(c => c.Cost).ThenBy(c => c.Entity.Id).First()
                : ready.OrderBy(c => c.Cost).ThenBy(c => c.Entity.Id).First();
            var box = _world.Ui.BoxOf(pick.Entity);
            // A card without a box on screen is not tapped, and the turn passes.
            if (box is UiBox b) _world.Ui.Tap(b.Center);
        }
    }
}

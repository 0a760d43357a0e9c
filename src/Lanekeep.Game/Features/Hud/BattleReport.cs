using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Features.Hud;

/// <summary>What one kind of unit did in a battle.</summary>
public sealed class UnitTally
{
    public int Fielded, Lost, Felled, TowerDamage;
}

/// <summary>
/// Watches a battle for its report: its time (unpaused, until it is decided), the player's units
/// fielded and lost by kind, coins earned and spent, the damage dealt to the enemy tower, and which
/// kind did best. An enemy that falls is counted for the player's unit nearest to it, a hit on the
/// enemy tower for the player's unit nearest the tower. On a win the level's best time is offered
/// to the records, when the game keeps them, and the units met (both sides) are noted there for the
/// unit guide, at the decision or when the battle is left.
/// </summary>
public class BattleReport : Component
{
    /// <summary>How far (world units) a unit may stand from an enemy that falls and still be counted for it.</summary>
    public const float CreditReach = 6f;

    public MobsSpawner? PlayerSpawner;
    public Entity? EnemySide;
    public Entity? EnemyTowerBody;
    public int Level;

    /// <summary>In a custom battle, the level file's name: its best time is kept by the file, not by the level index.</summary>
    public string? CustomFile;

    public readonly SortedDictionary<int, UnitTally> ByUnit = new();
    public int CoinsEarned, CoinsSpent, TowerDamage;
    public bool isPauseGame;
    public bool IsDecided { get; private set; }
    public bool Won { get; private set; }
    public bool NewBest { get; private set; }

    /// <summary>Unpaused seconds from the battle's first frame to its decision (or to now).</summary>
    public double Seconds { get; private set; }

    private readonly HashSet<int> _fielded = new();

    /// <summary>A unit of the player's fielded and not yet lost; its unit component is kept for the health.</summary>
    private sealed class Standing(Entity unit, int kind, CreateMob mob)
    {
        public readonly Entity Unit = unit;
        public readonly int Kind = kind;
        public CreateMob? Mob = mob;
    }

    private readonly List<Standing> _standing = new();
    private readonly HashSet<int> _felled = new();
    private readonly HashSet<string> _met = new(StringComparer.Ordinal);
    private readonly HashSet<int> _enemiesSeen = new();
    private int _lastCoins = int.MinValue;
    private long _decidedFrame = -1;

    protected override void OnActivated()
    {
        EventList.PauseGame.Add(this, () => isPauseGame = !isPauseGame);
        EventList.WinEvent.Add(this, () => Decide(true));
        EventList.LoseEvent.Add(this, () => Decide(false));
        EventList.EvilTowerHPBar.Add(this, TowerHit);
    }

    /// <summary>The kind with the most enemies felled, then the most tower damage, then the most fielded; null when none was fielded.</summary>
    public int? BestUnit => ByUnit.Count == 0 ? null
        : ByUnit.OrderByDescending(p => p.Value.Felled).ThenByDescending(p => p.Value.TowerDamage).ThenByDescending(p => p.Value.Fielded).ThenBy(p => p.Key).First().Key;

    private void Decide(bool won)
    {
        if (IsDecided) return;
        IsDecided = true;
        _decidedFrame = World.FrameCount;
        Won = won;
        if (won && World.Services.Get<BattleRecords>() is { } records)
            NewBest = CustomFile is { } file ? records.OfferCustomWin(file, Seconds) : records.OfferWin(Level, Seconds);
        NoteMet();
    }

    protected override void OnDeactivated() => NoteMet();

    private void NoteMet()
    {
        if (_met.Count > 0) World.Services.Get<BattleRecords>()?.NoteSeen(_met);
    }

    /// <summary>The best time kept for this battle's level (or custom file), or null.</summary>
    public double? BestOf(BattleRecords? records) => CustomFile is { } file ? records?.CustomBestSeconds(file) : records?.BestSeconds(Level);

    /// <summary>The design names of the units met so far.</summary>
    public IReadOnlyCollection<string> Met => _met;

    private void TowerHit(int damage)
    {
        // The deciding hit is heard after the decision it causes; it still counts.
        if ((IsDecided && World.FrameCount != _decidedFrame) || damage <= 0) return;
        TowerDamage += damage;
        if (EnemyTowerBody is { } tower && Nearest(tower.Position.X, float.MaxValue) is int kind) Tally(kind).TowerDamage += damage;
    }

    protected override void OnFixedStep()
    {
        if (IsDecided) return;
        if (!isPauseGame) Seconds += World.FixedStepSeconds;

        int coins = World.Prefs.GetInt(PreferenceKeys.Coins);
        if (_lastCoins != int.MinValue)
        {
            if (coins > _lastCoins) CoinsEarned += coins - _lastCoins;
            else CoinsSpent += _lastCoins - coins;
        }
        _lastCoins = coins;
    }

    // Units are looked at once all of a frame's fixed steps have run and before its destroys: a unit
    // killed in the frame's last step still stands, fallen, to be counted.
    protected override void OnFrameStep()
    {
        if (IsDecided) return;
        if (PlayerSpawner is not null)
            foreach (var child in PlayerSpawner.Entity.Children)
            {
                if (child.Tag != BattleTags.Player || _fielded.Contains(child.Id)) continue;
                if (child.GetComponent<CreateMob>() is not { } mob || mob is TestTowerAttack) continue;
                _fielded.Add(child.Id);
                _standing.Add(new Standing(child, mob.PlayerMobNumberShopFix, mob));
                Tally(mob.PlayerMobNumberShopFix).Fielded++;
                int n = mob.PlayerMobNumberShopFix;
                if (n >= 1 && n <= Content.Units.UnitDesigns.Player.Count) _met.Add(Content.Units.UnitDesigns.Player[n - 1].Name);
            }
        // Those still standing, in the order they were fielded; the fallen leave the list for good.
        int kept = 0;
        for (int i = 0; i < _standing.Count; i++)
        {
            var s = _standing[i];
            if (s.Unit.Exists)
            {
                if (s.Mob is not { Exists: true }) s.Mob = s.Unit.GetComponent<CreateMob>();
                if (s.Mob is { _health: > 0 })
                {
                    _standing[kept++] = s;
                    continue;
                }
            }
            Tally(s.Kind).Lost++;
        }
        _standing.RemoveRange(kept, _standing.Count - kept);

        if (EnemySide is not null)
            foreach (var enemy in EnemySide.Children)
            {
                if (enemy.Tag == BattleTags.Evil && _enemiesSeen.Add(enemy.Id) && Content.Units.UnitDesigns.FindEnemy(DesignName(enemy.Name)) is { } design)
                    _met.Add(design.Name);
                if (enemy.Tag == BattleTags.Evil && !_felled.Contains(enemy.Id) && enemy.GetComponent<CreateMob>() is { _health: <= 0 } && _felled.Add(enemy.Id)
                    && Nearest(enemy.Position.X, CreditReach) is int kind)
                    Tally(kind).Felled++;
            }
    }

    /// <summary>A copy's name without what copying may add to it.</summary>
    private static string DesignName(string name)
    {
        int cut = name.IndexOf('(');
        return (cut < 0 ? name : name[..cut]).Trim();
    }

    private int? Nearest(float x, float reach)
    {
        int? best = null;
        float bestDistance = reach;
        foreach (var s in _standing)
        {
            if (!s.Unit.Exists) continue;
            float d = MathF.Abs(s.Unit.Position.X - x);
            if (d <= bestDistance) (best, bestDistance) = (s.Kind, d);
        }
        return best;
    }

    private UnitTally Tally(int kind)
    {
        if (!ByUnit.TryGetValue(kind, out var t)) ByUnit[kind] = t = new UnitTally();
        return t;
    }
}

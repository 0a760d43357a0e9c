using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.BattleFlow;

/// <summary>
/// On a tower: tags the tower body (child 0) with its side, fields the player's units from the
/// catalogue when a unit card is pressed, and launches tower strikes or heals for the tower cards.
/// New units appear at the tower body and become children of the spawner.
/// </summary>
public class MobsSpawner : Component
{
    public enum Relation { Evil = 0, Good = 1, Neutral = 2 }

    public MobsList? mobsList;
    public Relation relation;
    public bool IsTeacherLevel;
    public List<Entity> _playerMobs = new();
    public SaveAndLoad? _load = new();

    protected override void OnActivated()
    {
        // The roster store never returns a record, so every catalogue entry counts as owned.
        _load = (_load ?? new SaveAndLoad()).LoadGame(World);
        var list = mobsList?._goodMobList ?? new List<Entity>();
        for (int i = 0; i < list.Count; i++)
        {
            if (_load is not null)
            {
                if (_load.getPlayerMobs(list[i].Name) is not null) InstantiateObjects(i);
            }
            else InstantiateObjects(i);
        }
    }

    public void InstantiateObjects(int number)
    {
        switch (relation)
        {
            case Relation.Good:
                if (Entity.ChildCount > 0) Entity.GetChild(0).Tag = BattleTags.PlayerTower;
                break;
            case Relation.Evil:
                if (mobsList is not null && number < mobsList._evilMobList.Count && Entity.ChildCount > 0)
                    Entity.GetChild(0).Tag = BattleTags.EvilTower;
                break;
            case Relation.Neutral:
                if (mobsList is not null && number < mobsList._neutralMobList.Count)
                {
                    var copy = Copy(mobsList._neutralMobList[number], Entity);
                    int k = World.Random.Range(-10, 10);
                    copy.Translate(new Vector3(0, k / 10f, 0));
                    _playerMobs.Add(copy);
                }
                break;
        }
    }

    /// <summary>Fields the unit of battle slot <paramref name="objectNumber"/> + 1.</summary>
    public void SpawnPlayer(int objectNumber)
    {
        int unitNumber = UnitNumberOfSlot(World, objectNumber);
        var list = mobsList?._goodMobList;
        if (list is null || unitNumber - 1 >= list.Count || list[unitNumber - 1] is null)
        {
            Log($"Unit number {unitNumber} has no template in the catalogue; nothing is fielded.");
            return;
        }
        var template = list[unitNumber - 1];
        World.LogAnalytics(template.Name);

        var copy = Copy(template, Entity);
        var mob = copy.GetComponent<CreateMob>();
        if (IsTeacherLevel && mob is not null) mob.isTeacherLevel = true;

        TriggerBodies.AddIfMissing(copy, childrenForAttachment: 4);

        if (Entity.ChildCount > 0) copy.Position = Entity.GetChild(0).Position;
        int jitter = World.Random.Range(-2, 2);
        var p = copy.Position;
        copy.Position = new Vector3(p.X, p.Y + jitter / 10f, p.Z - jitter / 10f);
        copy.Tag = BattleTags.Player;
    }

    /// <summary>
    /// The unit number for battle slot index 0..3: the stored "Slot1".."Slot4", 0 meaning the slot's
    /// own unit. A stored number outside 1..20 (never written by the game) falls back to the slot's
    /// own unit with a log line; any other index gives unit 1.
    /// </summary>
    public static int UnitNumberOfSlot(World world, int objectNumber)
    {
        if (objectNumber is < 0 or > 3) return 1;
        int stored = world.Prefs.GetInt(PreferenceKeys.Slot(objectNumber + 1));
        if (stored == 0) return objectNumber + 1;
        if (!PreferenceKeys.IsUnitNumber(stored))
        {
            world.Log.Write($"{PreferenceKeys.Slot(objectNumber + 1)} holds {stored}, which is no unit number; the slot's own unit {objectNumber + 1} is used instead.");
            return objectNumber + 1;
        }
        return stored;
    }

    /// <summary>0 and 1 launch a tower-strike unit; 2 heals the player's tower by 100.</summary>
    public void SpawnTowerAttack(int attackNumber)
    {
        if (attackNumber == 2)
        {
            World.LogAnalytics("TowerHeal");
            EventList.PlayerTowerHPBar.Raise(-100);
            return;
        }
        var list = mobsList?._towerAttackList;
        if (list is null || attackNumber < 0 || attackNumber >= list.Count)
        {
            Log($"Tower card {attackNumber} has no strike unit in the catalogue.");
            return;
        }
        var template = list[attackNumber];
        World.LogAnalytics(template.Name);
        var copy = Copy(template, Entity);
        copy.Translate(new Vector3(0, 3, 0));
    }
}

using Lanekeep.Game.Rigs;
using Lanekeep.Game.SoundRecipes;

namespace Lanekeep.Game.Content.Units;

public enum UnitKind { Melee, Ranged, Healer }

/// <summary>
/// What one unit is: its look (race and weapon pick the rig), its fighting stats and its battle card.
/// Ranged units and healers also shoot: <see cref="ShotPoints"/> per projectile (negative heals)
/// and <see cref="ShotPause"/> seconds after each impact, within <see cref="Reach"/> world units.
/// A unit with a <see cref="Group"/> brings those units in behind it; <see cref="Scale"/> enlarges bosses.
/// </summary>
public sealed record UnitDesign(
    string Name,
    string Title,
    string Race,
    Weapon Weapon,
    UnitKind Kind,
    float Attack,
    float Health,
    float Speed,
    int Cost,
    float Cooldown,
    float ShotPoints = 0,
    float ShotPause = 0,
    float Reach = 0)
{
    /// <summary>The unit's body and gear.</summary>
    public RigDefinition Rig => RigLibrary.Get(Race, Weapon);

    public string ClassIcon => Kind switch
    {
        UnitKind.Ranged => Weapon == Weapon.Gun ? "Ui/strike_icon" : "Ui/bow_icon",
        UnitKind.Healer => "Ui/staff_icon",
        _ => Weapon == Weapon.SwordShield ? "Ui/shield_icon" : "Ui/sword",
    };

    /// <summary>How much larger than an ordinary unit it is drawn and hit (bosses); 1 for most.</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>The enemies a carrier brings in behind it, by name; empty for most.</summary>
    public NameList Group { get; init; } = NameList.Empty;

    /// <summary>The sound of the unit's blows; a heavy weapon lands heavier unless the unit file says otherwise.</summary>
    public string AttackClip { get; init; } = Weapon == Weapon.TwoHanded ? SoundNames.MeleeHitHeavy : SoundNames.MeleeHit;

    /// <summary>The sound of a shooter's or healer's projectile as it leaves.</summary>
    public string ShotClip { get; init; } = Kind == UnitKind.Healer ? SoundNames.HealCast : Weapon == Weapon.Gun ? SoundNames.GunShot : SoundNames.BowShot;
}

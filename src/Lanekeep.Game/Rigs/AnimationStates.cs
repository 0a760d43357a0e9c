namespace Lanekeep.Game.Rigs;

/// <summary>
/// The animator states of a unit: the names the battle plays and the poser moves a rig by.
/// walk, idle and victory loop; the others play once and hold their last pose.
/// </summary>
public static class AnimationStates
{
    public const string Walk = "walk", Idle = "idle", Attack1Hand = "attack-1hand", Attack2Hand = "attack-2hand",
        AttackShield = "attack-shield", Block = "block", Die = "die", Victory = "victory",
        AttackBow = "attack-bow", AttackGun = "attack-gun";

    public static readonly IReadOnlyList<string> All =
        [Walk, Idle, Attack1Hand, Attack2Hand, AttackShield, Block, Die, Victory, AttackBow, AttackGun];

    public static bool IsKnown(string? state) => state is not null && All.Contains(state);

    public static bool IsLooping(string state) => state is Walk or Idle or Victory;
}

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// What a player who wins every battle once can buy, and when: 465 diamonds before the tutorial
/// battle, 50 for each first win (the tutorial battle's too), every unlock 100, upgrades at the prices
/// of <see cref="ShopPrices"/>. Each step is bought after the win it names (0: the tutorial
/// battle), with what is left over from earlier steps. Replays (30 each) come on top.
/// </summary>
public static class ShopPlan
{
    public const float StartingDiamonds = 465;
    public const float FirstWin = 50;
    public const float Replay = 30;

    /// <param name="AfterLevel">the level just won for the first time (0 the tutorial battle)</param>
    /// <param name="Units">the unit numbers bought then, one purchase each, in order</param>
    public sealed record Step(int AfterLevel, int[] Units);

    public static readonly IReadOnlyList<Step> OnceThrough = new Step[]
    {
        new(0, new[] { 1, 2, 3, 4, 1 }), // the tutorial shop's four Humans, then the footman to level 2
        new(1, new[] { 5 }),             // the champion
        new(3, new[] { 3 }),             // knight level 2
        new(5, new[] { 6 }),             // the first Dwarf: axeman
        new(6, new[] { 2 }),             // archer level 2
        new(7, new[] { 4 }),             // cleric level 2
        new(9, new[] { 11 }),            // the first Elf: scout
        new(11, new[] { 1 }),            // footman level 3
        new(12, new[] { 6 }),            // axeman level 2
        new(14, new[] { 16 }),           // the first Orc: grunt
        new(15, new[] { 11 }),           // scout level 2
        new(17, new[] { 5 }),            // champion level 2
        new(19, new[] { 7 }),            // rifleman
    };
}

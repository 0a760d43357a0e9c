namespace Lanekeep.Game.Content.Balance;

/// <summary>The tuned numbers of one balance file: the shop's prices and tab levels, the upgrade bonus, the tower cards' hits.</summary>
public sealed record BalanceSheet
{
    public required float UnlockPrice { get; init; }
    public required float PriceMultiplier { get; init; }

    /// <summary>The twenty base prices in unit-number order: entry n − 1 is unit number n.</summary>
    public required IReadOnlyList<float> BasePrices { get; init; }

    public required int ElfTabLevel { get; init; }
    public required int OrcTabLevel { get; init; }

    /// <summary>What each shop level above the first adds to a unit's attack and health in battle.</summary>
    public required float UpgradeAttack { get; init; }
    public required float UpgradeHealth { get; init; }

    public required float StrikeAttack { get; init; }
    public required float BombAttack { get; init; }
    public required float BlastAttack { get; init; }

    public bool Equals(BalanceSheet? other) =>
        other is not null
        && (UnlockPrice, PriceMultiplier, ElfTabLevel, OrcTabLevel, UpgradeAttack, UpgradeHealth, StrikeAttack, BombAttack, BlastAttack)
            == (other.UnlockPrice, other.PriceMultiplier, other.ElfTabLevel, other.OrcTabLevel, other.UpgradeAttack, other.UpgradeHealth, other.StrikeAttack, other.BombAttack, other.BlastAttack)
        && BasePrices.SequenceEqual(other.BasePrices);

    public override int GetHashCode() => HashCode.Combine(UnlockPrice, PriceMultiplier, BasePrices.Count, UpgradeAttack, UpgradeHealth, StrikeAttack);
}

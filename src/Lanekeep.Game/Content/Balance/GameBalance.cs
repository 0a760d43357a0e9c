namespace Lanekeep.Game.Content.Balance;

/// <summary>
/// The game's tuned numbers, read once from Content/Balance/balance.json. A file that is missing or
/// broken is reported through <see cref="Problem"/> and the copy built into the game stands in, so
/// play goes on with the numbers as shipped.
/// </summary>
public static class GameBalance
{
    public static readonly BalanceSheet Current;

    /// <summary>Why the shipped balance file was not used, naming the file and the field; null when it was.</summary>
    public static readonly string? Problem;

    static GameBalance() => Current = BalanceFile.LoadOrBuiltIn(BalanceFile.ShippedPath, out Problem);
}

namespace Lanekeep.Game.Modes;

/// <summary>The stored values of the daily challenge (ints are day numbers: days since 1 January of year 1).</summary>
public static class DailyKeys
{
    /// <summary>Int: the day whose challenge last paid its diamonds.</summary>
    public const string PaidDay = "DailyPaidDay";

    /// <summary>Int: the day of the best time below.</summary>
    public const string BestDay = "DailyBestDay";

    /// <summary>Float: the best winning time in seconds on <see cref="BestDay"/>.</summary>
    public const string BestSeconds = "DailyBestSeconds";

    public static bool IsFloatKey(string key) => key == BestSeconds;

    /// <summary>The diamonds a daily win pays, once a day.</summary>
    public const int Reward = 60;
}

using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Modes;

/// <summary>
/// Which daily challenge the "Daily" scene builds: the date the panel's Play button (or a replay, or
/// the sim) chose. Without a choice the scene builds today's, by the calendar.
/// </summary>
public sealed class ChallengeChoice
{
    public DateOnly? Date;

    public static DateOnly DateFor(World world) =>
        world.Services.Get<ChallengeChoice>()?.Date ?? GameCalendar.Today(world);
}

/// <summary>
/// The wall clock, as the window's host hands it over: the game itself reads no wall clock, so a
/// battle depends only on its frames. Without one (the sim, tests) the day is <see cref="Fallback"/>.
/// </summary>
public sealed class GameCalendar(Func<DateTimeOffset> now)
{
    public static readonly DateTimeOffset Fallback = new(2027, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public DateTimeOffset UtcNow => now().ToUniversalTime();

    public static DateTimeOffset Now(World world) => world.Services.Get<GameCalendar>()?.UtcNow ?? Fallback;

    public static DateOnly Today(World world) => DateOnly.FromDateTime(Now(world).UtcDateTime);

    /// <summary>Time left until the next day's challenge (midnight UTC).</summary>
    public static TimeSpan UntilTomorrow(World world)
    {
        var now = Now(world);
        var midnight = new DateTimeOffset(now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero);
        return midnight - now;
    }
}

using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Modes;

/// <summary>
/// In a daily battle, in place of the campaign's completion flag: the first win of today's challenge
/// pays <see cref="DailyKeys.Reward"/> diamonds, later ones nothing; every win offers its time as the
/// best of the day. The reward label is found as the completion flag finds its own.
/// </summary>
public sealed class DailyReward : Component
{
    public DateOnly Date;

    private double _startedAt;
    private bool _done;

    /// <summary>The diamonds this battle paid (0 until won, and when today's were already paid).</summary>
    public int Paid { get; private set; }

    protected override void OnActivated()
    {
        _startedAt = World.Time;
        EventList.WinEvent.Add(this, Won);
    }

    private void Won()
    {
        if (_done) return;
        _done = true;
        var prefs = World.Prefs;
        int day = Date.DayNumber;
        bool today = day == GameCalendar.Today(World).DayNumber;
        if (today && prefs.GetInt(DailyKeys.PaidDay) != day)
        {
            Paid = DailyKeys.Reward;
            prefs.SetInt(DailyKeys.PaidDay, day);
            prefs.SetFloat(PreferenceKeys.Diamonds, prefs.GetFloat(PreferenceKeys.Diamonds) + Paid);
        }
        float seconds = (float)(World.Time - _startedAt);
        if (today && (prefs.GetInt(DailyKeys.BestDay) != day || !(prefs.GetFloat(DailyKeys.BestSeconds) > 0) || seconds < prefs.GetFloat(DailyKeys.BestSeconds)))
        {
            prefs.SetInt(DailyKeys.BestDay, day);
            prefs.SetFloat(DailyKeys.BestSeconds, seconds);
        }
        if (RewardLabel() is { } label) label.Text = Paid.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Today's best winning time in seconds, or null when today's challenge is not won yet.</summary>
    public static double? BestToday(World world)
    {
        var prefs = world.Prefs;
        float s = prefs.GetFloat(DailyKeys.BestSeconds);
        return prefs.GetInt(DailyKeys.BestDay) == GameCalendar.Today(world).DayNumber && s > 0 ? s : null;
    }

    public static bool PaidToday(World world) => world.Prefs.GetInt(DailyKeys.PaidDay) == GameCalendar.Today(world).DayNumber;

    private TextLabel? RewardLabel()
    {
        var e = Entity;
        if (e.ChildCount <= 3) return null;
        var holder = e.GetChild(3);
        if (holder.ChildCount == 0) return null;
        var note = holder.GetChild(0);
        return note.ChildCount == 0 ? null : note.GetChild(0).GetComponent<TextLabel>();
    }
}

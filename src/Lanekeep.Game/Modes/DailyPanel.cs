using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Records;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Modes;

/// <summary>
/// The level map's "Daily" panel: today's challenge with its modifiers, the best time today, whether
/// today's diamonds are still to be won, and the time left until the next challenge. Play opens it.
/// </summary>
public sealed class DailyPanel : Component
{
    public Entity Panel = null!;
    public TextLabel DateLine = null!, Lane = null!, Modifiers = null!, Best = null!, Reward = null!, Countdown = null!;

    private DateOnly _shown;

    /// <summary>Adds the "Daily" button and its panel (closed) to the map.</summary>
    public static DailyPanel Build(Scene scene, Entity mapUi)
    {
        var open = Button(mapUi, "Daily", "Daily", new Vector2(0.5f, 0), new Vector2(-130, 50), new Vector2(220, 64), 30);
        var canvas = Canvas(scene, "DailyCanvas", 12);
        var holder = DimmedPanel(canvas, "DailyPanel", new Vector2(640, 500), out var panel);
        Text(panel, "Title", "Daily challenge", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(580, 60), 48, Gold);
        var ui = canvas.AddComponent(new DailyPanel
        {
            Panel = holder,
            DateLine = Line(panel, "Date", -100, 28, Ink),
            Lane = Line(panel, "Lane", -138, 22, Ink),
            Modifiers = Line(panel, "Modifiers", -200, 30, Twist, height: 80),
            Best = Line(panel, "Best", -262, 26, Ink),
            Reward = Line(panel, "Reward", -298, 24, Ink),
            Countdown = Line(panel, "Countdown", -336, 24, Ink),
        });
        var play = Button(panel, "PlayDaily", "Play", new Vector2(0.5f, 0), new Vector2(-120, 62), new Vector2(210, 74), 32);
        play.Bind(ui, p => p.Play());
        var close = Button(panel, "Close", "Close", new Vector2(0.5f, 0), new Vector2(120, 62), new Vector2(210, 74), 32);
        close.Bind(ui, p => p.Close());
        open.Bind(ui, p => p.Open());
        var endless = Button(mapUi, "Endless", "Endless", new Vector2(0.5f, 0), new Vector2(130, 50), new Vector2(220, 64), 30);
        endless.Bind(ui, p => p.World.Scenes.Load(ModeScenes.Endless));
        endless.Entity.AddComponent(new EndlessGate());
        holder.SetActive(false);
        return ui;
    }

    /// <summary>The modifiers' colour: a dark red that stands out on the pale panel.</summary>
    private static readonly ColorRgba Twist = new(0.62f, 0.16f, 0.1f);

    private static TextLabel Line(Entity panel, string name, float y, float size, ColorRgba color, float height = 36)
    {
        var label = Text(panel, name, "", new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(580, height), size, color).GetComponent<TextLabel>()!;
        label.Shadow = false;
        return label;
    }

    public void Open()
    {
        Fill();
        Panel.SetActive(true);
    }

    public void Close() => Panel.SetActive(false);

    public void Play()
    {
        var choice = World.Services.Get<ChallengeChoice>();
        if (choice is null) World.Services.Set(choice = new ChallengeChoice());
        choice.Date = GameCalendar.Today(World);
        World.Scenes.Load(ModeScenes.Daily);
    }

    /// <summary>Writes today's challenge into the panel.</summary>
    public void Fill()
    {
        var today = GameCalendar.Today(World);
        _shown = today;
        var c = DailyChallenge.For(today);
        DateLine.Text = today.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture);
        Lane.Text = $"On the {c.Level.Background} lane · {c.Level.EnemyCount} enemies in five waves";
        Modifiers.Text = string.Join("\n", c.Modifiers.Select(ChallengeModifiers.Text));
        Best.Text = DailyReward.BestToday(World) is double s ? "Your best today: " + BattleRecords.TimeText(s) : "Not won yet today";
        Reward.Text = DailyReward.PaidToday(World)
            ? "Today's diamonds are won"
            : $"A win pays {DailyKeys.Reward.ToString(CultureInfo.InvariantCulture)} diamonds, once a day";
        ShowCountdown();
    }

    protected override void OnFrameStep()
    {
        if (!Panel.ActiveSelf) return;
        // Past midnight the panel turns to the new day's challenge.
        if (GameCalendar.Today(World) != _shown) Fill();
        else ShowCountdown();
    }

    private void ShowCountdown()
    {
        var left = GameCalendar.UntilTomorrow(World);
        Countdown.Text = "Next challenge in " + CountdownText(left);
    }

    /// <summary>"04:07:09": hours, minutes and seconds, rounded down.</summary>
    public static string CountdownText(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}");
    }
}

/// <summary>Shows the map's Endless button once level <see cref="EndlessRun.OpensAfterLevel"/> is won.</summary>
public sealed class EndlessGate : Component
{
    protected override void OnFirstFrame() => Entity.SetActive(EndlessRun.IsOpen(World.Prefs));
}

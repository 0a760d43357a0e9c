using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.Input;

/// <summary>A scene of the game opened for a player with a controller plugged in, who has won three levels and owns the four Humans.</summary>
internal sealed class PadScreen
{
    public const string Veteran = """
        {"Level complete-1": 7, "Level complete1": 1, "Level complete2": 1, "Level complete3": 1, "SaveAllDiamond": 240,
         "SavedLevelHumanOne": 2, "SavedLevelHumanTwo": 1, "SavedLevelHumanThree": 1, "SavedLevelHumanFour": 1,
         "Slot1": 1, "Slot2": 2, "Slot3": 3, "Slot4": 4}
        """;

    private PadScreen(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public World World => Host.World;

    /// <summary>Opens <paramref name="scene"/> and presses <paramref name="taps"/> (buttons by name) in turn with the controller.</summary>
    public static PadScreen Open(string scene, string prefs = Veteran, params string[] taps) => Open(scene, prefs, true, taps);

    public static PadScreen Open(string scene, bool connect) => Open(scene, Veteran, connect);

    private static PadScreen Open(string scene, string prefs, bool connect, params string[] taps)
    {
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World().FailOnLoggedException());
        host.World.Services.Set<IAnalytics>(new LocalAnalytics());
        host.World.Services.Set(new PlayerSettings());
        PreferenceSeed.Apply(host.World.Prefs, prefs);
        GameScenes.Register(host.World);
        host.World.Scenes.LoadNow(scene);
        host.RunFrames(120);
        host.World.Pad.Connected = connect;
        host.RunFrames(2);
        var screen = new PadScreen(host);
        foreach (var tap in taps) screen.Tap(tap);
        host.RunFrames(2);
        return screen;
    }

    /// <summary>Puts the focus on the named button and presses A, then lets the screen settle.</summary>
    public void Tap(string name)
    {
        var button = World.Focus.Pressable().First(b => b.Entity.Name == name);
        Assert.True(World.Focus.Focus(button));
        Press(PadButton.A);
        Host.RunFrames(60);
    }

    /// <summary>One press and release of a controller button, a frame each.</summary>
    public void Press(PadButton button)
    {
        World.Pad.Press(button);
        Host.RunFrames(1);
        World.Pad.Release(button);
        Host.RunFrames(1);
    }

    public string? Focused => World.Focus.Focused is { } b ? NameOf(b) : null;

    /// <summary>A button by its name, with its parent's where the name alone is not unique ("HumanOne/Purchase").</summary>
    public string NameOf(Button b)
    {
        var name = b.Entity.Name;
        int same = World.Focus.Pressable().Count(o => o.Entity.Name == name);
        return same > 1 ? $"{b.Entity.Parent?.Name}/{name}" : name;
    }

    public IReadOnlyList<string> Pressable => World.Focus.Pressable().Select(NameOf).ToList();

    /// <summary>The focus after each move in turn, the first focus first.</summary>
    public IReadOnlyList<string?> Walk(params FocusMove[] moves)
    {
        Host.RunFrames(1);
        var seen = new List<string?> { Focused };
        foreach (var move in moves)
        {
            Press(Dpad(move));
            seen.Add(Focused);
        }
        return seen;
    }

    public static PadButton Dpad(FocusMove move) => move switch
    {
        FocusMove.Up => PadButton.DpadUp,
        FocusMove.Down => PadButton.DpadDown,
        FocusMove.Left => PadButton.DpadLeft,
        _ => PadButton.DpadRight,
    };

    /// <summary>Every button the focus can get to from the first focus, by the four moves.</summary>
    public ISet<string> Reachable()
    {
        Host.RunFrames(1);
        var focus = World.Focus;
        var start = focus.Focused;
        var seen = new HashSet<Button>();
        var queue = new Queue<Button>();
        if (start is not null)
        {
            seen.Add(start);
            queue.Enqueue(start);
        }
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            focus.Focus(at);
            foreach (var move in Enum.GetValues<FocusMove>())
                if (focus.Neighbour(move) is { } next && seen.Add(next)) queue.Enqueue(next);
        }
        if (start is not null) focus.Focus(start);
        return seen.Select(NameOf).ToHashSet();
    }
}

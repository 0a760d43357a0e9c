using System.Text;
using System.Text.Json;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow.Screens;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Sim;

/// <summary>One tutorial stage as the walk entered it: its value, the scene that was showing and the game time.</summary>
public readonly record struct TutorialStageEntry(int Stage, string Scene, double Seconds);

/// <summary>One press the guides or a result panel asked for: the scene, the game time, the button pressed.</summary>
public readonly record struct TutorialPress(string Scene, double Seconds, string Control);

/// <summary>What a walk through the tutorial saw.</summary>
public sealed class TutorialWalkResult
{
    public int Seed;
    public bool Finished;

    /// <summary>The walk ended because for a minute of game time nothing the player could press changed anything.</summary>
    public bool Stuck;

    public double Seconds;
    public int Presses;
    public int WrongPresses;

    /// <summary>Lines of the debug log that reported an exception, and the first of them.</summary>
    public int Exceptions;
    public string? FirstException;

    /// <summary>Each state of the store that a normal player could not reach, the first time it was seen.</summary>
    public List<string> StoreFaults = new();

    /// <summary>Times a guide's hand stayed on something a press could not reach for more than a second, and where.</summary>
    public int HandOnUnpressable;
    public List<string> HandOnUnpressableAt = new();

    /// <summary>Where the walk was when it ended: the scene, and what a guide pointed at if anything.</summary>
    public string EndedIn = "";

    public List<TutorialStageEntry> Stages = new();

    /// <summary>The presses asked for by a guide or a result panel (the auto-player's battle cards are not listed).</summary>
    public List<TutorialPress> Pressed = new();

    /// <summary>Finished, never stuck, no exception, the store always sound.</summary>
    public bool Sound => Finished && !Stuck && Exceptions == 0 && StoreFaults.Count == 0 && HandOnUnpressable == 0;

    public string ToJsonLine()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", Seed);
            w.WriteBoolean("finished", Finished);
            w.WriteBoolean("stuck", Stuck);
            w.WriteNumber("seconds", Math.Round(Seconds, 2));
            w.WriteNumber("presses", Presses);
            w.WriteNumber("wrongPresses", WrongPresses);
            w.WriteNumber("exceptions", Exceptions);
            if (FirstException is not null) w.WriteString("firstException", FirstException.Split('\n')[0]);
            w.WriteStartArray("storeFaults");
            foreach (var f in StoreFaults) w.WriteStringValue(f);
            w.WriteEndArray();
            w.WriteNumber("handOnUnpressable", HandOnUnpressable);
            if (HandOnUnpressableAt.Count > 0)
            {
                w.WriteStartArray("handOnUnpressableAt");
                foreach (var at in HandOnUnpressableAt) w.WriteStringValue(at);
                w.WriteEndArray();
            }
            if (!Sound) w.WriteString("endedIn", EndedIn);
            w.WriteStartArray("stages");
            foreach (var st in Stages)
            {
                w.WriteStartObject();
                w.WriteNumber("stage", st.Stage);
                w.WriteString("scene", st.Scene);
                w.WriteNumber("seconds", Math.Round(st.Seconds, 2));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>
/// A new player walked through the whole tutorial headless, on the virtual clock, pressing through the
/// UI (see <see cref="TutorialWalker"/>). It stops when the tutorial stage reaches 7, at the time limit,
/// or when the walk is stuck: a minute of game time in which no press was taken by a control, no scene
/// or stage changed and no battle moved (no unit came or went, no tower was hit).
/// With a wrong-press chance the player now and then presses something other than what is asked.
/// </summary>
public static class TutorialWalk
{
    public const double DefaultMaxSeconds = 3600;

    /// <summary>The shortest and longest wait before each press, in seconds.</summary>
    public const double ReactionMin = 0.3, ReactionMax = 0.9;

    /// <summary>Game time without a change after which the walk counts as stuck.</summary>
    public const double StuckSeconds = 60;

    /// <summary>How often the store and the battle are looked at, in game seconds.</summary>
    private const double LookEvery = 0.5;

    public static TutorialWalkResult Run(int seed, double maxSeconds = DefaultMaxSeconds, IPreferenceStore? prefs = null, DebugLog? log = null,
        string? levelsFolder = null, double wrongPresses = 0)
    {
        BattleState.ResetClassWide();
        log ??= new DebugLog(capture: false);
        var result = new TutorialWalkResult { Seed = seed };
        Action<string> told = line =>
        {
            result.Exceptions++;
            result.FirstException ??= line;
        };
        log.ExceptionWritten += told;
        try
        {
            Walk(result, seed, maxSeconds, prefs, log, levelsFolder, wrongPresses);
        }
        finally
        {
            log.ExceptionWritten -= told;
        }
        return result;
    }

    private static void Walk(TutorialWalkResult result, int seed, double maxSeconds, IPreferenceStore? prefs, DebugLog log, string? levelsFolder, double wrongPresses)
    {
        var world = new World(prefs ?? new MemoryPreferenceStore(), log, seed: seed);
        world.Services.Set<IAnalytics>(new LocalAnalytics(world.Log));
        var host = new HeadlessHost(world, BattleSim.FrameSeconds);
        GameScenes.Register(world, levelsFolder);
        world.Scenes.LoadNow(0);

        int stage = Stage(world);
        result.Stages.Add(new TutorialStageEntry(stage, world.Scenes.ActiveSceneName, host.Time));
        var walker = new TutorialWalker(world, seed, wrongPresses);
        var scene = world.ActiveScene;
        double lastChange = 0, nextLook = 0, handStuckSince = -1;
        long battle = 0;
        var faults = new HashSet<string>();
        while (stage < TutorialStages.Finished && host.Time < maxSeconds)
        {
            walker.Step();
            host.RunFrames(1);
            int now = Stage(world);
            if (now != stage)
            {
                stage = now;
                lastChange = host.Time;
                result.Stages.Add(new TutorialStageEntry(stage, world.Scenes.ActiveSceneName, host.Time));
            }
            if (world.ActiveScene != scene)
            {
                scene = world.ActiveScene;
                lastChange = host.Time;
                handStuckSince = -1;
                Look(world, result, faults);
            }
            if (host.Time < nextLook) continue;
            nextLook = host.Time + LookEvery;

            Look(world, result, faults);
            long moved = BattleSignature(world);
            if (moved != battle) lastChange = host.Time;
            battle = moved;
            lastChange = Math.Max(lastChange, walker.LastTakenPress);

            if (HandOnUnpressable(world)) { if (handStuckSince < 0) handStuckSince = host.Time; }
            else handStuckSince = -1;
            if (handStuckSince >= 0 && host.Time - handStuckSince > 1)
            {
                result.HandOnUnpressable++;
                result.HandOnUnpressableAt.Add(FormattableString.Invariant($"{world.Scenes.ActiveSceneName}, stage {stage}, {host.Time:0.##} s: {PointedAt(world)}"));
                handStuckSince = double.MaxValue;
            }

            if (host.Time - lastChange >= StuckSeconds)
            {
                result.Stuck = true;
                break;
            }
        }
        result.Finished = stage >= TutorialStages.Finished;
        result.Seconds = host.Time;
        result.Presses = walker.Pressed.Count + walker.CardPresses;
        result.WrongPresses = walker.WrongPresses;
        result.Pressed = walker.Pressed;
        result.EndedIn = $"{world.Scenes.ActiveSceneName}, stage {stage}" + (PointedAt(world) is { } pointed ? $", pointing at {pointed}" : "");
    }

    private static int Stage(World world) => world.Prefs.GetInt(PreferenceKeys.TutorialStage);

    private static void Look(World world, TutorialWalkResult result, HashSet<string> seen)
    {
        foreach (var fault in StoreCheck.Faults(world))
            if (seen.Add(fault)) result.StoreFaults.Add(FormattableString.Invariant($"{fault} ({world.Scenes.ActiveSceneName}, {world.Time:0.##} s)"));
    }

    /// <summary>What changes while a battle goes on by itself: the units on the lane and the towers' health.</summary>
    private static long BattleSignature(World world)
    {
        long signature = 0;
        foreach (var unit in world.FindComponents<CreateMob>()) signature += unit.Entity.Id * 31 + 1;
        foreach (var tower in world.FindComponents<UIHPBarTower>()) signature = signature * 7 + tower.HP;
        return signature;
    }

    /// <summary>A guide's hand is shown, and a press where it points would reach no control (a battle's result panel aside, which takes the screen).</summary>
    private static bool HandOnUnpressable(World world)
    {
        if (world.FindComponents<UIFinalButtoms>().Any(p => p.Entity.ActiveInHierarchy)) return false;
        foreach (var guide in world.FindComponents<IGuide>())
        {
            if (guide is not Component { IsActiveAndEnabled: true }) continue;
            if (guide.PointingHand is { Exists: true, ActiveInHierarchy: true } hand && GuideMoves.PositionOf(hand) is { } at)
                return world.Ui.HitTest(at) is null;
        }
        return false;
    }

    private static string? PointedAt(World world)
    {
        foreach (var guide in world.FindComponents<IGuide>())
            if (guide is Component { IsActiveAndEnabled: true } && guide.PointingHand is { Exists: true, ActiveInHierarchy: true } hand && GuideMoves.PositionOf(hand) is { } at)
                return world.Ui.HitTest(at)?.Entity.Name ?? $"nothing pressable at ({at.X:0}, {at.Y:0})";
        return null;
    }
}

using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Features.Theatre;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Tests;

namespace Lanekeep.Sim.Tests.Theatre;

/// <summary>
/// A player's game as the window runs it, headless: a store with progress in it, best times, replays
/// and boards in a folder of its own, analytics, the Replays screen open, stepped one drawn frame at
/// a time by the window's stepper.
/// </summary>
internal sealed class TheatreWorld
{
    public required World World { get; init; }
    public required FrameStepper Stepper { get; init; }
    public required MemoryPreferenceStore Store { get; init; }
    public required LocalAnalytics Analytics { get; init; }
    public required ReplayShelf Shelf { get; init; }
    public required string Data { get; init; }

    public ReplayTheatre Theatre => World.Services.Get<ReplayTheatre>()!;

    public static TheatreWorld Open(string folder)
    {
        BattleState.ResetClassWide();
        var store = new MemoryPreferenceStore();
        store.SetInt(PreferenceKeys.TutorialStage, 7);
        store.SetInt(PreferenceKeys.LevelComplete(-1), 1);
        store.SetInt(PreferenceKeys.LevelComplete(0), 1);
        store.SetFloat(PreferenceKeys.Diamonds, 345);
        store.SetInt(PreferenceKeys.Coins, 12);
        store.SetFloat(PreferenceKeys.UnitLevel(1)!, 2);
        var world = new World(store, new DebugLog(capture: false), seed: 3).FailOnLoggedException();
        var analytics = new LocalAnalytics();
        world.Services.Set<IAnalytics>(analytics);
        string data = Path.Combine(folder, "data");
        var records = BattleRecords.Open(data, world.Log);
        records.OfferWin(1, 999);
        world.Services.Set(records);
        var shelf = new ReplayShelf(Path.Combine(data, "replays"));
        world.Services.Set(shelf);
        world.Services.Set(RunBoard.Open(data, world.Log));
        GameScenes.Register(world);
        world.Scenes.LoadNow(ReplaysScene.Name);
        var stepper = new FrameStepper(world);
        stepper.Run(7);
        return new TheatreWorld { World = world, Stepper = stepper, Store = store, Analytics = analytics, Shelf = shelf, Data = data };
    }

    /// <summary>Starts watching; the battle is built at the next drawn frame.</summary>
    public void Watch(string path)
    {
        Assert.Null(ReplayTheatre.Watch(World, path, ReplaysScene.Name));
        Assert.True(Theatre.IsWatching);
    }

    /// <summary>Drawn frames until the replay's end; <paramref name="each"/> before each with its number.</summary>
    public int ToEnd(Action<int>? each = null)
    {
        int n = 0;
        while (!Theatre.AtEnd)
        {
            Assert.True(n < 200_000, "the replay never ended");
            each?.Invoke(n);
            Stepper.Run(1);
            n++;
        }
        return n;
    }

    /// <summary>Everything of the player's a watch must leave alone, in one comparable text.</summary>
    public string Progress() => string.Join("\n",
        Store.Keys.OrderBy(k => k, StringComparer.Ordinal).Select(k => $"{k}={Store.GetInt(k)}/{Store.GetFloat(k)}")
            .Append("records: " + ReadOrNone(Path.Combine(Data, BattleRecords.FileName)))
            .Append("boards: " + ReadOrNone(Path.Combine(Data, RunBoard.FolderName, RunBoard.FileName)))
            .Append("analytics: " + string.Join(",", Analytics.Events))
            .Append("replays: " + (Directory.Exists(Shelf.Folder) ? string.Join(",", Directory.GetFiles(Shelf.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)) : "(none)")));

    private static string ReadOrNone(string path) => File.Exists(path) ? File.ReadAllText(path) : "(none)";

    /// <summary>
    /// The battle's state in one number, as <see cref="WorldStateHash"/> takes it but without entity
    /// numbers: a world that has lived through menus before numbers the same battle's entities higher;
    /// and without the result panel's Repeat and Continue, which the theatre hides.
    /// </summary>
    public static ulong BattleHash(World world)
    {
        var h = new StateHash();
        h.Add(world.Clock.FrameMicros);
        h.Add(world.Clock.FixedMicros);
        world.Random.AddState(ref h);
        h.Add(CreateMob._playerLevel);
        h.Add(CreateMob._evilLevel);
        h.Add(CreateMob.isBomb);
        h.Add(TowerAttacs.timerPeriod);
        h.Add(TowerAttacs.globalTimer);
        h.Add(TestTowerAttack.EvilPosition?.LocalPosition ?? default);
        foreach (var root in world.ActiveScene.Roots)
            foreach (var e in root.SelfAndDescendants())
            {
                // The theatre puts the result panel's own ways on aside (its bar stands for them).
                if (!e.Exists || e.Name is "Repeat" or "Continue") continue;
                h.Add(e.ActiveSelf);
                h.Add(e.LocalPosition);
                h.Add(e.LocalRotation);
                h.Add(e.LocalScale);
                foreach (var c in e.Components)
                    if (c is IHashedState hashed) hashed.AddState(ref h);
            }
        return h.Value;
    }
}

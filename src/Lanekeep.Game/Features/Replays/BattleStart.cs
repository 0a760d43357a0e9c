using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Features.Replays;

/// <summary>
/// What a battle reads when it begins, taken into a replay and put back before it is played: the
/// clock (where fixed steps fall within frames), the random source, the stored values a battle reads
/// and the run-wide battle values.
/// </summary>
public static class BattleStart
{
    private static IEnumerable<string> IntKeys() =>
        new[] { PreferenceKeys.TutorialStage, PreferenceKeys.Coins, PreferenceKeys.Head, PreferenceKeys.Restart }
            .Concat(Enumerable.Range(1, 4).Select(PreferenceKeys.Slot))
            .Concat(Enumerable.Range(0, 101).Select(PreferenceKeys.LevelComplete));

    private static IEnumerable<string> FloatKeys() =>
        new[] { PreferenceKeys.Diamonds }.Concat(PreferenceKeys.AllUnitLevelKeys()).Concat(PreferenceKeys.AllUnitPriceKeys());

    public static void Capture(World world, BattleReplay replay)
    {
        replay.StartFrameMicros = world.Clock.FrameMicros;
        replay.StartFixedMicros = world.Clock.FixedMicros;
        replay.FixedStepMicros = world.FixedStepMicros;
        (replay.Random0, replay.Random1) = world.Random.State;
        foreach (var key in IntKeys()) if (world.Prefs.HasKey(key)) replay.Ints[key] = world.Prefs.GetInt(key);
        foreach (var key in FloatKeys()) if (world.Prefs.HasKey(key)) replay.Floats[key] = world.Prefs.GetFloat(key);
        replay.RunWide["isBomb"] = CreateMob.isBomb ? 1 : 0;
        replay.RunWide["timerPeriod"] = TowerAttacs.timerPeriod;
        replay.RunWide["globalTimer"] = TowerAttacs.globalTimer;
        replay.RunWide["isStartOne"] = TrainingCanvas.isStartOne ? 1 : 0;
        replay.RunWide["isStartTwo"] = TrainingCanvas.isStartTwo ? 1 : 0;
        replay.RunWide["isStartThree"] = TrainingCanvas.isStartThree ? 1 : 0;
    }

    /// <summary>The stored values of the replay, in a store of their own (a replay never touches the player's saves).</summary>
    public static MemoryPreferenceStore Store(BattleReplay replay)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in replay.Ints) store.SetInt(key, value);
        foreach (var (key, value) in replay.Floats) store.SetFloat(key, value);
        return store;
    }

    /// <summary>Puts the clock, the random source and the run-wide values back as the recorded battle found them.</summary>
    public static void Restore(World world, BattleReplay replay)
    {
        BattleState.ResetClassWide();
        world.FixedStepMicros = replay.FixedStepMicros;
        world.Clock.StartAt(replay.StartFrameMicros, replay.StartFixedMicros);
        world.Random.State = (replay.Random0, replay.Random1);
        CreateMob.isBomb = Get(replay, "isBomb", 1) != 0;
        TowerAttacs.timerPeriod = (float)Get(replay, "timerPeriod", TowerAttacs.timerPeriod);
        TowerAttacs.globalTimer = (float)Get(replay, "globalTimer", TowerAttacs.globalTimer);
        TrainingCanvas.isStartOne = Get(replay, "isStartOne", 1) != 0;
        TrainingCanvas.isStartTwo = Get(replay, "isStartTwo", 0) != 0;
        TrainingCanvas.isStartThree = Get(replay, "isStartThree", 0) != 0;
    }

    private static double Get(BattleReplay replay, string name, double fallback) => replay.RunWide.GetValueOrDefault(name, fallback);
}

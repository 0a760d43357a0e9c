using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Content;
using Lanekeep.Game.Features.Replays;

namespace Lanekeep.Sim;

/// <summary>
/// Plays a replay headless, on the virtual clock: the recorded start put back, the inputs fed into
/// the frames they were taken in, the battle watched as the sim watches it, so a replay of a sim run
/// prints that run's line. The speed steps 1 to 3 world frames per drawn frame and changes nothing.
/// </summary>
public static class ReplaySim
{
    /// <summary>The replay's battle scene, checked against the level it was recorded on.</summary>
    /// <exception cref="ReplayRefusedException">the level is missing, broken or has changed</exception>
    public static string SceneOf(GameContent content, BattleReplay replay)
    {
        string scene;
        try { scene = BattleSim.CheckedLevelScene(content, replay.Level); }
        catch (SimSetupException e) { throw new ReplayRefusedException(e.Message); }
        if (scene != replay.Scene || BattleReplay.HashOf(content.Levels[replay.Level]) != replay.LevelHash)
            throw new ReplayRefusedException($"Level {replay.Level} has changed since this replay was recorded; it cannot be played back.");
        return scene;
    }

    /// <param name="framesPerDraw">a speed to hold throughout (1 to 3); null follows the replay's own speed presses</param>
    /// <exception cref="ReplayRefusedException">the replay's level is missing, broken or not the one it was recorded on</exception>
    /// <param name="prepare">given the world before the battle loads (tests add services there)</param>
    public static SimResult Run(BattleReplay replay, DebugLog? log = null, string? levelsFolder = null, int? framesPerDraw = null, Action<World>? prepare = null)
    {
        var host = BattleSim.NewWorld(replay.Seed, BattleStart.Store(replay), log, levelsFolder, null, out var content);
        var world = host.World;
        host.FrameMicros = replay.FrameMicros;
        string scene = replay.Mode is null ? SceneOf(content, replay) : ChallengeSim.SceneOf(world, replay);

        prepare?.Invoke(world);
        BattleStart.Restore(world, replay);
        world.Scenes.LoadNow(scene);
        var parts = BattleSim.FindHandles(world);
        var result = new SimResult { Scene = scene, Level = replay.Level, Seed = replay.Seed };
        if (replay.Mode == Lanekeep.Game.Features.CustomLevels.CustomLevelChoice.Mode) result.LevelFile = replay.Date;
        var tracker = new BattleSim.Tracker(world, parts, result);
        var feeder = new ReplayFeeder(world, replay);
        var stepper = new FrameStepper(world, replay.FrameMicros) { BeforeWorldFrame = feeder.BeforeFrame };
        double Seconds() => feeder.Elapsed / (double)GameClock.MicrosPerSecond;

        // As the sim: one frame, then the watching starts; the battle runs to where the recording ended
        // (for a sim run, 1.5 s after the decision or at its cap).
        bool started = false;
        double decidedAt = -1;
        stepper.AfterWorldFrame = () =>
        {
            if (!started)
            {
                started = true;
                tracker.Start();
            }
            else
            {
                tracker.Step();
                if (tracker.Decided && decidedAt < 0) decidedAt = Seconds();
            }
            if (feeder.AtEnd) stepper.Halted = true;
        };
        while (!stepper.Halted)
        {
            if (framesPerDraw is int speed) GameSpeed.Of(world).FramesPerDraw = speed;
            stepper.Run(1);
        }
        tracker.Finish(decidedAt >= 0 ? decidedAt : Seconds());
        result.Presses = feeder.Presses;
        result.Misses = feeder.Misses;
        return result;
    }
}

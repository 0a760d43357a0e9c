/*
 * Decides which battle scene a replay plays in, and refuses it with a ReplayRefusedException when
 * the battle the game would build now is not the recorded one. A replay without a mode goes to
 * OfLevel, which relies on LevelScene; one with a mode goes to OfMode, which knows the daily
 * challenge, the endless run and custom level files. Both compare the scene name and a hash of the
 * level with what the replay carries. For daily and custom battles the choice is also set in the
 * world's services, so resolve the replay before its scene is built.
 */
using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Content;
using Lanekeep.Game.Features.CustomLevels;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Features.Replays;

/// <summary>Which battle scene a replay plays in, checked against the battle it was recorded in.</summary>
public static class ReplayScenes
{
    /// <summary>The replay's battle scene, with the world told what it is built from (a daily's date).</summary>
    /// <exception cref="ReplayRefusedException">the level or mode is missing, broken, unknown or has changed</exception>
    public static string Of(World world, GameContent content, BattleReplay replay) =>
        replay.Mode is null ? OfLevel(content, replay) : OfMode(world, replay);

    /// <summary>The scene of a level that can be played; null and the reason (as the window logs it) otherwise.</summary>
    public static string? LevelScene(GameContent content, int level, out string why)
    {
        why = "";
        if (content.Levels.ContainsKey(level)) return level == 0 ? GameScenes.Training : GameScenes.LevelScene(level);
        // A broken level is reported with its own line, which leaves the "no level" message for
        // numbers the content knows nothing about.
        if (content.BrokenLine(level) is { } line)
        {
            why = line;
            return null;
        }
        var known = content.LevelNumbers.Select(n => n.ToString(CultureInfo.InvariantCulture));
        // Training is listed even when it is broken. With levels 1 and 2 the message ends "Levels:
        // 0 (training), 1, 2."
        if (content.Levels.ContainsKey(0) || content.BrokenLine(0) is not null) known = known.Prepend("0 (training)");
        why = $"There is no level {level}. Levels: {string.Join(", ", known)}.";
        return null;
    }

    private static string OfLevel(GameContent content, BattleReplay replay)
    {
        // A scene comes back only for a number present in Levels, so the indexer below cannot
        // miss.
        var scene = LevelScene(content, replay.Level, out var why) ?? throw new ReplayRefusedException(why);
        if (scene != replay.Scene || BattleReplay.HashOf(content.Levels[replay.Level]) != replay.LevelHash)
            throw new ReplayRefusedException($"Level {replay.Level} has changed since this replay was recorded; it cannot be played back.");
        return scene;
    }

    private static string OfMode(World world, BattleReplay replay)
    {
        switch (replay.Mode)
        {
            case ModeScenes.DailyMode:
                if (DailyChallenge.ParseDate(replay.Date) is not { } date)
                    throw new ReplayRefusedException($"The replay's daily challenge has no readable date ('{replay.Date}').");
                // The level is rebuilt from the date alone, so a change in how it is generated
                // shows up as a different hash.
                var challenge = DailyChallenge.For(date);
                if (replay.Scene != ModeScenes.Daily || replay.Level != DailyChallenge.LevelIndex || BattleReplay.HashOf(challenge.Level) != replay.LevelHash)
                    throw new ReplayRefusedException($"The daily challenge of {replay.Date} is not the battle this replay was recorded in; it cannot be played back.");
                // Set only after the checks have passed, so a refused replay leaves the current
                // choice as it was.
                world.Services.Set(new ChallengeChoice { Date = date });
                return ModeScenes.Daily;
            case EndlessRun.Mode:
                if (replay.Scene != ModeScenes.Endless || replay.Level != EndlessRun.LevelIndex || BattleReplay.HashOf(EndlessRun.Level) != replay.LevelHash)
                    throw new ReplayRefusedException("The endless run has changed since this replay was recorded; it cannot be played back.");
                return ModeScenes.Endless;
            case CustomLevelChoice.Mode:
                var shelf = world.Services.Get<CustomLevelShelf>() ?? CustomLevelShelf.InDataFolder(DataFolder.Resolve());
                // In this mode the replay's Date holds the level file's name, not a date.
                var entry = shelf.Find(replay.Date ?? "", CustomLevelShelf.KnownEnemies())
                    ?? throw new ReplayRefusedException($"The replay's level file '{replay.Date}' is not in {shelf.Folder}; it cannot be played back.");
                if (entry.Level is not { } custom) throw new ReplayRefusedException($"The replay's level file cannot be played: {entry.Problem}");
                // The hash is taken of the AsBattle form, not of the level as the shelf returns
                // it.
                if (replay.Scene != CustomBattleScene.Name || replay.Level != CustomLevelChoice.LevelIndex || BattleReplay.HashOf(CustomLevelChoice.AsBattle(custom)) != replay.LevelHash)
                    throw new ReplayRefusedException($"The level file '{entry.FileName}' has changed since this replay was recorded; it cannot be played back.");
                world.Services.Set(new CustomLevelChoice { Level = custom, FileName = entry.FileName });
                return CustomBattleScene.Name;
            default:
                throw new ReplayRefusedException($"The replay is of a mode this game does not have ('{replay.Mode}').");
        }
    }
}

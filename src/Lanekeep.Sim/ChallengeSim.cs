/*
 * Runs daily, endless and custom battles without a screen and gets their recordings ready to be
 * played again. A run builds a fresh world, puts a choice object in its services where the mode
 * needs one, buys the slot units and hands over to BattleSim.PlayScene. For a replay,
 * ReplaySim.Run calls SceneOf, which checks the recording against the battle as it stands now,
 * sets the same choice object and returns the scene to load. That choice has to be in the world's
 * services before the scene loads, since the scene name and level index don't say which date or
 * level file is meant.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Features.CustomLevels;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Sim;

/// <summary>The daily challenge (and the other modes) played headless with the auto-player, and their replays set up.</summary>
public static class ChallengeSim
{
    /// <summary>Plays the challenge of <paramref name="date"/> for at most <paramref name="maxSeconds"/> of game time.</summary>
    public static SimResult RunDaily(DateOnly date, int seed, SimStrategy strategy = SimStrategy.Cheapest, double maxSeconds = BattleSim.DefaultMaxSeconds,
        IPreferenceStore? prefs = null, DebugLog? log = null, Action<BattleReplay>? recorded = null)
    {
        // The seed goes in twice: here to build the world, and again through Play to PlayScene.
        var host = BattleSim.NewWorld(seed, prefs, log, null, null, out _);
        // Every date shares one scene name and one level index, so this service is what carries
        // the date into the battle.
        host.World.Services.Set(new ChallengeChoice { Date = date });
        return Play(host, ModeScenes.Daily, DailyChallenge.LevelIndex, seed, strategy, maxSeconds, recorded);
    }

    /// <summary>An endless run: the auto-player holds out until the tower falls or the cap.</summary>
    public static SimResult RunEndless(int seed, SimStrategy strategy = SimStrategy.Cheapest, double maxSeconds = BattleSim.DefaultMaxSeconds,
        IPreferenceStore? prefs = null, DebugLog? log = null, Action<BattleReplay>? recorded = null, Action<World>? played = null)
    {
        var host = BattleSim.NewWorld(seed, prefs, log, null, null, out _);
        var result = Play(host, ModeScenes.Endless, EndlessRun.LevelIndex, seed, strategy, maxSeconds, recorded);
        // Called only once the battle is over, while the world still exists, so a caller can read
        // its final state, for example with EndlessScoreOf.
        played?.Invoke(host.World);
        return result;
    }

    /// <summary>A player's own level file, played as the Custom battle plays it (no level key, no diamonds).</summary>
    public static SimResult RunCustom(LevelData level, string fileName, int seed, SimStrategy strategy = SimStrategy.Cheapest, double maxSeconds = BattleSim.DefaultMaxSeconds,
        IPreferenceStore? prefs = null, DebugLog? log = null, Action<BattleReplay>? recorded = null, Action<World>? played = null)
    {
        var host = BattleSim.NewWorld(seed, prefs, log, null, null, out _);
        host.World.Services.Set(new CustomLevelChoice { Level = level, FileName = fileName });
        // The steps of Play are repeated here because PlayScene also needs the file name, which
        // Play has no parameter for.
        BattleSim.BuySlotUnits(host.World);
        var result = BattleSim.PlayScene(host, CustomBattleScene.Name, CustomLevelChoice.LevelIndex, seed, strategy, maxSeconds, recorded, fileName);
        played?.Invoke(host.World);
        return result;
    }

    /// <summary>The waves held and the time of the endless run last played in <paramref name="world"/>.</summary>
    public static (int Waves, double Seconds) EndlessScoreOf(World world) =>
        world.FindComponent<EndlessScore>() is { } s ? (s.Waves.WavesHeld, s.Seconds) : (0, 0);

    /// <summary>As the level sim, with the four slot units bought.</summary>
    internal static SimResult Play(HeadlessHost host, string sceneName, int level, int seed, SimStrategy strategy, double maxSeconds, Action<BattleReplay>? recorded)
    {
        // Buying comes first, so the units are already owned when the scene is played.
        BattleSim.BuySlotUnits(host.World);
        return BattleSim.PlayScene(host, sceneName, level, seed, strategy, maxSeconds, recorded);
    }

    /// <summary>The scene a mode's replay plays in, with the world told what to build; refused when the battle is not the one recorded.</summary>
    /// <exception cref="ReplayRefusedException">an unknown mode, a bad date, or a battle that has changed</exception>
    public static string SceneOf(World world, BattleReplay replay)
    {
        // Each case compares before it sets a service, so a refused replay leaves no choice behind
        // in the world.
        switch (replay.Mode)
        {
            case ModeScenes.DailyMode:
                // RunVerifier's day check lets an unreadable date through, so such a replay is
                // turned away here.
                if (DailyChallenge.ParseDate(replay.Date) is not { } date)
                    throw new ReplayRefusedException($"The replay's daily challenge has no readable date ('{replay.Date}').");
                // The replay holds only a date and a hash; the challenge is worked out again from
                // the date, and a differing hash means the date now yields another level.
                var challenge = DailyChallenge.For(date);
                if (replay.Scene != ModeScenes.Daily || replay.Level != DailyChallenge.LevelIndex || BattleReplay.HashOf(challenge.Level) != replay.LevelHash)
                    throw new ReplayRefusedException($"The daily challenge of {replay.Date} is not the battle this replay was recorded in; it cannot be played back.");
                world.Services.Set(new ChallengeChoice { Date = date });
                return ModeScenes.Daily;
            case EndlessRun.Mode:
                // No service is set for this mode: its level is the fixed EndlessRun.Level, so the
                // hash check is enough.
                if (replay.Scene != ModeScenes.Endless || replay.Level != EndlessRun.LevelIndex || BattleReplay.HashOf(EndlessRun.Level) != replay.LevelHash)
                    throw new ReplayRefusedException("The endless run has changed since this replay was recorded; it cannot be played back.");
                return ModeScenes.Endless;
            case CustomLevelChoice.Mode:
                var shelf = world.Services.Get<CustomLevelShelf>() ?? CustomLevelShelf.InDataFolder(DataFolder.Resolve());
                // For a custom battle the replay's Date field holds the level's file name, not a
                // day.
                var entry = shelf.Find(replay.Date ?? "", CustomLevelShelf.KnownEnemies())
                    ?? throw new ReplayRefusedException($"The replay's level file '{replay.Date}' is not in {shelf.Folder}; it cannot be played back.");
                // A file can be on the shelf and still have no level; Problem then says why.
                if (entry.Level is not { } custom) throw new ReplayRefusedException($"The replay's level file cannot be played: {entry.Problem}");
                // The hash is taken of the level after AsBattle, while the service below receives
                // the level as read, just as RunCustom passes it.
                if (replay.Scene != CustomBattleScene.Name || replay.Level != CustomLevelChoice.LevelIndex || BattleReplay.HashOf(CustomLevelChoice.AsBattle(custom)) != replay.LevelHash)
                    throw new ReplayRefusedException($"The level file '{entry.FileName}' has changed since this replay was recorded; it cannot be played back.");
                world.Services.Set(new CustomLevelChoice { Level = custom, FileName = entry.FileName });
                return CustomBattleScene.Name;
            // A null mode would also end here; ReplaySim.Run sends those replays to its own
            // SceneOf instead.
            default:
                throw new ReplayRefusedException($"The replay is of a mode this game does not have ('{replay.Mode}').");
        }
    }

    /// <summary>The line of `sim --daily`: the date, the challenge (its level and modifiers) and the battle's result.</summary>
    public static string DailyLine(DailyChallenge challenge, SimResult result)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its block must close before the stream is read below, or the end
        // of the line would be missing. The relaxed encoder keeps characters such as apostrophes
        // readable instead of escaping them.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("date", challenge.DateText);
            w.WriteStartObject("challenge");
            var level = challenge.Level;
            w.WriteString("title", level.Title);
            w.WriteString("background", level.Background);
            w.WriteNumber("playerTowerHealth", level.PlayerTowerHealth);
            w.WriteNumber("enemyTowerHealth", level.EnemyTowerHealth);
            w.WriteNumber("coinsOneStep", level.CoinsOneStep);
            w.WriteStartArray("modifiers");
            foreach (var m in challenge.Modifiers) w.WriteStringValue(ChallengeModifiers.Key(m));
            w.WriteEndArray();
            w.WriteStartArray("waves");
            foreach (var wave in level.Waves)
            {
                w.WriteStartObject();
                // Three decimals at most, with exact halves going to the even digit: 1.23456
                // becomes 1.235 and 0.0625 becomes 0.062.
                w.WriteNumber("interval", Math.Round(wave.Interval, 3));
                w.WriteStartArray("units");
                foreach (var u in wave.Units) w.WriteStringValue(u);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WritePropertyName("result");
            // The result is already JSON, so it is inserted raw to become a nested object;
            // WriteStringValue would turn it into one quoted, escaped string.
            w.WriteRawValue(result.ToJsonLine(false));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

/*
 * Registers the daily, endless and custom battles as scene builders that run when their scene is
 * built. The daily and endless builders tag the scene's recorder with a mode and add a RunKeeper,
 * which later hands the finished replay to RunBoard; the board keeps only replays carrying one of
 * those two modes. The custom battle gets neither here.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Game.Content;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Modes;

/// <summary>The battles outside the campaign: today's daily challenge, the endless run and the player's own level files.</summary>
public static class ModeScenes
{
    public const string Daily = "Daily";
    /// <summary>
    /// Saved as the mode in replays and in the runs list, so changing it would drop runs already
    /// kept from the daily board.
    /// </summary>
    public const string DailyMode = "daily";
    public const string Endless = "Endless";

    /// <summary>Level indexes of the modes lie past the campaign's and the file levels' own.</summary>
    public static bool IsModeLevel(int levelIndex) => levelIndex >= DailyChallenge.LevelIndex;

    public static void Register(World world, GameContent content)
    {
        // The date is read inside the lambda, so each build takes the challenge chosen at that
        // moment.
        world.Scenes.Register(Daily, s => BuildDaily(s, DailyChallenge.For(ChallengeChoice.DateFor(world)), content));
        world.Scenes.Register(Endless, s =>
        {
            EndlessRun.Build(s, content);
            if (RecorderOf(s) is { } recorder) recorder.Mode = EndlessRun.Mode;
            s.Add(new Entity("RunKeeper")).AddComponent(new RunKeeper());
        });
        world.Scenes.Register(CustomBattleScene.Name, s => CustomBattleScene.BuildChosen(s, Features.CustomLevels.CustomLevelChoice.Of(world), content));
    }

    public static BattleHandles BuildDaily(Scene scene, DailyChallenge challenge, GameContent content)
    {
        var parts = BattleScene.Build(scene, challenge.Level, content.Catalogue);
        // TakeAway only deactivates entities and leaves TowerCards unchanged, so the loop can go
        // on enumerating it.
        if (challenge.Has(ChallengeModifier.NoTowerCards))
            foreach (var (name, card) in parts.TowerCards)
                if (name != "levelup") TakeAway(scene, parts, name);
        if (challenge.Has(ChallengeModifier.UnitsAtLevel5)) parts.PlayerSpawner.Entity.AddComponent(new UnitLevelRule { Level = 5 });
        parts.Results.AddComponent(new DailyReward { Date = challenge.Date });
        if (RecorderOf(scene) is { } recorder)
        {
            recorder.Mode = DailyMode;
            // RunBoard names the replay file and filters the day's board by this date.
            recorder.Date = challenge.DateText;
        }
        scene.Add(new Entity("RunKeeper")).AddComponent(new RunKeeper());
        return parts;
    }

    /// <summary>Puts a tower card away, with its key cap.</summary>
    public static void TakeAway(Scene scene, BattleHandles parts, string card)
    {
        if (!parts.TowerCards.TryGetValue(card, out var c)) return;
        c.Entity.SetActive(false);
        var keys = scene.Roots.Select(r => r.GetComponent<Features.Hud.BattleKeys>()).FirstOrDefault(k => k is not null);
        // The caps hang beside the card, under its parent, so hiding the card leaves them showing.
        var hints = c.Entity.Parent?.FindChild("KeyHints");
        if (keys is null || hints is null) return;
        // No break: a card bound to two actions loses both caps.
        foreach (var (action, control) in keys.Controls)
            if (control == c.Entity) hints.FindChild(action.ToString())?.SetActive(false);
    }

    /// <summary>
    /// Looks at root entities only, not their children.
    /// </summary>
    private static ReplayRecorder? RecorderOf(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.GetComponent<ReplayRecorder>() is { } r) return r;
        return null;
    }
}

using System.Numerics;
using System.Text;
using System.Text.Json;
using Lanekeep.Engine;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.BattleFlow.Screens;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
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
    public double Seconds;
    public int Presses;
    public List<TutorialStageEntry> Stages = new();

    /// <summary>The presses asked for by a guide or a result panel (the auto-player's battle cards are not listed).</summary>
    public List<TutorialPress> Pressed = new();

    public string ToJsonLine()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", Seed);
            w.WriteBoolean("finished", Finished);
            w.WriteNumber("seconds", Math.Round(Seconds, 2));
            w.WriteNumber("presses", Presses);
            w.WriteStartArray("stages");
            foreach (var s in Stages)
            {
                w.WriteStartObject();
                w.WriteNumber("stage", s.Stage);
                w.WriteString("scene", s.Scene);
                w.WriteNumber("seconds", Math.Round(s.Seconds, 2));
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
/// UI: whatever control a guide's hand points at; when a guide has lifted something without pointing
/// (the card menu) one of its pressable buttons; in a battle with no hand shown the auto-player's
/// cards; and a decided battle's continue button. It stops when the tutorial stage reaches 7.
/// </summary>
public static class TutorialWalk
{
    public const double DefaultMaxSeconds = 3600;

    /// <summary>The shortest and longest wait before each press, in seconds.</summary>
    public const double ReactionMin = 0.3, ReactionMax = 0.9;

    public static TutorialWalkResult Run(int seed, double maxSeconds = DefaultMaxSeconds, IPreferenceStore? prefs = null, DebugLog? log = null, string? levelsFolder = null)
    {
        BattleState.ResetClassWide();
        var world = new World(prefs ?? new MemoryPreferenceStore(), log ?? new DebugLog(capture: false), seed: seed);
        world.Services.Set<IAnalytics>(new LocalAnalytics(world.Log));
        var host = new HeadlessHost(world);
        GameScenes.Register(world, levelsFolder);
        world.Scenes.LoadNow(0);

        var result = new TutorialWalkResult { Seed = seed };
        int stage = Stage(world);
        result.Stages.Add(new TutorialStageEntry(stage, world.Scenes.ActiveSceneName, host.Time));
        var walker = new Walker(world, seed);
        while (stage < TutorialStages.Finished && host.Time < maxSeconds)
        {
            walker.Step();
            host.RunFrames(1);
            int now = Stage(world);
            if (now == stage) continue;
            stage = now;
            result.Stages.Add(new TutorialStageEntry(stage, world.Scenes.ActiveSceneName, host.Time));
        }
        result.Finished = stage >= TutorialStages.Finished;
        result.Seconds = host.Time;
        result.Presses = walker.Pressed.Count + walker.CardPresses;
        result.Pressed = walker.Pressed;
        return result;
    }

    private static int Stage(World world) => world.Prefs.GetInt(PreferenceKeys.TutorialStage);

    /// <summary>Chooses what to press each frame and presses it after a seeded reaction time.</summary>
    private sealed class Walker
    {
        private readonly World _world;
        private readonly GameRandom _random;
        private readonly int _seed;
        private Scene? _scene;
        private AutoPlayer? _player;
        private Vector2? _aim;
        private double _pressAt;

        public Walker(World world, int seed)
        {
            _world = world;
            _seed = seed;
            // A source of its own, apart from the battle's and the auto-player's.
            _random = new GameRandom(unchecked(AutoPlayer.OwnSeed(seed) + 77));
        }

        public List<TutorialPress> Pressed { get; } = new();

        public int CardPresses => _cardPresses + (_player?.Presses.Count(p => !p.Missed) ?? 0);
        private int _cardPresses;

        public void Step()
        {
            if (_world.ActiveScene != _scene)
            {
                _scene = _world.ActiveScene;
                _aim = null;
                _cardPresses += _player?.Presses.Count(p => !p.Missed) ?? 0;
                // The tutorial battle is played by its guide's lessons alone; other battles by the auto-player.
                bool battle = _world.FindComponent<EventList>() is not null;
                _player = battle && _world.FindComponent<TrainingCanvas>() is null ? new AutoPlayer(_world, SimStrategy.Cheapest, _seed) : null;
            }

            // A notice stands above a lesson: a player closes it before anything else.
            var guided = NoticePoint() ?? GuidedPoint();
            if (guided is null && ContinuePoint() is { } next) guided = next;
            if (guided is null)
            {
                _aim = null;
                _player?.Step();
                return;
            }
            if (_aim is not { } aim || Vector2.Distance(aim, guided.Value) > 1f)
            {
                _aim = guided;
                _pressAt = _world.Time + ReactionMin + (ReactionMax - ReactionMin) * _random.NextFloat();
                return;
            }
            if (_world.Time < _pressAt || _world.Ui.HitTest(aim) is not { } button) return;
            _world.Ui.Tap(aim);
            Pressed.Add(new TutorialPress(_world.Scenes.ActiveSceneName, _world.Time, button.Entity.Name));
            _aim = null;
        }

        /// <summary>Where a guide wants a press: on its hand, or on a pressable button of what it lifted.</summary>
        private Vector2? GuidedPoint()
        {
            foreach (var guide in _world.FindComponents<IGuide>())
            {
                if (guide is not Component { IsActiveAndEnabled: true }) continue;
                if (guide.PointingHand is { Exists: true, ActiveInHierarchy: true } hand)
                    return GuideMoves.PositionOf(hand);
                var choices = guide.GuideEntity.Children
                    .Where(c => c != guide.Dimmer && c != guide.PointingHand)
                    .SelectMany(c => c.SelfAndDescendants())
                    .Select(e => e.GetComponent<Button>())
                    .OfType<Button>()
                    .Where(b => b.IsActiveAndEnabled && b.Interactable)
                    .Select(b => _world.Ui.BoxOf(b.Entity))
                    .OfType<UiBox>()
                    .Select(box => box.Center)
                    .ToList();
                if (choices.Count == 0) continue;
                // The choice stays made while it can still be pressed; a new one is drawn otherwise.
                if (_aim is { } aim && choices.Contains(aim)) return aim;
                return choices[_random.Range(0, choices.Count)];
            }
            return null;
        }

        /// <summary>The continue button of a battle's result panel once it shows.</summary>
        /// <summary>The close button of an open too-few-diamonds notice, or null.</summary>
        private Vector2? NoticePoint()
        {
            foreach (var notice in _world.FindComponents<Lanekeep.Game.Shop.ConfirmPurchase>())
                if (notice._panelConfirm is { ActiveInHierarchy: true } && notice._buttonCansel is { IsActiveAndEnabled: true } close
                    && _world.Ui.BoxOf(close.Entity) is { } box)
                    return box.Center;
            return null;
        }

        private Vector2? ContinuePoint()
        {
            foreach (var panel in _world.FindComponents<UIFinalButtoms>())
            {
                var button = panel.Entity.SelfAndDescendants().FirstOrDefault(e => e.Name == "Continue")?.GetComponent<Button>();
                if (button is { IsActiveAndEnabled: true } && _world.Ui.BoxOf(button.Entity) is { } box) return box.Center;
            }
            return null;
        }
    }

}

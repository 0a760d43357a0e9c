using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow.Screens;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Sim;

/// <summary>
/// Chooses what to press each frame and presses it after a seeded reaction time: whatever a guide's
/// hand points at; when a guide has lifted something without pointing (the card menu) one of its
/// pressable buttons; in a battle with no hand shown the auto-player's cards (the tutorial battle is
/// played by its lessons); a decided battle's continue button.
/// A walker that presses wrong things (a chance above 0) does, at each of those steps, with that
/// chance, something else instead: any pressable control on screen, Esc, another key, a double press
/// or a press on a button that refuses it; and when nothing asks for a press it finds its own way on
/// (a panel's way on, the way back to the menu).
/// </summary>
internal sealed class TutorialWalker
{
    /// <summary>How often a wrong-pressing player glances at a battle no lesson asks anything of, in seconds.</summary>
    public const double GlanceMin = 1, GlanceMax = 3;

    // A way on for a player the guides leave alone, most wanted first; in a battle only a panel's.
    private static readonly string[] WaysOn = { "Continue", "Resume", "Close", "Done", "Menu", "Back" };
    private static readonly string[] BattleWaysOn = { "Continue", "Resume", "Close" };

    private static readonly Key[] OtherKeys =
    {
        Key.Q, Key.Tab, Key.Enter, Key.Space, Key.Backspace, Key.L, Key.P, Key.S, Key.B, Key.H,
        Key.D0, Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9,
    };

    private readonly World _world;
    private readonly GameRandom _random;
    private readonly int _seed;
    private readonly double _wrongChance;
    private Scene? _scene;
    private AutoPlayer? _player;
    private Vector2? _aim;
    private double _pressAt, _glanceAt;
    private Key? _held;
    private Vector2? _againNextFrame;

    public TutorialWalker(World world, int seed, double wrongChance)
    {
        _world = world;
        _seed = seed;
        _wrongChance = wrongChance;
        // A source of its own, apart from the battle's and the auto-player's.
        _random = new GameRandom(unchecked(AutoPlayer.OwnSeed(seed) + 77));
    }

    public List<TutorialPress> Pressed { get; } = new();

    public int CardPresses => _cardPresses + (_player?.Presses.Count(p => !p.Missed) ?? 0);
    private int _cardPresses;

    public int WrongPresses { get; private set; }

    /// <summary>The game time of the last press that a control took (or a card the auto-player pressed).</summary>
    public double LastTakenPress { get; private set; }

    private bool Wrong => _wrongChance > 0;

    public void Step()
    {
        ReleaseHeldKey();
        if (_againNextFrame is { } again)
        {
            _againNextFrame = null;
            TapAt(again);
        }
        if (_world.ActiveScene != _scene)
        {
            _scene = _world.ActiveScene;
            _aim = null;
            _cardPresses += _player?.Presses.Count(p => !p.Missed) ?? 0;
            // The tutorial battle is played by its guide's lessons alone; other battles by the auto-player.
            _player = InBattle && _world.FindComponent<TrainingCanvas>() is null ? new AutoPlayer(_world, SimStrategy.Cheapest, _seed) : null;
            if (_player is not null) _player.Pressed = p => { if (!p.Missed) LastTakenPress = _world.Time; };
            if (Wrong) _glanceAt = _world.Time + Between(GlanceMin, GlanceMax);
        }

        // A notice stands above a lesson: a player closes it before anything else.
        var guided = NoticePoint() ?? GuidedPoint() ?? ContinuePoint() ?? (Wrong ? OwnWayOn() : null);
        if (guided is null)
        {
            _aim = null;
            if (Wrong && InBattle && _world.Time >= _glanceAt)
            {
                _glanceAt = _world.Time + Between(GlanceMin, GlanceMax);
                if (_random.NextFloat() < _wrongChance)
                {
                    PressWrong(null);
                    return;
                }
            }
            _player?.Step();
            return;
        }
        if (_aim is not { } aim || Vector2.Distance(aim, guided.Value) > 1f)
        {
            _aim = guided;
            _pressAt = ReactionFrom(_world.Time);
            return;
        }
        if (_world.Time < _pressAt) return;
        if (Wrong && _random.NextFloat() < _wrongChance)
        {
            PressWrong(aim);
            _pressAt = ReactionFrom(_world.Time);
            return;
        }
        if (_world.Ui.HitTest(aim) is not { } button)
        {
            // Not pressable yet: a wrong-pressing player tries again after another look.
            if (Wrong) _pressAt = ReactionFrom(_world.Time);
            return;
        }
        TapAt(aim);
        Pressed.Add(new TutorialPress(_world.Scenes.ActiveSceneName, _world.Time, button.Entity.Name));
        _aim = null;
    }

    private bool InBattle => _world.FindComponent<EventList>() is not null;

    private double ReactionFrom(double now) => now + TutorialWalk.ReactionMin + (TutorialWalk.ReactionMax - TutorialWalk.ReactionMin) * _random.NextFloat();

    private double Between(double min, double max) => min + (max - min) * _random.NextFloat();

    /// <summary>A tap, noted as taken when a control takes it.</summary>
    private void TapAt(Vector2 point)
    {
        if (_world.Ui.HitTest(point) is not null) LastTakenPress = _world.Time;
        _world.Ui.Tap(point);
    }

    /// <summary>Something other than what the lesson asks for.</summary>
    private void PressWrong(Vector2? asked)
    {
        WrongPresses++;
        float kind = _random.NextFloat();
        if (kind < 0.45f)
        {
            if (Pick(ScreenControls.Pressable(_world).Where(c => c.Name != "Quit").ToList()) is { } any) TapAt(any.At);
        }
        else if (kind < 0.55f) PressKey(Key.Escape);
        else if (kind < 0.70f) PressKey(OtherKeys[_random.Range(0, OtherKeys.Length)]);
        else if (kind < 0.85f)
        {
            // Two taps in one frame, now and then a third in the next.
            var at = asked ?? Pick(ScreenControls.Pressable(_world).Where(c => c.Name != "Quit").ToList())?.At;
            if (at is not { } point) return;
            TapAt(point);
            TapAt(point);
            if (_random.NextFloat() < 0.5f) _againNextFrame = point;
        }
        else if (Pick(ScreenControls.Refusing(_world)) is { } refusing) TapAt(refusing.At);
    }

    private ScreenControl? Pick(List<ScreenControl> controls) => controls.Count == 0 ? null : controls[_random.Range(0, controls.Count)];

    /// <summary>Down in this frame, up in the next: a key tap the game reads once.</summary>
    private void PressKey(Key key)
    {
        _world.Keyboard.Press(key);
        _held = key;
    }

    private void ReleaseHeldKey()
    {
        if (_held is not { } key) return;
        _world.Keyboard.Release(key);
        _held = null;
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

    /// <summary>The close button of an open too-few-diamonds notice, or null.</summary>
    private Vector2? NoticePoint()
    {
        foreach (var notice in _world.FindComponents<Lanekeep.Game.Shop.ConfirmPurchase>())
            if (notice._panelConfirm is { ActiveInHierarchy: true } && notice._buttonCansel is { IsActiveAndEnabled: true } close
                && _world.Ui.BoxOf(close.Entity) is { } box)
                return box.Center;
        return null;
    }

    /// <summary>The continue button of a battle's result panel once it shows.</summary>
    private Vector2? ContinuePoint()
    {
        foreach (var panel in _world.FindComponents<UIFinalButtoms>())
        {
            var button = panel.Entity.SelfAndDescendants().FirstOrDefault(e => e.Name == "Continue")?.GetComponent<Button>();
            if (button is { IsActiveAndEnabled: true } && _world.Ui.BoxOf(button.Entity) is { } box) return box.Center;
        }
        return null;
    }

    /// <summary>With no guide asking: a panel's way on, or the way back to the menu (battles play on by themselves).</summary>
    private Vector2? OwnWayOn()
    {
        var ways = InBattle ? BattleWaysOn : WaysOn;
        var named = ScreenControls.Named(_world, ways);
        foreach (var name in ways)
            if (named.FirstOrDefault(c => c.Name == name && _world.Ui.HitTest(c.At) == c.Button) is { Button: not null } way) return way.At;
        return null;
    }
}

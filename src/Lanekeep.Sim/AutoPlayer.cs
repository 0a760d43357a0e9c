using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Sim;

/// <summary>One press the auto-player made: when it saw the card ready, the reaction it drew, and whether the press missed.</summary>
public readonly record struct AutoPress(string Card, double SeenAt, double Reaction, bool Missed);

/// <summary>
/// Plays the card row the way a person would: it watches for a ready card, picks one by its strategy,
/// and presses it through the UI after a reaction delay; now and then the press goes astray.
/// Its draws come from a random source of its own, so the battle's own random sequence is the one the
/// game draws whatever the auto-player does.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>The shortest and longest wait between seeing a ready card and pressing it, in seconds.</summary>
    public const double ReactionMin = 0.2, ReactionMax = 1.2;

    /// <summary>The share of presses that miss their card.</summary>
    public const double MissChance = 0.1;

    private readonly World _world;
    private readonly SimStrategy _strategy;
    private readonly List<UIPlayerParams> _cards;
    private readonly GameRandom _random;
    private readonly List<AutoPress> _presses = new();
    private readonly List<IGuide> _guides;
    private UIPlayerParams? _aim;
    private Vector2? _handAim;
    private double _seenAt, _reaction;

    public AutoPlayer(World world, SimStrategy strategy, int seed)
    {
        _world = world;
        _strategy = strategy;
        _cards = world.FindComponents<UIPlayerParams>().ToList();
        // The tutorial battle's guides; none in the other battles.
        _guides = world.FindComponents<IGuide>().ToList();
        _random = new GameRandom(OwnSeed(seed));
    }

    /// <summary>Told of every press as it is made, the missed ones too (a recording takes them here).</summary>
    public Action<AutoPress>? Pressed { get; set; }

    /// <summary>Every press so far, the missed ones too, in order.</summary>
    public IReadOnlyList<AutoPress> Presses => _presses;

    /// <summary>
    /// The auto-player's seed, kept apart from the battle's: the same number would give both sources
    /// the same sequence of draws.
    /// </summary>
    public static int OwnSeed(int seed) => unchecked(seed * -1640531535 + 0x5EED);

    /// <summary>Called once before each frame.</summary>
    public void Step()
    {
        if (_strategy == SimStrategy.Idle) return;
        // A lesson freezes the battle until its control is pressed: a player presses what the hand points at.
        if (GuideHand() is { } hand)
        {
            _aim = null;
            if (_handAim is not { } aim || Vector2.Distance(aim, hand) > 1f)
            {
                _handAim = hand;
                _seenAt = _world.Time;
                _reaction = ReactionMin + (ReactionMax - ReactionMin) * _random.NextFloat();
                return;
            }
            if (_world.Time < _seenAt + _reaction || _world.Ui.HitTest(hand) is not { } button) return;
            _handAim = null;
            var guided = new AutoPress(button.Entity.Name, _seenAt, _reaction, Missed: false);
            _presses.Add(guided);
            Pressed?.Invoke(guided);
            _world.Ui.Tap(hand);
            return;
        }
        _handAim = null;
        if (_aim is null)
        {
            _aim = Pick();
            if (_aim is null) return;
            _seenAt = _world.Time;
            _reaction = ReactionMin + (ReactionMax - ReactionMin) * _random.NextFloat();
            return;
        }
        if (_world.Time < _seenAt + _reaction) return;

        var card = _aim;
        _aim = null;
        bool missed = _random.NextFloat() < MissChance;
        var press = new AutoPress(card.Entity.Name, _seenAt, _reaction, missed);
        _presses.Add(press);
        Pressed?.Invoke(press);
        // The card may have gone out of reach while the hand was on its way; the press lands all the same.
        if (!missed && card.Exists && _world.Ui.BoxOf(card.Entity) is UiBox box) _world.Ui.Tap(box.Center);
    }

    private Vector2? GuideHand()
    {
        foreach (var guide in _guides)
            if (guide is Component { IsActiveAndEnabled: true } && guide.PointingHand is { Exists: true, ActiveInHierarchy: true } hand)
                return GuideMoves.PositionOf(hand);
        return null;
    }

    /// <summary>
    /// The ready card to press: the cheapest (the dearest for the strongest strategy), the lowest entity
    /// number among equals. One pass without sorting: it is asked before every frame.
    /// </summary>
    private UIPlayerParams? Pick()
    {
        UIPlayerParams? best = null;
        bool dearest = _strategy == SimStrategy.Strongest;
        foreach (var c in _cards)
        {
            if (!(c.Exists && c.Entity.ActiveInHierarchy && c.GetComponent<Button>() is { Enabled: true, Interactable: true })) continue;
            if (_strategy == SimStrategy.Units && c.playerMobNumber <= 0) continue;
            if (best is null || Before(c, best, dearest)) best = c;
        }
        return best;
    }

    private static bool Before(UIPlayerParams a, UIPlayerParams b, bool dearest)
    {
        if (a.Cost != b.Cost) return dearest ? a.Cost > b.Cost : a.Cost < b.Cost;
        return a.Entity.Id < b.Entity.Id;
    }
}

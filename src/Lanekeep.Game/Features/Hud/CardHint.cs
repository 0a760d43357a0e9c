using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;

namespace Lanekeep.Game.Features.Hud;

/// <summary>
/// One line above the card row saying what a card does and costs, while the pointer rests on that
/// card (a hover with the mouse, a long press on a touch screen): its unit, strike, heal, bomb, comet,
/// ward, or the next tower level and what it unlocks. Locked and cooling cards explain themselves too.
/// </summary>
public sealed class CardHint : Component
{
    /// <summary>How long the pointer rests on a card before its line shows.</summary>
    public const double RestSeconds = 0.35;

    /// <summary>The cards, each with what it is: a unit slot 1 to 4, or a tower card's key word.</summary>
    public readonly List<(Entity Card, string Kind)> Cards = new();

    /// <summary>The line's holder (shown while a hint stands) and its label.</summary>
    public Entity? Holder;
    public TextLabel? Label;

    private Entity? _resting;
    private double _since;
    private bool _decided, _paused;

    protected override void OnFirstFrame()
    {
        EventList.WinEvent.Add(this, Decided);
        EventList.LoseEvent.Add(this, Decided);
        EventList.PauseGame.Add(this, Paused);
    }

    /// <summary>A decided battle, and a paused one, have their panel up: no hint beneath it.</summary>
    public void Decided() => _decided = true;

    public void Paused() => _paused = !_paused;

    protected override void OnFrameStep()
    {
        if (_decided || _paused)
        {
            _resting = null;
            if (Holder is { ActiveSelf: true }) Holder.SetActive(false);
            return;
        }
        var pointer = World.Ui.PointerPosition;
        Entity? under = null;
        string kind = "";
        // The cards' own layout, not the whole screen's draw list, their row's laid out once: this runs every frame.
        var row = default(UiSystem.ParentKept);
        foreach (var (card, k) in Cards)
            if (card.ActiveInHierarchy && World.Ui.ScreenBoxOf(card, ref row) is { } box && box.Contains(pointer))
            {
                under = card;
                kind = k;
                break;
            }
        if (under != _resting)
        {
            _resting = under;
            _since = World.Time;
        }
        bool show = under is not null && World.Time - _since >= RestSeconds;
        if (show && Label is not null) Label.Text = CachedLine(under!, kind);
        if (Holder is not null && Holder.ActiveSelf != show) Holder.SetActive(show);
    }

    // The line is made again only when something it says may have changed: a resting pointer asks every frame.
    private (Entity Card, string Kind, int Cost, int Timer, int Level, Entity? Template, int Health, int Attack, string? Title) _lineFor;
    private string? _line;

    private string CachedLine(Entity card, string kind)
    {
        var p = card.GetComponent<UIPlayerParams>();
        var template = p is null ? null : UnitTemplate(p);
        var mob = template?.GetComponent<CreateMob>();
        // Figures by their bits: the text tells -0 from 0.
        var key = (card, kind, p?.Cost ?? 0, Bits(p?._timer), CreateMob._playerLevel, template, Bits(mob?._health), Bits(mob?._attack),
            template?.GetComponentInChildren<UnitCaption>()?.Title);
        if (_line is null || key != _lineFor)
        {
            _lineFor = key;
            _line = Line(card, kind);
        }
        return _line;
    }

    private static int Bits(float? v) => v is { } f ? BitConverter.SingleToInt32Bits(f) : 0;

    /// <summary>The hint of a card.</summary>
    public string Line(Entity card, string kind)
    {
        var p = card.GetComponent<UIPlayerParams>();
        string cost = p is null ? "" : Price(p.Cost, p._timer);
        switch (kind)
        {
            case "strike": return "Strike: lightning on the enemy nearest your tower" + cost;
            case "heal": return "Heal: mends your tower" + cost;
            case "bomb": return Gated(1, "Bomb: blasts every enemy near your tower") + cost;
            case "finisher": return Gated(2, "Comet: a heavy strike from the sky") + cost;
            case "ward": return Gated(3, "Ward: guards your tower, hitting enemies for five seconds") + cost;
            case "levelup": return LevelUp() + cost;
        }
        if (p is null) return "";
        var template = UnitTemplate(p);
        var mob = template?.GetComponent<CreateMob>();
        string name = template?.GetComponentInChildren<UnitCaption>()?.Title is { Length: > 0 } t ? t : "Unit";
        string stats = mob is null ? "" : $" ({Num(mob._health)} health, {Num(mob._attack)} attack)";
        return $"{name}: sends a fighter down the lane{stats}" + cost;
    }

    private static string Gated(int level, string text) =>
        CreateMob._playerLevel >= level ? text : $"{text}; opens at tower level {level}";

    private static string LevelUp()
    {
        int next = CreateMob._playerLevel + 1;
        return next switch
        {
            1 => "Tower level 1: opens the bomb",
            2 => "Tower level 2: opens the comet",
            3 => "Tower level 3: opens the ward and pays more coins",
            _ => "Tower level: your tower is at its highest",
        };
    }

    private Entity? UnitTemplate(UIPlayerParams p)
    {
        int unit = p.playerMobNumber is >= 1 and <= 4 ? MobsSpawner.UnitNumberOfSlot(World, p.playerMobNumber - 1) : 1;
        var list = p._mobsList?._goodMobList;
        return list is not null && unit >= 1 && unit <= list.Count ? list[unit - 1] : null;
    }

    private static string Price(int cost, float cooldown) =>
        $" · {cost} coins" + (cooldown > 0 ? $", ready again in {Num(cooldown)} s" : "");

    private static string Num(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}

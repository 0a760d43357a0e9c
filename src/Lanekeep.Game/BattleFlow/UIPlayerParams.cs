using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.BattleFlow;

/// <summary>
/// A battle card. A press charges the price and starts the cooldown; the eight-segment ring vanishes
/// one segment per eighth of it while fading red to green, and the card is ready again in the last
/// eighth if the coins and the tower level allow. Unit cards (1..4) take price, cooldown and picture
/// from the unit in their slot; fixed cards (0) have their own.
/// Children: 2 the picture (its child 0 the class icon), 3 the cover (its child 0 the ring of 8 segments).
/// </summary>
public class UIPlayerParams : Component
{
    public MobsList? _mobsList;
    public int playerMobNumber;
    public int Cost;
    public float _timer;
    public Sprite? spritePlayer;
    public int level;
    public Entity? CostObject;
    public float _activeTimer;
    public bool isPauseGame;

    /// <summary>The tutorial battle, fought before any purchase, fields its four units bought or not.</summary>
    public bool FieldsUnbought;

    /// <summary>The lock shown over a unit card whose unit was never bought; optional.</summary>
    public Entity? LockMark;

    /// <summary>The unit of this slot card was never bought: the card stays covered and refuses every press.</summary>
    public bool IsUnitLocked { get; private set; }

    public static readonly ColorRgba RingStart = new(1f, 0.49411765f, 0.46666667f, 1f);
    public static readonly ColorRgba RingEnd = new(0.5019608f, 1f, 0.46666667f, 1f);

    // Asked for every fixed step by every card.
    private Button? _button;
    private Button? Button => KeptComponent(ref _button);
    private Entity? Child(int i) => i < Entity.ChildCount ? Entity.GetChild(i) : null;
    private Entity? Cover => Child(3);
    private Entity? Ring => Cover is { ChildCount: > 0 } c ? c.GetChild(0) : null;

    protected override void OnActivated()
    {
        if (playerMobNumber != 0)
        {
            bool slotCard = playerMobNumber is >= 1 and <= 4;
            int unit = slotCard ? UnitOfCard(playerMobNumber) : 1;
            IsUnitLocked = slotCard && !FieldsUnbought && !IsBought(unit);
            // Cards outside 1..4 show the icon of the unit in slot 4.
            ShowClassIcon(slotCard ? unit : UnitOfCard(4));
            var template = Template(unit);
            if (template is not null)
            {
                spritePlayer = UnitPicture(template);
                var mob = template.GetComponent<CreateMob>();
                if (mob is not null)
                {
                    _timer = mob._timer;
                    Cost = mob._cost;
                }
            }
        }
        _activeTimer = _timer;
        LockMark?.SetActive(IsUnitLocked);
        if (Child(2)?.GetComponent<Image>() is { } picture) picture.OverrideSprite = spritePlayer;
        if (CostObject?.GetComponent<TextLabel>() is { } label) label.Text = Cost.ToString(CultureInfo.InvariantCulture);
        TimerUpdate();
        EventList.PauseGame.Add(this, PauseGame);
    }

    /// <summary>The unit of card k: "Slot{k}", or k itself when unassigned (or, never written by the game, out of range).</summary>
    private int UnitOfCard(int k) => MobsSpawner.UnitNumberOfSlot(World, k - 1);

    /// <summary>Bought at least once: any stored level but 0, as the shop and the card screen count it.</summary>
    private bool IsBought(int unit) => PreferenceKeys.UnitLevel(unit) is { } key && World.Prefs.GetFloat(key) != 0;

    private Entity? Template(int unit)
    {
        var list = _mobsList?._goodMobList;
        return list is not null && unit >= 1 && unit <= list.Count ? list[unit - 1] : null;
    }

    /// <summary>The sprite of the renderer on the template's child 0's child 1.</summary>
    public static Sprite? UnitPicture(Entity template)
    {
        if (template.ChildCount == 0) return null;
        var body = template.GetChild(0);
        return body.ChildCount > 1 ? body.GetChild(1).GetComponent<SpriteRenderer>()?.Sprite : null;
    }

    /// <summary>Puts the class icon of the card's unit on child 2's child 0.</summary>
    public void IconMobParamsUpdate() =>
        ShowClassIcon(playerMobNumber is >= 1 and <= 4 ? UnitOfCard(playerMobNumber) : UnitOfCard(4));

    private void ShowClassIcon(int unit)
    {
        var template = Template(unit);
        var holder = Child(2);
        if (template is null || holder is null || holder.ChildCount == 0) return;
        if (holder.GetChild(0).GetComponent<Image>() is { } icon)
        {
            icon.PreserveAspect = true;
            icon.OverrideSprite = template.GetComponent<CreateMob>()?.ClassImage;
        }
    }

    public void PauseGame() => isPauseGame = !isPauseGame;

    /// <summary>The purchase step: charge, cover, restart the cooldown, fade the cover, block presses.</summary>
    public void TimerUpdate()
    {
        var prefs = World.Prefs;
        prefs.SetInt(PreferenceKeys.Coins, prefs.GetInt(PreferenceKeys.Coins) - Cost);
        Cover?.SetActive(true);
        _activeTimer = _timer;
        if (Cover?.GetComponent<Image>() is { } coverImage)
        {
            // Spare tweens: every purchase fades the cover and the eight ring segments.
            var tweens = World.Tweens;
            tweens.RentSequence(coverImage.Entity)
                .Append(tweens.RentFade(coverImage, new ColorRgba(1, 1, 1, 1), 0.1f))
                .Append(tweens.RentFade(coverImage, new ColorRgba(1, 1, 1, 0.39215687f), _timer));
        }
        if (Button is { } b) b.Interactable = false;
    }

    protected override void OnFixedStep()
    {
        var button = Button;
        if (IsUnitLocked)
        {
            if (button is not null) button.Interactable = false;
            Cover?.SetActive(true);
            Ring?.SetActive(false);
            return;
        }
        if (isPauseGame)
        {
            if (button is not null) button.Interactable = false;
            return;
        }
        int coins = World.Prefs.GetInt(PreferenceKeys.Coins);
        if (_activeTimer > 0)
        {
            var ring = Ring;
            if (_activeTimer == _timer && ring is not null)
            {
                for (int s = 0; s < 8 && s < ring.ChildCount; s++)
                {
                    var seg = ring.GetChild(s);
                    if (seg.GetComponent<Image>() is { } img)
                    {
                        img.Color = RingStart;
                        seg.SetActive(true);
                        World.Tweens.Add(World.Tweens.RentFade(img, RingEnd, _activeTimer));
                    }
                    else seg.SetActive(true);
                }
            }
            if (Cover is { ActiveSelf: false } && ring is not null) ring.SetActive(true);
            _activeTimer -= World.FixedStepSeconds;
            float t = _activeTimer;
            float e = _timer * 0.125f;
            int segment = t >= 7 * e ? 0 : t >= 6 * e ? 1 : t >= 5 * e ? 2 : t >= 4 * e ? 3 : t >= 3 * e ? 4 : t >= 2 * e ? 5 : t >= e ? 6 : t >= 0 ? 7 : -1;
            if (segment >= 0)
            {
                if (ring is not null && segment < ring.ChildCount) ring.GetChild(segment).SetActive(false);
                if (segment == 7 && coins >= Cost) Readiness(button);
            }
        }
        else if (coins < Cost)
        {
            if (button is not null) button.Interactable = false;
            Cover?.SetActive(true);
        }
        else
        {
            Readiness(button);
        }
    }

    private void Readiness(Button? button)
    {
        if (level > CreateMob._playerLevel)
        {
            if (button is not null) button.Interactable = false;
            return;
        }
        if (button is not null) button.Interactable = true;
        Cover?.SetActive(false);
    }
}

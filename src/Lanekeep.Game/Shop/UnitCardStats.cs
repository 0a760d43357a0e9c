/*
 * Polls the slot's level each frame and rewrites the card's labels from it, so a purchase shows up
 * without any event. The level source is looked up once, on the first frame, and the labels are
 * optional.
 */
using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Content.Balance;

namespace Lanekeep.Game.Shop;

/// <summary>
/// Keeps a unit card's battle figures in step with its shop level, by the battle's own upgrade rule.
/// Also names the purchase: unlock while locked, upgrade after.
/// </summary>
public sealed class UnitCardStats : Component
{
    public const string UnlockCaption = "Unlock";
    public const string UpgradeCaption = "Upgrade";

    public ShopSlot Slot;
    public float BaseAttack;
    public float BaseHealth;
    public TextLabel? Attack;
    public TextLabel? Health;
    public TextLabel? Caption;
    public TextLabel? Summary;
    public Entity? Lock;

    private LevelUpItems? _levels;

    protected override void OnFirstFrame() => _levels = FindComponent<LevelUpItems>();

    protected override void OnFrameStep()
    {
        // Without a level source the card keeps whatever text it already had.
        if (_levels is null) return;
        float level = _levels.LevelOf(Slot);
        var bonus = ShopLevels.Bonus(level);
        // Base plus bonus, so a base of 10 with a bonus of 4 shows 14. Invariant culture keeps the
        // decimal separator the same on every system.
        string attack = (BaseAttack + bonus.Attack).ToString(CultureInfo.InvariantCulture);
        string health = (BaseHealth + bonus.Health).ToString(CultureInfo.InvariantCulture);
        if (Attack is not null) Attack.Text = attack;
        if (Health is not null) Health.Text = health;
        // A missing Lock counts as unlocked. The caption follows this object, while the summary
        // follows the level.
        bool locked = Lock is { ActiveSelf: true };
        if (Caption is not null) Caption.Text = locked ? UnlockCaption : UpgradeCaption;
        if (Summary is not null)
            Summary.Text = level == 0
                ? "Not yet in your army. Unlock it to take it into battle."
                : $"Level {ShopText.Number(level)}: in battle {attack} attack and {health} health. Each upgrade adds {ShopText.Number(GameBalance.Current.UpgradeAttack)} and {ShopText.Number(GameBalance.Current.UpgradeHealth)}.";
    }
}

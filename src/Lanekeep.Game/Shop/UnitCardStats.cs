using System.Globalization;
using Lanekeep.Engine;

namespace Lanekeep.Game.Shop;

/// <summary>
/// Keeps a unit card's battle figures in step with its shop level: every level above the first adds
/// 2 attack and 10 health, as in battle. Also names the purchase: unlock while locked, upgrade after.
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
        if (_levels is null) return;
        float level = _levels.LevelOf(Slot);
        float bonus = ShopLevels.BattleBonus(level);
        string attack = (BaseAttack + 2 * bonus).ToString(CultureInfo.InvariantCulture);
        string health = (BaseHealth + 10 * bonus).ToString(CultureInfo.InvariantCulture);
        if (Attack is not null) Attack.Text = attack;
        if (Health is not null) Health.Text = health;
        bool locked = Lock is { ActiveSelf: true };
        if (Caption is not null) Caption.Text = locked ? UnlockCaption : UpgradeCaption;
        if (Summary is not null)
            Summary.Text = level == 0
                ? "Not yet in your army. Unlock it to take it into battle."
                : $"Level {ShopText.Number(level)}: in battle {attack} attack and {health} health. Each upgrade adds 2 and 10.";
    }
}

using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Shop;

/// <summary>One unit in the army overview: its level and, when owned, its battle figures.</summary>
public sealed class ArmyEntry : Component
{
    public ShopSlot Slot;
    public float BaseAttack, BaseHealth;
    public TextLabel? Level, Figures;

    protected override void OnActivated()
    {
        float level = World.Prefs.GetFloat(Slot.LevelKey);
        var bonus = ShopLevels.Bonus(level);
        if (Level is not null) Level.Text = level == 0 ? "not yet bought" : "Level " + ShopText.Number(level);
        if (Figures is not null) Figures.Text = level == 0 ? "" : $"{BaseAttack + bonus.Attack} atk · {BaseHealth + bonus.Health} hp";
    }
}

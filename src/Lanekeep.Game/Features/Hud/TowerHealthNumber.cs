using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.Features.Hud;

/// <summary>A tower's health as a number beside its bar: "730 / 1000" (a fallen tower shows 0).</summary>
public class TowerHealthNumber : Component
{
    public UIHPBarTower? Tower;
    private int _shown = int.MinValue;

    protected override void OnFrameStep()
    {
        if (Tower is null || GetComponent<TextLabel>() is not { } label) return;
        int hp = Math.Max(0, Tower.HP);
        if (hp == _shown) return;
        _shown = hp;
        label.Text = Text(hp, Tower.MaxHP);
    }

    public static string Text(int health, float maxHealth) =>
        Math.Max(0, health).ToString(CultureInfo.InvariantCulture) + " / " + ((int)maxHealth).ToString(CultureInfo.InvariantCulture);
}

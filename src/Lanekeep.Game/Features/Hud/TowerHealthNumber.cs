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
    private TextLabel? _label;

    protected override void OnFrameStep()
    {
        if (Tower is null || KeptComponent(ref _label) is not { } label) return;
        int hp = Math.Max(0, Tower.HP);
        if (hp == _shown) return;
        _shown = hp;
        label.Text = Text(hp, Tower.MaxHP);
    }

    public static string Text(int health, float maxHealth)
    {
        // Made afresh on every hit of a besieged tower: one string, not three.
        Span<char> shown = stackalloc char[48];
        int at = 0;
        Math.Max(0, health).TryFormat(shown, out int written, provider: CultureInfo.InvariantCulture);
        at += written;
        " / ".AsSpan().CopyTo(shown[at..]);
        at += 3;
        ((int)maxHealth).TryFormat(shown[at..], out written, provider: CultureInfo.InvariantCulture);
        return new string(shown[..(at + written)]);
    }
}

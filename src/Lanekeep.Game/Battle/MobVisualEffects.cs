using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Battle;

/// <summary>
/// A unit's overlay: a health bar that follows it and a number that pops up over it on every change
/// of health, red with the damage taken, green with the health gained.
/// </summary>
public class MobVisualEffects : Component
{
    private static readonly ColorRgba DamageColor = new(1, 0, 0, 1);
    private static readonly ColorRgba HealColor = new(0, 1, 0, 1);

    /// <summary>Overlay template: a world canvas; child 0 carries the bar's slider, child 1 the number's label.</summary>
    public Entity? _CanvasEffects;
    public Slider? _mobHPBar;
    public Entity? _mobDamage;

    /// <summary>The unit's full health; the bar shows health as a fraction of it.</summary>
    public float _startMobHP = 1;

    /// <summary>The health last shown (0 meaning none yet); while a report is handled, the change shown.</summary>
    public float _damagePoints;

    /// <summary>Makes the overlay under the unit; <paramref name="startHP"/> is the unit's full health.</summary>
    public void SpawnHPBar(float startHP)
    {
        _startMobHP = startHP;
        if (_CanvasEffects is null) return;
        var overlay = Copy(_CanvasEffects, Entity);
        var canvas = overlay.GetComponent<Canvas>();
        if (canvas is not null) canvas.DrawnByWorldCamera = true;
        if (overlay.ChildCount > 0) _mobHPBar = overlay.GetChild(0).GetComponent<Slider>();
        if (overlay.ChildCount > 1) _mobDamage = overlay.GetChild(1);
        if (_mobHPBar is not null) _mobHPBar.Entity.LocalScale *= 2;
    }

    protected override void OnFrameStep()
    {
        if (_mobHPBar is { Exists: true }) _mobHPBar.Entity.Position = Position + new Vector3(0, 1, 0) * 2f;
    }

    /// <summary>Shows the new health <paramref name="HP"/> and pops up the change from the health last shown.</summary>
    public void HPBarUpdate(float HP)
    {
        // A health of exactly 0 counts as "nothing shown yet": the next change is measured from full health.
        float previous = _damagePoints;
        if (previous == 0) previous = _startMobHP;
        _damagePoints = previous - HP;
        if (_mobHPBar is not null) _mobHPBar.Value = 1 / _startMobHP * HP;
        DamageEffect((int)_damagePoints);
        _damagePoints = HP;
    }

    /// <summary>Pops the number up from the unit; a change of 0 keeps the previous text and colour.</summary>
    public void DamageEffect(int damage)
    {
        if (!Entity.Exists || _mobDamage is null) return;
        var tweens = World.Tweens;
        tweens.Add(tweens.RentScale(_mobDamage, Vector3.Zero, 0.01f));
        _mobDamage.Position = Position;

        var label = _mobDamage.GetComponent<TextLabel>();
        if (label is not null)
        {
            if (damage > 0)
            {
                label.Color = DamageColor;
                label.Text = PopUpNumbers.Text(damage);
            }
            else if (damage < 0)
            {
                label.Color = HealColor;
                label.Text = PopUpNumbers.Text(-damage);
            }
        }

        // Spare tweens: a busy lane pops up numbers many times a second.
        tweens.RentSequence(_mobDamage)
            .Append(tweens.RentScale(_mobDamage, Vector3.One, 0.1f))
            .Append(tweens.RentJump(_mobDamage, Position + new Vector3(0, 1, 0) * 2f, 1f, 1, 1f))
            .Append(tweens.RentScale(_mobDamage, Vector3.Zero, 0.1f));
    }
}

using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Battle;

/// <summary>
/// A tower's health: lowered by its side's tower-hit event, shown on the tower's bar with a shake of
/// the tower picture (child 1 of the bar's parent); at 0 or below it ends the battle.
/// </summary>
public class UIHPBarTower : Component, IHashedState
{
    public enum Tower
    {
        Player = 0,
        Evil = 1,
    }

    public Tower tower;

    /// <summary>Current health; the scene gives the starting health. May go below 0.</summary>
    public int HP;

    /// <summary>The tower's health bar, carrying a slider.</summary>
    public Entity? CanvasHPBar;

    /// <summary>The starting health, the upper bound for heals.</summary>
    public float MaxHP;

    /// <summary>A floating bar made on demand by <see cref="HPBarUpdate"/> and <see cref="UpdateHPBar"/>.</summary>
    public Entity? HPBar;

    /// <summary>The picture's size at rest: every shake swings about it and settles on it.</summary>
    private static Vector3 RestScale => Vector3.One;

    protected override void OnActivated()
    {
        MaxHP = HP;
        HPBar = null;
        // The label shows the starting health only.
        var label = GetComponent<TextLabel>();
        if (label is not null) label.Text = HP.ToString(CultureInfo.InvariantCulture);

        if (tower == Tower.Player) EventList.PlayerTowerHPBar.Add(this, HPBarUpdateVer2);
        else if (tower == Tower.Evil) EventList.EvilTowerHPBar.Add(this, HPBarUpdateVer2);
    }

    /// <summary>Subtracts <paramref name="damage"/> (negative heals, up to the starting health) and ends the battle at 0 or below.</summary>
    public void HPBarUpdateVer2(int damage)
    {
        HP -= damage;
        var slider = CanvasHPBar?.GetComponent<Slider>();
        if (slider is not null)
        {
            if (HP > MaxHP) HP = (int)MaxHP;
            slider.Value = HP / MaxHP;
        }

        var picture = TowerPicture();
        if (picture is not null)
        {
            // A shake starts from where the running one has got to, so stacked shakes would drift
            // the picture far from its size (even mirror it): restart from rest instead. The shake is
            // the picture's only tween, so it is stopped by its target.
            var tweens = World.Tweens;
            tweens.Kill(picture);
            picture.LocalScale = RestScale;
            tweens.RentSequence(picture)
                .Append(tweens.RentShakeScale(picture, 1f, strength: 1f, vibrato: 5, randomness: 90f, fadeOut: true))
                .Append(tweens.RentScale(picture, RestScale, 1f));
        }

        EndGame();
    }

    /// <summary>Raises the end event of this side whenever the health is 0 or less, again on every later hit.</summary>
    public void EndGame()
    {
        if (HP > 0) return;
        if (tower == Tower.Player) EventList.LoseEvent.Raise();
        else if (tower == Tower.Evil) EventList.WinEvent.Raise();
    }

    protected override void OnFixedStep()
    {
        // Settles the picture unless a tween of this entity (the picture itself, in most layouts) still runs.
        if (World.Tweens.IsTweening(Entity)) return;
        var picture = TowerPicture();
        if (picture is not null) picture.LocalScale = RestScale;
    }

    /// <summary>Subtracts without the heal bound and shows the health on a floating bar over the tower.</summary>
    public void HPBarUpdate(int damage)
    {
        HP -= damage;
        if (HPBar is not { Exists: true }) MakeFloatingBar();
        if (HPBar is { ChildCount: > 0 } bar && bar.GetChild(0).GetComponent<Slider>() is { } slider)
            slider.Value = HP / MaxHP;
        EndGame();
    }

    /// <summary>Places the floating bar 2 units over the tower and shows the health on the tower's bar.</summary>
    public void UpdateHPBar()
    {
        if (HPBar is not { Exists: true }) MakeFloatingBar();
        if (HPBar is { ChildCount: > 0 } bar) bar.GetChild(0).Position = Position + new Vector3(0, 1, 0) * 2f;
        if (CanvasHPBar is { ChildCount: > 0 } canvas && canvas.GetChild(0).GetComponent<Slider>() is { } slider)
            slider.Value = HP / MaxHP;
    }

    private void MakeFloatingBar()
    {
        if (CanvasHPBar is null) return;
        HPBar = Copy(CanvasHPBar, Entity);
        var canvas = HPBar.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.DrawnByWorldCamera = true;
            canvas.SortingOrder = 10;
        }
        if (HPBar.ChildCount > 0)
        {
            var bar = HPBar.GetChild(0);
            bar.Position = Position + new Vector3(0, 1, 0) * 2.2f;
            bar.LocalScale += new Vector3(1.2f, 0, 0);
        }
    }

    /// <summary>The tower's health belongs in the world's state hash.</summary>
    public void AddState(ref StateHash hash) => hash.Add(HP);

    private Entity? TowerPicture() =>
        CanvasHPBar?.Parent is { ChildCount: > 1 } parent ? parent.GetChild(1) : null;
}

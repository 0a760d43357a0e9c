namespace Lanekeep.Game.Battle;

/// <summary>A player's melee unit: a plain <see cref="CreateMob"/>.</summary>
public class TestPlayerMob : CreateMob
{
    protected override void OnActivated() => base.OnActivated();
}

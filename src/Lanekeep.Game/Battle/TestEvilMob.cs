namespace Lanekeep.Game.Battle;

/// <summary>An enemy melee unit: a plain <see cref="CreateMob"/>.</summary>
public class TestEvilMob : CreateMob
{
}

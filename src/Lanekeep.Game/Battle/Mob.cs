using System.Numerics;

namespace Lanekeep.Game.Battle;

/// <summary>The stat and movement operations every battle unit offers.</summary>
public interface Mob
{
    /// <summary>The unit's attack plus <paramref name="addAttackPoint"/>; changes nothing.</summary>
    float Attack(float addAttackPoint);

    /// <summary>The unit's health plus <paramref name="addHealthPoint"/>; changes nothing.</summary>
    float Health(float addHealthPoint);

    /// <summary>The unit's speed figure with <paramref name="addSpeedPoints"/> added in the unit's own way; changes nothing.</summary>
    float Speed(float addSpeedPoints);

    /// <summary>Sends the unit to a world position over <paramref name="time"/> seconds.</summary>
    void Move(Vector3 endPoint, float time);
}

using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Battle;

/// <summary>A stand-alone set of unit stats. No unit uses it.</summary>
public class MobParams : Component, Mob
{
    public float _attack;
    public float _speed;
    public float _health;

    public float Attack(float addAttackPoint) => _attack + addAttackPoint;

    public float Health(float addHealthPoint) => _health + addHealthPoint;

    public float Speed(float addSpeedPoints) => _speed + addSpeedPoints;

    /// <summary>Always a 100-second move, without animation, whatever <paramref name="time"/> says.</summary>
    public void Move(Vector3 endPoint, float time) => World.Tweens.Move(Entity, endPoint, 100f);

    protected override void OnCreated()
    {
    }
}

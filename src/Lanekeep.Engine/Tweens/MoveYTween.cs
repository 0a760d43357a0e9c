namespace Lanekeep.Engine;

/// <summary>Moves the world height only; x and z stay wherever they are on every step.</summary>
public sealed class MoveYTween : Tween
{
    private readonly float _to;
    private float _from;

    public MoveYTween(Entity target, float to, float duration) : base(target, duration) => _to = to;
    protected override void Begin() => _from = Target!.Position.Y;

    protected override void Apply(float e, float t)
    {
        var p = Target!.Position;
        Target.Position = p with { Y = _from + (_to - _from) * e };
    }
}

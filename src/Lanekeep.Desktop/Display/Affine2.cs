using System.Numerics;

namespace Lanekeep.Desktop.Display;

/// <summary>A 2D affine map: x' = M11·x + M21·y + Tx, y' = M12·x + M22·y + Ty.</summary>
public readonly record struct Affine2(float M11, float M12, float M21, float M22, float Tx, float Ty)
{
    public static readonly Affine2 Identity = new(1, 0, 0, 1, 0, 0);

    public Vector2 Apply(Vector2 p) => new(M11 * p.X + M21 * p.Y + Tx, M12 * p.X + M22 * p.Y + Ty);
    public Vector2 ApplyVector(Vector2 v) => new(M11 * v.X + M21 * v.Y, M12 * v.X + M22 * v.Y);
    public float Determinant => M11 * M22 - M12 * M21;

    /// <summary>First this, then <paramref name="next"/>.</summary>
    public Affine2 Then(in Affine2 next) => new(
        next.M11 * M11 + next.M21 * M12, next.M12 * M11 + next.M22 * M12,
        next.M11 * M21 + next.M21 * M22, next.M12 * M21 + next.M22 * M22,
        next.M11 * Tx + next.M21 * Ty + next.Tx, next.M12 * Tx + next.M22 * Ty + next.Ty);

    /// <summary>The x/y part of an entity's world matrix (z is depth only).</summary>
    public static Affine2 FromMatrix(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public static Affine2 Translation(Vector2 t) => new(1, 0, 0, 1, t.X, t.Y);
    public static Affine2 Scaling(float sx, float sy) => new(sx, 0, 0, sy, 0, 0);

    /// <summary>Counter-clockwise by <paramref name="radians"/> (in a y-up frame).</summary>
    public static Affine2 Rotation(float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new(c, s, -s, c, 0, 0);
    }
}

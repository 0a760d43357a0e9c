using System.Numerics;

namespace Lanekeep.Engine.Core;

/// <summary>Euler angles in degrees (x pitch, y yaw, z roll), applied z, then x, then y.</summary>
public static class Euler
{
    private const float Deg = 180f / MathF.PI;

    public static Quaternion FromDegrees(Vector3 e) =>
        GameMath.YawPitchRoll(e.Y / Deg, e.X / Deg, e.Z / Deg);

    public static Vector3 ToDegrees(Quaternion q)
    {
        // Inverse of YawPitchRoll (roll about z, then pitch about x, then yaw about y).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2, sinPitch) : GameMath.Asin(sinPitch);
        float yaw = GameMath.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = GameMath.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * Deg), Wrap(yaw * Deg), Wrap(roll * Deg));
    }

    private static float Wrap(float d)
    {
        d %= 360f;
        return d < 0 ? d + 360f : d;
    }
}

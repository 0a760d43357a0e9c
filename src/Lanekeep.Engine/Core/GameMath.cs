using System.Numerics;

namespace Lanekeep.Engine.Core;

/// <summary>
/// The trigonometry the game plays with, the same to the bit on every machine: a replay recorded on
/// one system must play out identically on another, and the platforms' own sin, cos and atan differ
/// in their last bits. Everything here is plain double arithmetic (add, multiply, divide, square root,
/// all exactly rounded by IEEE 754) rounded once to float at the end, so the results depend on no
/// library and no processor.
/// </summary>
public static class GameMath
{
    public const float PI = 3.14159265f;
    public const float Tau = 6.28318531f;

    // π/2 in three parts: the first two have their low bits clear, so k times them is exact for any
    // k a float argument can need (Cody and Waite's reduction, as fdlibm does it).
    private const double PiO2Hi = 1.57079632673412561417e+00;
    private const double PiO2Mid = 6.07710050630396597660e-11;
    private const double PiO2Lo = 2.02226624879595063154e-21;
    private const double TwoOverPi = 6.36619772367581382433e-01;
    private const double HalfPi = 1.57079632679489655800e+00;
    private const double QuarterPi = 7.85398163397448278999e-01;
    private const double Pi = 3.14159265358979311600e+00;

    public static float Sin(float x) => (float)SinD(x);
    public static float Cos(float x) => (float)CosD(x);

    /// <summary>The angle of the point (x, y) from the x axis, −π to π, as Math.Atan2 defines it.</summary>
    public static float Atan2(float y, float x) => (float)Atan2D(y, x);
    public static float Atan(float x) => (float)AtanD(x);
    public static float Asin(float x) => (float)AsinD(x);
    public static float Acos(float x) => (float)AcosD(x);

    public static double SinD(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double r = Reduce(x, out long k);
        return (k & 3) switch
        {
            0 => SinKernel(r),
            1 => CosKernel(r),
            2 => -SinKernel(r),
            _ => -CosKernel(r),
        };
    }

    public static double CosD(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double r = Reduce(x, out long k);
        return (k & 3) switch
        {
            0 => CosKernel(r),
            1 => -SinKernel(r),
            2 => -CosKernel(r),
            _ => SinKernel(r),
        };
    }

    /// <summary>x − k·π/2 with k the nearest whole number, within ±π/4.</summary>
    private static double Reduce(double x, out long k)
    {
        double n = Math.Round(x * TwoOverPi);
        k = (long)n;
        return x - n * PiO2Hi - n * PiO2Mid - n * PiO2Lo;
    }

    // Taylor series, summed smallest term first; within ±π/4 the last term left out is below 1e-17.
    private static double SinKernel(double r)
    {
        double z = r * r;
        double p = 1.0 / 355687428096000.0;           // 1/17!
        p = p * z - 1.0 / 1307674368000.0;            // 1/15!
        p = p * z + 1.0 / 6227020800.0;               // 1/13!
        p = p * z - 1.0 / 39916800.0;                 // 1/11!
        p = p * z + 1.0 / 362880.0;                   // 1/9!
        p = p * z - 1.0 / 5040.0;                     // 1/7!
        p = p * z + 1.0 / 120.0;                      // 1/5!
        p = p * z - 1.0 / 6.0;                        // 1/3!
        return r + r * z * p;
    }

    private static double CosKernel(double r)
    {
        double z = r * r;
        double p = -1.0 / 6402373705728000.0;         // 1/18!
        p = p * z + 1.0 / 20922789888000.0;           // 1/16!
        p = p * z - 1.0 / 87178291200.0;              // 1/14!
        p = p * z + 1.0 / 479001600.0;                // 1/12!
        p = p * z - 1.0 / 3628800.0;                  // 1/10!
        p = p * z + 1.0 / 40320.0;                    // 1/8!
        p = p * z - 1.0 / 720.0;                      // 1/6!
        p = p * z + 1.0 / 24.0;                       // 1/4!
        return 1.0 - 0.5 * z + z * z * p;
    }

    public static double AtanD(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        if (x < 0) return -AtanD(-x);
        if (double.IsPositiveInfinity(x)) return HalfPi;
        // atan x = π/2 − atan(1/x) brings x within [0, 1]; atan x = π/4 + atan((x − 1)/(x + 1))
        // brings it within ±(√2 − 1); halving the angle twice more leaves |t| < 0.1.
        double offset = 0;
        if (x > 1)
        {
            offset = HalfPi;
            x = -1 / x;
        }
        if (x > 0.41421356237309503)
        {
            offset += QuarterPi;
            x = (x - 1) / (x + 1);
        }
        else if (x < -0.41421356237309503)
        {
            offset -= QuarterPi;
            x = (x + 1) / (1 - x);
        }
        // tan(a/2) = t / (1 + √(1 + t²)), twice: atan t = 4·atan of what is left.
        double t = x / (1 + Math.Sqrt(1 + x * x));
        t /= 1 + Math.Sqrt(1 + t * t);
        double z = t * t;
        double p = 1.0 / 17;
        p = -p * z + 1.0 / 15;
        p = -p * z + 1.0 / 13;
        p = -p * z + 1.0 / 11;
        p = -p * z + 1.0 / 9;
        p = -p * z + 1.0 / 7;
        p = -p * z + 1.0 / 5;
        p = -p * z + 1.0 / 3;
        double a = t - t * z * p;
        return offset + 4 * a;
    }

    public static double Atan2D(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 0)
        {
            if (y == 0) return double.IsNegative(x) ? (double.IsNegative(y) ? -Pi : Pi) : (double.IsNegative(y) ? -0.0 : 0.0);
            return y > 0 ? HalfPi : -HalfPi;
        }
        if (double.IsInfinity(x) || double.IsInfinity(y))
        {
            if (double.IsInfinity(x) && double.IsInfinity(y))
                return (x > 0 ? QuarterPi : 3 * QuarterPi) * (y > 0 ? 1 : -1);
            if (double.IsInfinity(y)) return y > 0 ? HalfPi : -HalfPi;
            return x > 0 ? (double.IsNegative(y) ? -0.0 : 0.0) : (double.IsNegative(y) ? -Pi : Pi);
        }
        if (y == 0) return x > 0 ? y : (double.IsNegative(y) ? -Pi : Pi);
        double a = AtanD(Math.Abs(y / x));
        if (x < 0) a = Pi - a;
        return y < 0 ? -a : a;
    }

    public static double AsinD(double x)
    {
        if (double.IsNaN(x) || x > 1 || x < -1) return double.NaN;
        return Atan2D(x, Math.Sqrt((1 - x) * (1 + x)));
    }

    public static double AcosD(double x)
    {
        if (double.IsNaN(x) || x > 1 || x < -1) return double.NaN;
        return Atan2D(Math.Sqrt((1 - x) * (1 + x)), x);
    }

    /// <summary>Rotation by yaw about y, pitch about x and roll about z, as Quaternion.CreateFromYawPitchRoll.</summary>
    public static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        float sr = Sin(roll * 0.5f), cr = Cos(roll * 0.5f);
        float sp = Sin(pitch * 0.5f), cp = Cos(pitch * 0.5f);
        float sy = Sin(yaw * 0.5f), cy = Cos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>Rotation by <paramref name="angle"/> radians about a unit axis, as Quaternion.CreateFromAxisAngle.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float angle)
    {
        float s = Sin(angle * 0.5f), c = Cos(angle * 0.5f);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary>Spherical interpolation the short way round, as Quaternion.Slerp.</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t)
    {
        const float epsilon = 1e-6f;
        float cos = from.X * to.X + from.Y * to.Y + from.Z * to.Z + from.W * to.W;
        bool flip = false;
        if (cos < 0)
        {
            flip = true;
            cos = -cos;
        }
        float s1, s2;
        if (cos > 1 - epsilon)
        {
            s1 = 1 - t;
            s2 = flip ? -t : t;
        }
        else
        {
            float omega = Acos(cos);
            float inv = 1 / Sin(omega);
            s1 = Sin((1 - t) * omega) * inv;
            s2 = flip ? -Sin(t * omega) * inv : Sin(t * omega) * inv;
        }
        return new Quaternion(
            s1 * from.X + s2 * to.X,
            s1 * from.Y + s2 * to.Y,
            s1 * from.Z + s2 * to.Z,
            s1 * from.W + s2 * to.W);
    }
}

/*
 * Holds a colour as an immutable value, so each operation returns a new one and nothing clamps
 * components to 0..1.
 */
namespace Lanekeep.Engine.Core;

/// <summary>A colour with straight alpha, components 0..1.</summary>
public readonly record struct ColorRgba(float R, float G, float B, float A = 1f)
{
    public static readonly ColorRgba White = new(1, 1, 1, 1);
    public static readonly ColorRgba Black = new(0, 0, 0, 1);
    public static readonly ColorRgba Clear = new(0, 0, 0, 0);
    public static readonly ColorRgba Red = new(1, 0, 0, 1);
    public static readonly ColorRgba Green = new(0, 1, 0, 1);

    public static ColorRgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Unclamped: t = 0 gives a, and t outside 0..1 extrapolates. Alpha is blended separately, not
    /// used to weight the colour channels.
    /// </summary>
    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public ColorRgba WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Tints channel by channel, alpha included, so White leaves a colour unchanged.
    /// </summary>
    public static ColorRgba operator *(ColorRgba a, ColorRgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

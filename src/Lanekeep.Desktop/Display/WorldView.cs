using System.Numerics;

namespace Lanekeep.Desktop.Display;

/// <summary>
/// The world camera: an orthographic side view in which the lane spans the screen. World x from
/// −10 to 10 fills the 1280 reference pixels (64 px per unit), y is up, and world y = 0, the
/// ground line the towers stand on, sits 38% of the way up the screen.
/// </summary>
public static class WorldView
{
    public const float PixelsPerUnit = 64f;
    public const float HalfWidth = Letterbox.ReferenceWidth / PixelsPerUnit / 2f;
    public const float GroundFraction = 0.38f;
    public static readonly Vector2 OriginOnReference = new(Letterbox.ReferenceWidth / 2f, Letterbox.ReferenceHeight * GroundFraction);

    /// <summary>World units visible below and above the ground line.</summary>
    public static float Bottom => -OriginOnReference.Y / PixelsPerUnit;
    public static float Top => (Letterbox.ReferenceHeight - OriginOnReference.Y) / PixelsPerUnit;

    public static Vector2 ToReference(Vector2 world) => OriginOnReference + world * PixelsPerUnit;
    public static Vector2 ToWorld(Vector2 reference) => (reference - OriginOnReference) / PixelsPerUnit;

    public static Affine2 WorldToReference => new(PixelsPerUnit, 0, 0, PixelsPerUnit, OriginOnReference.X, OriginOnReference.Y);
}

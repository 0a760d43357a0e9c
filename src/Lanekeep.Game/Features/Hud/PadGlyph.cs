using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;

namespace Lanekeep.Game.Features.Hud;

/// <summary>
/// How a controller's button is drawn on a badge: the face buttons as discs in their usual colours
/// (A green, B red, X blue, Y yellow) with the letter, shoulders, Start and Back as pills, the triggers
/// in their own shape, the d-pad as a cross with the arm to press lit.
/// </summary>
public readonly record struct PadGlyph(string Sprite, ColorRgba Colour, ColorRgba Ink, float Rotation, float Aspect)
{
    private static readonly ColorRgba Light = new(1f, 0.97f, 0.9f);
    private static readonly ColorRgba Dark = new(0.12f, 0.08f, 0.04f);

    /// <summary>The badge's size for a cap <paramref name="height"/> tall.</summary>
    public Vector2 Size(float height) => new(MathF.Round(height * Aspect), height);

    public static PadGlyph? Of(PadButton button) => button switch
    {
        PadButton.A => Face(new ColorRgba(0.22f, 0.62f, 0.25f), Light),
        PadButton.B => Face(new ColorRgba(0.80f, 0.22f, 0.20f), Light),
        PadButton.X => Face(new ColorRgba(0.20f, 0.45f, 0.85f), Light),
        PadButton.Y => Face(new ColorRgba(0.95f, 0.75f, 0.15f), Dark),
        PadButton.LeftShoulder or PadButton.RightShoulder => new PadGlyph("Ui/pad_shoulder", ColorRgba.White, Light, 0, 1.5f),
        PadButton.Start or PadButton.Back => new PadGlyph("Ui/pad_shoulder", ColorRgba.White, Light, 0, 2.2f),
        PadButton.LeftTrigger or PadButton.RightTrigger => new PadGlyph("Ui/pad_trigger", ColorRgba.White, Light, 0, 1.3f),
        PadButton.DpadUp => Dpad(0),
        PadButton.DpadLeft => Dpad(90),
        PadButton.DpadDown => Dpad(180),
        PadButton.DpadRight => Dpad(270),
        _ => null,
    };

    private static PadGlyph Face(ColorRgba colour, ColorRgba ink) => new("Ui/pad_face", colour, ink, 0, 1f);

    private static PadGlyph Dpad(float degrees) => new("Ui/pad_dpad", ColorRgba.White, Light, degrees, 1f);
}

using System.Numerics;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Desktop.Display;

/// <summary>
/// Where the 1280×720 reference screen sits inside a window of any size: scaled to fit, centred,
/// black bars on the long sides. Reference coordinates have their origin bottom-left with y up;
/// window coordinates have theirs top-left with y down.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, float Scale, float OffsetX, float OffsetY)
{
    public const float ReferenceWidth = Canvas.ReferenceWidth, ReferenceHeight = Canvas.ReferenceHeight;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        // Whole-pixel bars keep the picture from straddling pixel boundaries.
        float offX = MathF.Floor((windowWidth - ReferenceWidth * scale) / 2f);
        float offY = MathF.Floor((windowHeight - ReferenceHeight * scale) / 2f);
        return new Letterbox(windowWidth, windowHeight, scale, offX, offY);
    }

    public float ViewWidth => ReferenceWidth * Scale;
    public float ViewHeight => ReferenceHeight * Scale;

    public Vector2 ToWindow(Vector2 reference) =>
        new(OffsetX + reference.X * Scale, OffsetY + (ReferenceHeight - reference.Y) * Scale);

    public Vector2 ToReference(Vector2 window) =>
        new((window.X - OffsetX) / Scale, ReferenceHeight - (window.Y - OffsetY) / Scale);

    /// <summary>The picture's rectangle in window pixels (x, y from the top-left, width, height).</summary>
    public (int X, int Y, int W, int H) ViewRect =>
        ((int)OffsetX, (int)OffsetY, (int)MathF.Round(ViewWidth), (int)MathF.Round(ViewHeight));

    /// <summary>Reference → window as an affine map.</summary>
    public Affine2 ReferenceToWindow => new(Scale, 0, 0, -Scale, OffsetX, OffsetY + ReferenceHeight * Scale);
}

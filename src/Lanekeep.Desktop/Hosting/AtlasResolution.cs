namespace Lanekeep.Desktop.Hosting;

/// <summary>
/// How finely the art is rasterised: one art pixel to a screen pixel at the largest the letterboxed
/// view can be shown on this screen (fullscreen), no finer, so a small screen keeps a small atlas.
/// </summary>
public static class AtlasResolution
{
    /// <summary>Art pixels per world unit that are 1:1 on a 1280×720 view (20 world units across 1280 px).</summary>
    public const float ReferencePixelsPerUnit = 64f;

    public const float Finest = 96f, Coarsest = 32f;

    /// <summary>Pixels per world unit for a screen of <paramref name="width"/> × <paramref name="height"/>; an unknown screen gets the finest.</summary>
    public static float For(int width, int height)
    {
        if (width <= 0 || height <= 0) return Finest;
        float scale = MathF.Min(width / 1280f, height / 720f);
        // Steps of 8, so a handful of screen sizes share cached atlases.
        float ppu = 8f * MathF.Ceiling(ReferencePixelsPerUnit * scale / 8f - 0.001f);
        return Math.Clamp(ppu, Coarsest, Finest);
    }
}

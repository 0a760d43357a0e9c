using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Desktop.Hosting;

/// <summary>How the window opens and runs.</summary>
public sealed record HostOptions
{
    public string Title { get; init; } = "Lanekeep";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; } = true;

    /// <summary>Frames per second to aim for; 0 runs as fast as the machine allows.</summary>
    public int TargetFps { get; init; } = 60;

    public bool Hidden { get; init; }

    /// <summary>Art pixels per world unit; null rasterises as finely as the screen can show (see <see cref="AtlasResolution"/>).</summary>
    public float? AtlasPixelsPerUnit { get; init; }

    /// <summary>The folder of the SVG art, given by the program that opens the window; without it no window opens.</summary>
    public string? ArtRoot { get; init; }

    /// <summary>The TTF every label is drawn in, given by the program like the art; null (or a file that will not load) falls back to raylib's bitmap font.</summary>
    public string? FontFile { get; init; }

    /// <summary>The SVG the window's icon is drawn from (the player's keep, as in the downloads' icon files); null keeps the system's icon.</summary>
    public string? IconSvg { get; init; }

    /// <summary>Stop after this many frames (screenshots, tests); null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Advance every frame by exactly this much game time instead of the real frame time (reproducible pictures).</summary>
    public long? FixedFrameMicros { get; init; }

    /// <summary>Write the last frame as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Open the audio device; the sounds are made only when there is one.</summary>
    public bool Audio { get; init; } = true;

    public Func<IEnumerable<ClipSamples>>? Sounds { get; init; }

    /// <summary>What the made sounds depend on (the code that makes them); given, they are kept in the cache folder between runs.</summary>
    public string? SoundsKey { get; init; }

    /// <summary>
    /// The parts of a rig standing at rest, by rig name ("Orc.TwoHanded"), for card pictures named
    /// "Rig/Orc.TwoHanded"; null when there is no such rig. Without it such pictures are left blank.
    /// </summary>
    public Func<string, PartPose[]?>? RestPoses { get; init; }

    /// <summary>The player's settings: volumes and fullscreen are applied as they change, the window size is kept in them.</summary>
    public Engine.Storage.PlayerSettings? Settings { get; init; }
    /// <summary>One line shown along the bottom of the window all run (that progress is not being saved); null shows none.</summary>
    public string? Notice { get; init; }

    /// <summary>The scene to open first; null opens the first of the build list.</summary>
    public string? StartScene { get; init; }

    /// <summary>Longest stretch of game time one frame may advance; a longer stall is cut to this.</summary>
    public const long MaxFrameMicros = 100_000;
}

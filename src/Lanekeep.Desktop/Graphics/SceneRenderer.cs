using Lanekeep.Desktop.Display;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Raylib_cs;

namespace Lanekeep.Desktop.Graphics;

/// <summary>
/// One frame's picture, drawn from the world's draw moment: black bars, the backdrop colour, backdrop
/// canvases (screen canvases of negative sorting order), the world (sprites and rigs), world canvases (unit overlays), then screen canvases, all clipped to
/// the letterboxed view.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly AtlasTextures _art;
    private readonly WorldPainter _world;
    private readonly UiPainter _ui;
    private readonly FocusPainter _focus;
    private readonly PopupSpreader _popups = new();

    public SceneRenderer(AtlasTextures art, TextPainter text, DebugLog? log = null, Func<string, PartPose[]?>? restPoses = null)
    {
        _art = art;
        Text = text;
        _world = new WorldPainter(art, Quads, log);
        _ui = new UiPainter(art, text, Quads, restPoses);
        _focus = new FocusPainter(art, Quads);
    }

    public TextPainter Text { get; }

    /// <summary>The quads of this renderer; its count is that of the last frame drawn.</summary>
    public QuadBatch Quads { get; } = new();
    public AtlasTextures Art => _art;

    /// <summary>The colour behind everything inside the view.</summary>
    public ColorRgba Backdrop { get; set; } = new(0.45f, 0.66f, 0.86f);

    public int LastWorldRenderers => _world.LastDrawn;

    /// <summary>When set, the frames drawn are also written here, quads, text and state changes, in order.</summary>
    public DrawRecording? Recording
    {
        get => Quads.Recording;
        set
        {
            Quads.Recording = value;
            Text.Recording = value;
        }
    }

    public void Draw(World world, in Letterbox letterbox)
    {
        Quads.ResetCount();
        var (x, y, w, h) = letterbox.ViewRect;
        var recording = Quads.Recording;
        if (w < letterbox.WindowWidth || h < letterbox.WindowHeight)
        {
            Raylib.ClearBackground(Color.Black);
            recording?.Clear(Color.Black);
        }
        Raylib.BeginScissorMode(x, y, w, h);
        recording?.BeginScissor(x, y, w, h);
        // Clearing honours the scissor: the view gets its backdrop without blending a full-screen quad.
        var backdrop = QuadBatch.ToColor(Backdrop);
        Raylib.ClearBackground(backdrop);
        recording?.Clear(backdrop);
        var screen = letterbox.ReferenceToWindow;
        // Pop-up numbers that would cover one another are drawn apart.
        var items = _popups.Spread(world.Ui.BuildDrawList());

        _ui.Draw(items, CanvasMode.Screen, letterbox, backdrops: true);
        _world.Draw(world, WorldView.WorldToReference.Then(screen));

        _ui.Draw(items, CanvasMode.World, letterbox);
        _ui.Draw(items, CanvasMode.Screen, letterbox);
        _focus.Draw(world, items, letterbox);
        Raylib.EndScissorMode();
        recording?.EndScissor();
    }

    public void Dispose() => _ui.Dispose();
}

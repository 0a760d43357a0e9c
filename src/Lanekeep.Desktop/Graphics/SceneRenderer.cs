using Lanekeep.Desktop.Display;
using Lanekeep.Engine;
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

    public SceneRenderer(AtlasTextures art, TextPainter text, DebugLog? log = null, Func<string, PartPose[]?>? restPoses = null)
    {
        _art = art;
        Text = text;
        _world = new WorldPainter(art, Quads, log);
        _ui = new UiPainter(art, text, Quads, restPoses);
    }

    public TextPainter Text { get; }

    /// <summary>The quads of this renderer; its count is that of the last frame drawn.</summary>
    public QuadBatch Quads { get; } = new();
    public AtlasTextures Art => _art;

    /// <summary>The colour behind everything inside the view.</summary>
    public ColorRgba Backdrop { get; set; } = new(0.45f, 0.66f, 0.86f);

    public int LastWorldRenderers => _world.LastDrawn;

    public void Draw(World world, in Letterbox letterbox)
    {
        Quads.ResetCount();
        var (x, y, w, h) = letterbox.ViewRect;
        if (w < letterbox.WindowWidth || h < letterbox.WindowHeight) Raylib.ClearBackground(Color.Black);
        Raylib.BeginScissorMode(x, y, w, h);
        // Clearing honours the scissor: the view gets its backdrop without blending a full-screen quad.
        Raylib.ClearBackground(QuadBatch.ToColor(Backdrop));
        var screen = letterbox.ReferenceToWindow;
        var items = world.Ui.BuildDrawList();

        _ui.Draw(items, CanvasMode.Screen, letterbox, backdrops: true);
        _world.Draw(world, WorldView.WorldToReference.Then(screen));

        _ui.Draw(items, CanvasMode.World, letterbox);
        _ui.Draw(items, CanvasMode.Screen, letterbox);
        Raylib.EndScissorMode();
    }

    public void Dispose() => _ui.Dispose();
}

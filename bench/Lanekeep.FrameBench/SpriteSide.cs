using System.Numerics;
using Lanekeep.Desktop.Display;
using Lanekeep.Desktop.Graphics;
using Lanekeep.Desktop.Hosting;
using Raylib_cs;

namespace Lanekeep.FrameBench;

/// <summary>
/// The raw side of the sprite case: the same pictures, in the engine's draw order (order, then creation),
/// at the places the shuttles' tweens put them in the same frame, through the same corner arithmetic, so
/// both sides give the same pixels.
/// </summary>
public sealed class SpriteSide
{
    private readonly DesktopHost _host;
    private readonly Shuttle[] _inOrder;
    private readonly ArtSprite[] _art;
    private readonly Color _backdrop;

    private SpriteSide(DesktopHost host, Shuttle[] inOrder, ArtSprite[] art)
    {
        _host = host;
        _inOrder = inOrder;
        _art = art;
        _backdrop = QuadBatch.ToColor(host.Renderer.Backdrop);
    }

    public static SpriteSide Prepare(DesktopHost host, List<Shuttle> shuttles)
    {
        // The engine draws by order (i % 4), then by creation.
        var inOrder = shuttles.Select((s, i) => (s, i)).OrderBy(p => p.i % 4).ThenBy(p => p.i).Select(p => p.s).ToArray();
        var art = inOrder.Select(s => host.Art.TryGet(s.Asset, false, out var a) ? a : default).ToArray();
        return new SpriteSide(host, inOrder, art);
    }

    public void Draw(long frame, long frameMicros)
    {
        Raylib.BeginDrawing();
        DrawInFrame(frame, frameMicros);
        Raylib.EndDrawing();
    }

    /// <summary>Draws frame <paramref name="frame"/> between the caller's begin and end of drawing.</summary>
    public void DrawInFrame(long frame, long frameMicros)
    {
        var letterbox = _host.Letterbox;
        var (x, y, w, h) = letterbox.ViewRect;
        if (w < letterbox.WindowWidth || h < letterbox.WindowHeight) Raylib.ClearBackground(Color.Black);
        Raylib.BeginScissorMode(x, y, w, h);
        Raylib.ClearBackground(_backdrop);
        var worldToWindow = WorldView.WorldToReference.Then(letterbox.ReferenceToWindow);
        for (int i = 0; i < _inOrder.Length; i++)
        {
            var a = _art[i];
            var p = _inOrder[i].PositionAt(frame, frameMicros);
            var m = Affine2.Translation(new Vector2(p.X, p.Y)).Then(worldToWindow);
            float x0 = -0.5f * a.WorldWidth, y0 = -0.5f * a.WorldHeight, x1 = x0 + a.WorldWidth, y1 = y0 + a.WorldHeight;
            var tl = m.Apply(new Vector2(x0, y1));
            var bl = m.Apply(new Vector2(x0, y0));
            var br = m.Apply(new Vector2(x1, y0));
            var tr = m.Apply(new Vector2(x1, y1));
            BareRaylib.Quad(a.TextureId, Color.White, new(tl, new(a.U0, a.V0)), new(bl, new(a.U0, a.V1)), new(br, new(a.U1, a.V1)), new(tr, new(a.U1, a.V0)));
        }
        Raylib.EndScissorMode();
    }
}

using System.Numerics;
using Lanekeep.Desktop.Display;
using Lanekeep.Engine.Core;
using Raylib_cs;

namespace Lanekeep.Desktop.Graphics;

/// <summary>
/// Textured quads straight into raylib's render batch. Consecutive quads from the same texture
/// join one draw call, so drawing everything from the atlas keeps draw calls few. Each renderer
/// has its own, which counts the quads it drew since it was last reset.
/// </summary>
public sealed class QuadBatch
{
    public int Count { get; private set; }

    /// <summary>When set, every quad (and the renderer's state changes) is also written here.</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>Starts a frame's count; the frame's first quad sends the normal again.</summary>
    public void ResetCount()
    {
        Count = 0;
        _normalSent = false;
    }

    // rlgl keeps the current normal until it is set again and gives it to every vertex after; what the
    // game draws besides these quads sets the same one (raylib's 2D calls face the viewer too), and the
    // shaders never read it. So it goes once a frame instead of once a quad, each call a square root
    // and a division in rlgl.
    private bool _normalSent;

    public static Color ToColor(ColorRgba c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Draws the part of a sprite between texture coordinates (u0,v0)-(u1,v1) (v down the texture) onto the
    /// local rectangle (x0,y0)-(x1,y1) (y up) mapped to window pixels by <paramref name="toWindow"/>.
    /// </summary>
    public void Draw(uint texture, in Affine2 toWindow, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color color)
    {
        if (color.A == 0) return;
        var tl = toWindow.Apply(new Vector2(x0, y1));
        var bl = toWindow.Apply(new Vector2(x0, y0));
        var br = toWindow.Apply(new Vector2(x1, y0));
        var tr = toWindow.Apply(new Vector2(x1, y1));
        Emit(texture, tl, bl, br, tr, u0, v0, u1, v1, color);
    }

    /// <summary>Draws a sprite's whole picture onto a local rectangle.</summary>
    public void Draw(in ArtSprite s, in Affine2 toWindow, float x0, float y0, float x1, float y1, Color color) =>
        Draw(s.TextureId, toWindow, x0, y0, x1, y1, s.U0, s.V0, s.U1, s.V1, color);

    /// <summary>Four window-space corners: top-left, bottom-left, bottom-right, top-right of the picture.</summary>
    public void Emit(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, Color color)
    {
        // Room for the quad first: then its vertices never flush the batch (see VertexCalls).
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        VertexCalls.Color4ub(color.R, color.G, color.B, color.A);
        if (!_normalSent)
        {
            VertexCalls.Normal3f(0, 0, 1);
            _normalSent = true;
        }
        // Mirrored quads come out wound the other way; keep the winding raylib draws so none is culled.
        if (FacesViewer(tl, bl, br))
        {
            VertexCalls.TexCoord2f(u0, v0); VertexCalls.Vertex2f(tl.X, tl.Y);
            VertexCalls.TexCoord2f(u0, v1); VertexCalls.Vertex2f(bl.X, bl.Y);
            VertexCalls.TexCoord2f(u1, v1); VertexCalls.Vertex2f(br.X, br.Y);
            VertexCalls.TexCoord2f(u1, v0); VertexCalls.Vertex2f(tr.X, tr.Y);
            Recording?.Quad(texture, color, new(tl, new(u0, v0)), new(bl, new(u0, v1)), new(br, new(u1, v1)), new(tr, new(u1, v0)));
        }
        else
        {
            VertexCalls.TexCoord2f(u1, v0); VertexCalls.Vertex2f(tr.X, tr.Y);
            VertexCalls.TexCoord2f(u1, v1); VertexCalls.Vertex2f(br.X, br.Y);
            VertexCalls.TexCoord2f(u0, v1); VertexCalls.Vertex2f(bl.X, bl.Y);
            VertexCalls.TexCoord2f(u0, v0); VertexCalls.Vertex2f(tl.X, tl.Y);
            Recording?.Quad(texture, color, new(tr, new(u1, v0)), new(br, new(u1, v1)), new(bl, new(u0, v1)), new(tl, new(u0, v0)));
        }
        VertexCalls.End();
        Count++;
    }

    /// <summary>True when top-left → bottom-left → bottom-right turns the way raylib's own quads do in window space.</summary>
    public static bool FacesViewer(Vector2 tl, Vector2 bl, Vector2 br) =>
        (bl.X - tl.X) * (br.Y - bl.Y) - (bl.Y - tl.Y) * (br.X - bl.X) <= 0;
}

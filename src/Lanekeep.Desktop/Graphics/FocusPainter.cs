using Lanekeep.Desktop.Art;
using Lanekeep.Desktop.Display;
using Lanekeep.Engine;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Raylib_cs;

namespace Lanekeep.Desktop.Graphics;

/// <summary>
/// The controller's focus: a bright gold ring a little outside the focused button with a cream line
/// inside it, edged in dark so it shows on pale panels and on the dark battle alike, and square where
/// the game's own highlights are soft and round. Drawn over the whole screen's UI.
/// </summary>
public sealed class FocusPainter(AtlasTextures art, QuadBatch quads)
{
    /// <summary>Reference pixels between the button and the ring, the ring's width, and the dark edge's on each side.</summary>
    public const float Gap = 4f, Ring = 5f, Edge = 2f;

    private static readonly Color Gold = new((byte)255, (byte)214, (byte)64, (byte)255);
    private static readonly Color Dark = new((byte)30, (byte)18, (byte)8, (byte)230);
    private static readonly Color Cream = new((byte)255, (byte)248, (byte)225, (byte)255);

    public void Draw(World world, IReadOnlyList<UiDrawItem> items, in Letterbox letterbox)
    {
        if (!world.Focus.Shown || world.Focus.Focused is not { } focused) return;
        UiBox? box = null;
        foreach (var item in items)
            if (item.Entity == focused.Entity && item.Canvas.Mode == CanvasMode.Screen) box = item.Box;
        if (box is not { } b) return;
        var m = letterbox.ReferenceToWindow;
        float inner = Gap, outer = Gap + Ring;
        Frame(m, b, inner - Edge, outer + Edge, Dark);
        Frame(m, b, inner, outer, Gold);
        Frame(m, b, inner, inner + Edge / 2, Cream);
    }

    // Four bars between two rectangles around the box.
    private void Frame(in Affine2 m, UiBox b, float from, float to, Color color)
    {
        float x0 = b.X - to, y0 = b.Y - to, x1 = b.X + b.W + to, y1 = b.Y + b.H + to;
        float ix0 = b.X - from, iy0 = b.Y - from, ix1 = b.X + b.W + from, iy1 = b.Y + b.H + from;
        quads.Draw(art.White, m, x0, y0, x1, iy0, color);
        quads.Draw(art.White, m, x0, iy1, x1, y1, color);
        quads.Draw(art.White, m, x0, iy0, ix0, iy1, color);
        quads.Draw(art.White, m, ix1, iy0, x1, iy1, color);
    }
}

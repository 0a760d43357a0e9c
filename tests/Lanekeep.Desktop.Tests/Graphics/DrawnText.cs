using System.Numerics;
using System.Runtime.InteropServices;
using Lanekeep.Desktop.Graphics;
using Lanekeep.Desktop.Hosting;
using Raylib_cs;

namespace Lanekeep.Desktop.Tests.Graphics;

/// <summary>One line of text as it stands in the window: where, how large, how well it reads against what is behind it, and whether something drawn over it hides or veils it.</summary>
public readonly record struct DrawnLine(string Text, float Size, int X, int Y, int W, int H, double Contrast, bool Hidden, bool Dimmed, bool Fading)
{
    /// <summary>Large text may do with less contrast.</summary>
    public double Needed => Size >= 24f ? 3.0 : 4.5;

    public override string ToString() => $"\"{Text}\" {Size:0.#} px at ({X},{Y}) {W}x{H}: {Contrast:0.00}:1";
}

/// <summary>
/// Reads the text of the frame the window would draw now, from its pixels: the frame is drawn three
/// times — as it is, with the letters left out (what stands behind them, shadows and outlines
/// included), and with the letters in a probe colour (which pixels they cover where nothing hides
/// them) — and each line's contrast is that of its letters' covered pixels against the same pixels
/// without them.
/// </summary>
public static class DrawnText
{
    public static List<DrawnLine> Read(DesktopHost host)
    {
        var renderer = host.Renderer;
        var text = renderer.Text;
        var recording = new DrawRecording();
        Raylib.BeginDrawing();
        try
        {
            renderer.Recording = recording;
            text.Letters = TextPainter.LetterMode.Drawn;
            renderer.Draw(host.World, host.Letterbox);
            renderer.Recording = null;
            var drawn = Grab(out int w, out int h);
            text.Letters = TextPainter.LetterMode.Hidden;
            renderer.Draw(host.World, host.Letterbox);
            var behind = Grab(out _, out _);
            text.Letters = TextPainter.LetterMode.Probe;
            renderer.Draw(host.World, host.Letterbox);
            var probed = Grab(out _, out _);

            var lines = new List<DrawnLine>();
            foreach (var c in recording.Commands)
            {
                if (c.Kind != DrawRecording.Kind.Text || !c.Fill || string.IsNullOrWhiteSpace(c.Text)) continue;
                var size = text.Measure(c.Text, c.Size);
                int x0 = Math.Max(0, (int)MathF.Floor(c.At.X)), y0 = Math.Max(0, (int)MathF.Floor(c.At.Y));
                int x1 = Math.Min(w, (int)MathF.Ceiling(c.At.X + size.X) + 1), y1 = Math.Min(h, (int)MathF.Ceiling(c.At.Y + size.Y) + 1);
                var (contrast, cover) = x1 <= x0 || y1 <= y0 ? (1.0, 0.0) : Measure(drawn, behind, probed, w, x0, y0, x1, y1);
                lines.Add(new DrawnLine(c.Text, c.Size, x0, y0, x1 - x0, y1 - y0, contrast, cover < HiddenBelow, cover < DimmedBelow, c.Color.A < FadingBelow));
            }
            return lines;
        }
        finally
        {
            text.Letters = TextPainter.LetterMode.Drawn;
            renderer.Recording = null;
            Raylib.EndDrawing();
        }
    }

    /// <summary>Letters drawn fainter than this are fading in or out (a number popping up and away), not standing text.</summary>
    public const byte FadingBelow = 230;

    /// <summary>How much of the letters' colour comes through what is drawn over them: below this they are hidden.</summary>
    public const double HiddenBelow = 0.2;

    /// <summary>Below this the letters stand under a veil (a guide's dimmer, a locked card's cover): set back on purpose.</summary>
    public const double DimmedBelow = 0.92;

    /// <summary>The contrast of the letters' cores (the pixels they cover most) against what is behind them, and how much of them comes through.</summary>
    private static (double Contrast, double Cover) Measure(byte[] drawn, byte[] behind, byte[] probed, int stride, int x0, int y0, int x1, int y1)
    {
        var p = TextPainter.ProbeColor;
        var cover = new List<(double Alpha, int Index)>();
        double most = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * stride + x) * 4;
                // Coverage on the channel where the probe stands furthest from the background.
                double best = 0, alpha = 0;
                for (int k = 0; k < 3; k++)
                {
                    double pk = k == 0 ? p.R : k == 1 ? p.G : p.B;
                    double span = pk - behind[i + k];
                    if (Math.Abs(span) > best) { best = Math.Abs(span); alpha = (probed[i + k] - behind[i + k]) / span; }
                }
                if (best < 60) continue;
                alpha = Math.Clamp(alpha, 0, 1);
                if (alpha > 0.05) cover.Add((alpha, i));
                most = Math.Max(most, alpha);
            }
        if (most < HiddenBelow) return (1.0, most);
        var cores = cover.Where(c => c.Alpha >= 0.75 * most)
            .Select(c => Contrast(drawn, behind, c.Index)).OrderBy(v => v).ToList();
        return (cores[cores.Count / 2], most);
    }

    private static double Contrast(byte[] a, byte[] b, int i)
    {
        double la = Luminance(a[i], a[i + 1], a[i + 2]), lb = Luminance(b[i], b[i + 1], b[i + 2]);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>Relative luminance of an sRGB colour.</summary>
    public static double Luminance(byte r, byte g, byte b)
    {
        static double Lin(byte c)
        {
            double s = c / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Lin(r) + 0.7152 * Lin(g) + 0.0722 * Lin(b);
    }

    private static unsafe byte[] Grab(out int width, out int height)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            var bytes = new byte[width * height * 4];
            Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
            return bytes;
        }
        finally { Raylib.UnloadImage(image); }
    }
}

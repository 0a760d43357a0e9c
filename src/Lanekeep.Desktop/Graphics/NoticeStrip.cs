using Lanekeep.Engine;
using Raylib_cs;

namespace Lanekeep.Desktop.Graphics;

/// <summary>A line the player must not miss, on a dark strip along the bottom of the window, above everything.</summary>
public static class NoticeStrip
{
    public static void Draw(TextPainter text, string line)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        float size = Math.Clamp(height / 36f, 12f, 24f);
        int strip = (int)(size * 1.8f);
        Raylib.DrawRectangle(0, height - strip, width, strip, new Color(20, 12, 8, 215));
        text.DrawInBox(line, 8, height - strip, width - 16, strip, size, TextAlign.Center, new Color(255, 226, 160, 255), shadow: false);
    }
}

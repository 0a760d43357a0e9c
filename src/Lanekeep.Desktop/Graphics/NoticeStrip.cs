using Lanekeep.Engine.Ui;
using Raylib_cs;

namespace Lanekeep.Desktop.Graphics;

/// <summary>A line the player must not miss, on a dark strip along the bottom of the window, above everything.</summary>
public static class NoticeStrip
{
    public static void Draw(TextPainter text, string line)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        float room = width - 24;
        float size = Math.Clamp(height / 36f, 12f, 22f);
        // Smaller type before a second line; a long path may still need two.
        while (size > 12f && text.Measure(line, size).X > room) size -= 1f;
        int lines = (int)Math.Ceiling(text.Measure(line, size).X / room);
        int strip = (int)(size * (1.15f * Math.Max(1, lines) + 0.7f));
        Raylib.DrawRectangle(0, height - strip, width, strip, new Color(20, 12, 8, 215));
        text.DrawInBox(line, 12, height - strip, room, strip, size, TextAlign.Center, new Color(255, 226, 160, 255), shadow: false);
    }
}

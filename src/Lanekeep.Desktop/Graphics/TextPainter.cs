using System.Numerics;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Ui;
using Raylib_cs;

namespace Lanekeep.Desktop.Graphics;

/// <summary>
/// Text in the game's own TTF, given by the program, else raylib's own font.
/// Glyphs are rasterised once at a large size with mipmaps so small labels stay smooth.
/// </summary>
public sealed class TextPainter : IDisposable
{
    private const int BaseSize = 64;
    private readonly bool _owned;

    public TextPainter(DebugLog? log = null, string? fontPath = null)
    {
        string? problem = fontPath is null ? null : FileProblem(fontPath);
        if (fontPath is not null && problem is null)
        {
            var codepoints = Codepoints();
            Font = Raylib.LoadFontEx(fontPath, BaseSize, codepoints, codepoints.Length);
            // A file raylib cannot read comes back as its own default font, which is not ours to unload.
            if (Raylib.IsFontValid(Font) && Font.Texture.Id != Rlgl.GetTextureIdDefault() && Font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                _owned = true;
                var texture = Font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                var font = Font;
                font.Texture = texture;
                Font = font;
                Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
                FontFile = fontPath;
                log?.Write($"Text font: {fontPath}");
                return;
            }
        }
        Font = Raylib.GetFontDefault();
        log?.Write(fontPath is null ? "No font file was given; text uses raylib's default font."
            : $"The font '{fontPath}' could not be loaded ({problem ?? "raylib refused it"}); text uses raylib's default font.");
    }

    private static string? FileProblem(string path)
    {
        try { return TrueTypeHeader.Problem(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    public Font Font { get; }
    public string? FontFile { get; }
    public float Spacing(float size) => FontFile is null ? size / 10f : 0f;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    /// <summary>Draws one line with its top-left corner at a window point.</summary>
    /// <param name="fill">the letters themselves, not a shadow or outline drawn behind them</param>
    public void DrawLine(string text, Vector2 topLeft, float size, Color color, bool fill = true)
    {
        if (fill && Letters == LetterMode.Hidden) { }
        else Raylib.DrawTextEx(Font, text, topLeft, size, Spacing(size), fill && Letters == LetterMode.Probe ? ProbeColor : color);
        Recording?.Text(text, topLeft, size, Spacing(size), color, fill);
    }

    /// <summary>How the letters of each line are drawn; shadows and outlines behind them are always drawn as they are.</summary>
    public enum LetterMode { Drawn, Hidden, Probe }

    /// <summary>
    /// Hidden leaves the letters out, so the frame shows what stands behind each text; Probe paints them
    /// in <see cref="ProbeColor"/>, so the pixels the letters cover can be told from that frame.
    /// </summary>
    public LetterMode Letters { get; set; }

    public static readonly Color ProbeColor = new(255, 0, 255, 255);

    /// <summary>When set, every line drawn is also written here.</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>
    /// Lays text out in a window-space box: wrapped at spaces to the box's width (when it has one),
    /// aligned left, centre or right, centred vertically; with an optional soft shadow below-right.
    /// </summary>
    public void DrawInBox(string text, float left, float top, float width, float height, float size, TextAlign align,
        Color color, bool shadow, Vector2 nudge = default, bool fill = true)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || size <= 0.5f) return;
        var lines = Layout(text, size, width);
        float lineHeight = size * 1.05f;
        float y = top + (height - lineHeight * lines.Count) / 2f + nudge.Y;
        foreach (var (line, w) in lines)
        {
            float x = align switch
            {
                TextAlign.Left => left,
                TextAlign.Right => left + width - w,
                _ => left + (width - w) / 2f,
            } + nudge.X;
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            // Dark letters go without: a drop shadow behind them would only muddy them.
            if (shadow && !IsDark(color))
            {
                // Two faint offsets read as a soft drop shadow.
                float d = MathF.Max(1f, size / 18f);
                DrawLine(line, at + new Vector2(d * 1.6f, d * 1.6f), size, new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.22f)), fill: false);
                DrawLine(line, at + new Vector2(d, d), size, new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.45f)), fill: false);
                if (IsLight(color))
                {
                    // Light letters get a firm dark edge, so they read on a pale panel or a bright sky alike.
                    float e = MathF.Max(1f, MathF.Round(size / 14f));
                    var edge = new Color(EdgeInk.R, EdgeInk.G, EdgeInk.B, (byte)(color.A * 0.9f));
                    foreach (var dir in EdgeDirections) DrawLine(line, at + dir * e, size, edge, fill: false);
                }
            }
            DrawLine(line, at, size, color, fill);
            y += lineHeight;
        }
    }

    /// <summary>The colour of the edge around light letters: the game's darkest ink.</summary>
    public static readonly Color EdgeInk = new(38, 22, 12, 255);

    private static readonly Vector2[] EdgeDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    /// <summary>True for letters as dark as ink.</summary>
    public static bool IsDark(Color c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B < 80;

    /// <summary>True for letters light or bright enough to need a dark edge (cream, gold, white, the damage red, the heal green).</summary>
    public static bool IsLight(Color c)
    {
        double luma = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
        return luma >= 140 || luma >= 45 && Math.Max(c.R, Math.Max(c.G, c.B)) >= 200;
    }

    // Lines of the texts drawn lately, by text, size and width: a label is laid out once, not on every draw.
    private const int MaxLayouts = 512;
    private readonly Dictionary<(string Text, float Size, float Width), List<(string Line, float Width)>> _layouts = new();

    private List<(string Line, float Width)> Layout(string text, float size, float maxWidth)
    {
        var key = (text, size, maxWidth);
        if (_layouts.TryGetValue(key, out var lines)) return lines;
        if (_layouts.Count >= MaxLayouts) _layouts.Clear();
        lines = new List<(string, float)>(1);
        foreach (var paragraph in text.Split('\n'))
        {
            float full = Measure(paragraph, size).X;
            if (maxWidth <= 1f || full <= maxWidth || !paragraph.Contains(' '))
            {
                lines.Add((paragraph, full));
                continue;
            }
            string current = "";
            foreach (var word in paragraph.Split(' '))
            {
                string attempt = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Measure(attempt, size).X > maxWidth)
                {
                    lines.Add((current, Measure(current, size).X));
                    current = word;
                }
                else current = attempt;
            }
            lines.Add((current, Measure(current, size).X));
        }
        _layouts[key] = lines;
        return lines;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange("–—‘’“”…•×−←→↑↓★☆♥✓✗€".Select(ch => (int)ch));
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}

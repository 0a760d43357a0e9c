using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanekeep.Desktop.Graphics;

/// <summary>
/// A frame's drawing as the renderer hands it to raylib: clears, scissor, blend and shader changes,
/// every textured quad (texture, its four corners and texture coordinates in the order they were
/// sent, colour) and every line of text. The frame benchmark records a battle frame and replays it
/// through a bare raylib loop beside the engine drawing the same battle.
/// </summary>
public sealed class DrawRecording
{
    public enum Kind { Clear, BeginScissor, EndScissor, BeginBlend, EndBlend, BeginShader, EndShader, Quad, Text }

    /// <summary>One vertex of a quad in window pixels, with its texture coordinates.</summary>
    public readonly record struct Corner(Vector2 Position, Vector2 Uv);

    public readonly record struct Command(Kind Kind, Color Color, uint Texture = 0, int Index = 0,
        int X = 0, int Y = 0, int W = 0, int H = 0, BlendMode Blend = default, Shader Shader = default,
        string? Text = null, Vector2 At = default, float Size = 0, float Spacing = 0, bool Fill = false);

    private readonly List<Command> _commands = new();
    private readonly List<Corner> _corners = new();

    public IReadOnlyList<Command> Commands => _commands;

    /// <summary>The commands as a span, for a replay that reads them in place.</summary>
    public ReadOnlySpan<Command> CommandSpan => CollectionsMarshal.AsSpan(_commands);

    /// <summary>The corners of every quad, four a quad; a quad command's <see cref="Command.Index"/> is its first.</summary>
    public IReadOnlyList<Corner> Corners => _corners;

    /// <summary>The corners as a span (see <see cref="CommandSpan"/>).</summary>
    public ReadOnlySpan<Corner> CornerSpan => CollectionsMarshal.AsSpan(_corners);

    public int QuadCount { get; private set; }

    internal void Clear(Color color) => _commands.Add(new Command(Kind.Clear, color));
    internal void BeginScissor(int x, int y, int w, int h) => _commands.Add(new Command(Kind.BeginScissor, default, X: x, Y: y, W: w, H: h));
    internal void EndScissor() => _commands.Add(new Command(Kind.EndScissor, default));
    internal void BeginBlend(BlendMode mode) => _commands.Add(new Command(Kind.BeginBlend, default, Blend: mode));
    internal void EndBlend() => _commands.Add(new Command(Kind.EndBlend, default));
    internal void BeginShader(Shader shader) => _commands.Add(new Command(Kind.BeginShader, default, Shader: shader));
    internal void EndShader() => _commands.Add(new Command(Kind.EndShader, default));

    /// <param name="fill">the letters themselves; false for a shadow or outline pass behind them</param>
    internal void Text(string text, Vector2 at, float size, float spacing, Color color, bool fill = true) =>
        _commands.Add(new Command(Kind.Text, color, Text: text, At: at, Size: size, Spacing: spacing, Fill: fill));

    internal void Quad(uint texture, Color color, Corner a, Corner b, Corner c, Corner d)
    {
        _commands.Add(new Command(Kind.Quad, color, texture, _corners.Count));
        _corners.Add(a);
        _corners.Add(b);
        _corners.Add(c);
        _corners.Add(d);
        QuadCount++;
    }
}

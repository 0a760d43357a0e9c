using System.Numerics;
using Lanekeep.Desktop.Graphics;
using Raylib_cs;

namespace Lanekeep.FrameBench;

/// <summary>The raw side: raylib and its rlgl batch called directly, nothing of the engine in between.</summary>
public static class BareRaylib
{
    /// <summary>One textured quad, its corners sent in the order given.</summary>
    public static void Quad(uint texture, Color color, in DrawRecording.Corner a, in DrawRecording.Corner b, in DrawRecording.Corner c, in DrawRecording.Corner d)
    {
        // Draws the pending batch first if four more vertices would not fit, so the quad is not
        // split between batches.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        // Vertex2f stores the current texture coordinate, colour and normal with the vertex, so
        // each TexCoord2f must precede its vertex.
        Rlgl.TexCoord2f(a.Uv.X, a.Uv.Y); Rlgl.Vertex2f(a.Position.X, a.Position.Y);
        Rlgl.TexCoord2f(b.Uv.X, b.Uv.Y); Rlgl.Vertex2f(b.Position.X, b.Position.Y);
        Rlgl.TexCoord2f(c.Uv.X, c.Uv.Y); Rlgl.Vertex2f(c.Position.X, c.Position.Y);
        Rlgl.TexCoord2f(d.Uv.X, d.Uv.Y); Rlgl.Vertex2f(d.Position.X, d.Position.Y);
        Rlgl.End();
    }

    /// <summary>Plays a recorded frame back.</summary>
    public static void Replay(DrawRecording recording, Font font)
    {
        // Read in place: the replay pays no copy or interface call per command that the engine does not.
        var corners = recording.CornerSpan;
        foreach (ref readonly var c in recording.CommandSpan)
        {
            switch (c.Kind)
            {
                case DrawRecording.Kind.Clear: Raylib.ClearBackground(c.Color); break;
                case DrawRecording.Kind.BeginScissor: Raylib.BeginScissorMode(c.X, c.Y, c.W, c.H); break;
                case DrawRecording.Kind.EndScissor: Raylib.EndScissorMode(); break;
                case DrawRecording.Kind.BeginBlend: Raylib.BeginBlendMode(c.Blend); break;
                case DrawRecording.Kind.EndBlend: Raylib.EndBlendMode(); break;
                case DrawRecording.Kind.BeginShader: Raylib.BeginShaderMode(c.Shader); break;
                case DrawRecording.Kind.EndShader: Raylib.EndShaderMode(); break;
                case DrawRecording.Kind.Text: Raylib.DrawTextEx(font, c.Text!, c.At, c.Size, c.Spacing, c.Color); break;
                case DrawRecording.Kind.Quad:
                    Quad(c.Texture, c.Color, corners[c.Index], corners[c.Index + 1], corners[c.Index + 2], corners[c.Index + 3]);
                    break;
            }
        }
    }

    /// <summary>What has been drawn so far this frame, as RGBA bytes.</summary>
    public static unsafe byte[] ReadScreen()
    {
        // Quads wait in rlgl's batch until flushed; without this the capture would miss the latest
        // ones.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            // Copied to managed memory because the finally block frees the native pixels.
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>How many pixels differ between two screens.</summary>
    public static int Differing(byte[] a, byte[] b)
    {
        // Screens of unequal size count as wholly different: lengths 400 and 800 give 200 pixels.
        if (a.Length != b.Length) return Math.Max(a.Length, b.Length) / 4;
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2] || a[i + 3] != b[i + 3]) n++;
        return n;
    }

    public static Vector2 Corner(float x, float y) => new(x, y);
}

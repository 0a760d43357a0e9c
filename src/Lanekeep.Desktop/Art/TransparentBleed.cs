namespace Lanekeep.Desktop.Art;

/// <summary>The colour of the art carried into the transparent texels around it.</summary>
public static class TransparentBleed
{
    /// <summary>
    /// Gives fully transparent texels next to the art the colour of their visible neighbours, so that
    /// bilinear filtering at the edges blends towards the art's own colour instead of black.
    /// <paramref name="target"/> may be <paramref name="source"/> itself: only transparent texels are
    /// written, and only visible ones are read, whose colour never changes.
    /// </summary>
    public static void Apply(byte[] source, byte[] target, int w, int h)
    {
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (source[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                void Take(int xx, int yy)
                {
                    if (xx < 0 || yy < 0 || xx >= w || yy >= h) return;
                    int j = (yy * w + xx) * 4;
                    if (source[j + 3] == 0) return;
                    r += source[j]; g += source[j + 1]; b += source[j + 2]; n++;
                }
                Take(x - 1, y); Take(x + 1, y); Take(x, y - 1); Take(x, y + 1);
                if (n == 0) continue;
                target[i] = (byte)(r / n); target[i + 1] = (byte)(g / n); target[i + 2] = (byte)(b / n);
            }
        });
    }
}

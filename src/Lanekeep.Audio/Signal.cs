namespace Lanekeep.Audio;

/// <summary>Buffer plumbing shared by every sound made from these blocks: sample counts, mixing in, reverb, finishing a clip.</summary>
public static class Signal
{
    public const int SampleRate = 44100;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Adds <paramref name="src"/> at <paramref name="start"/>, wrapping past the end (for loops).</summary>
    public static void AddWrapped(float[] dst, int start, ReadOnlySpan<float> src, float gain = 1f)
    {
        int n = dst.Length;
        int pos = ((start % n) + n) % n;
        int done = 0;
        while (done < src.Length)
        {
            int run = Math.Min(src.Length - done, n - pos);
            for (int i = 0; i < run; i++)
            {
                dst[pos + i] += src[done + i] * gain;
            }
            done += run;
            pos = 0;
        }
    }

    /// <summary>Wet-only reverb of a one-shot clip; the tail must fit in the buffer.</summary>
    public static void AddReverb(float[] buf, float wet, float size = 0.6f, float damp = 0.4f)
    {
        var room = new Reverb(size, damp);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] += room.Process(buf[i]) * wet;
        }
    }

    /// <summary>
    /// Runs a stateful effect round a loop, in stretches spread over the cores. Each stretch gets
    /// a fresh effect that first runs over the <paramref name="runIn"/> samples before it,
    /// wrapping round from the loop's end, so its state is what it would have been had it played
    /// all along, and the seam disappears. The run-in must outlast the effect's memory.
    /// </summary>
    public static float[] ProcessLooped(float[] src, Func<Func<float, float>> makeEffect, int runIn)
    {
        const int stretch = 1 << 17;
        int n = src.Length;
        runIn = Math.Min(runIn, n);
        var dst = new float[n];
        Parallel.For(0, (n + stretch - 1) / stretch, c =>
        {
            var effect = makeEffect();
            int from = c * stretch;
            int to = Math.Min(n, from + stretch);
            for (int i = from - runIn; i < from; i++)
            {
                effect(src[(i + n) % n]);
            }
            for (int i = from; i < to; i++)
            {
                dst[i] = effect(src[i]);
            }
        });
        return dst;
    }

    /// <summary>
    /// Adds the part of a wrapped sound that lands in [<paramref name="from"/>, <paramref name="to"/>)
    /// of a loop, so stretches of one loop can be mixed in parallel.
    /// </summary>
    public static void AddWrappedWithin(float[] dst, int start, ReadOnlySpan<float> src, float gain, int from, int to)
    {
        int n = dst.Length;
        int pos = ((start % n) + n) % n;
        // A sound shorter than the loop covers at most two runs: up to the end, then from zero.
        int firstLen = Math.Min(src.Length, n - pos);
        AddRun(dst, pos, src[..firstLen], gain, from, to);
        if (firstLen < src.Length)
        {
            AddRun(dst, 0, src[firstLen..Math.Min(src.Length, firstLen + n)], gain, from, to);
        }
    }

    private static void AddRun(float[] dst, int at, ReadOnlySpan<float> src, float gain, int from, int to)
    {
        int lo = Math.Max(at, from);
        int hi = Math.Min(at + src.Length, to);
        for (int i = lo; i < hi; i++)
        {
            dst[i] += src[i - at] * gain;
        }
    }

    public static void SoftClip(float[] buf, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = MathF.Tanh(buf[i] * drive) * norm;
        }
    }

    public static float Peak(ReadOnlySpan<float> buf)
    {
        float peak = 0f;
        foreach (float v in buf)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        return peak;
    }

    /// <summary>
    /// Final polish for a one-shot: no DC, no click at either end, peak at <paramref name="peak"/>.
    /// </summary>
    public static float[] FinishOneShot(float[] buf, float peak, float fadeOutSeconds = 0.02f)
    {
        // Below 35 Hz no game speaker plays anything; it would only eat headroom. This also
        // takes out DC.
        var rumble = Biquad.HighPass(35f);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = rumble.Process(buf[i]);
        }

        int fadeIn = Math.Min(buf.Length / 4, 32);
        for (int i = 0; i < fadeIn; i++)
        {
            buf[i] *= Env.Smooth(i / (float)fadeIn);
        }
        int fadeOut = Math.Min(buf.Length / 2, Samples(fadeOutSeconds));
        for (int i = 0; i < fadeOut; i++)
        {
            buf[buf.Length - 1 - i] *= Env.Smooth(i / (float)fadeOut);
        }

        // Whatever offset is left goes out under a window that is zero at the ends,
        // so the silent edges stay silent.
        double sum = 0, windowSum = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            sum += buf[i];
            windowSum += Window(i, buf.Length);
        }
        float shift = windowSum > 0 ? (float)(sum / windowSum) : 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] -= shift * Window(i, buf.Length);
        }

        Normalise(buf, peak);
        return buf;
    }

    /// <summary>
    /// Final polish for a loop: exact zero mean over one period, the given peak, and a quiet
    /// first sample so the first play does not click.
    /// </summary>
    public static float[] FinishLoop(float[] buf, float peak)
    {
        double sum = 0;
        foreach (float v in buf)
        {
            sum += v;
        }
        float mean = (float)(sum / buf.Length);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] -= mean;
        }
        Normalise(buf, peak);
        return RotateToQuietStart(buf, Samples(0.01f));
    }

    /// <summary>
    /// Turns the loop so it begins at its quietest spot within <paramref name="reach"/> samples
    /// of the start: where both the first sample and the one looped round before it are nearest
    /// zero. A loop has no real start, so a few milliseconds' turn changes nothing but the first
    /// sample heard.
    /// </summary>
    private static float[] RotateToQuietStart(float[] buf, int reach)
    {
        int n = buf.Length;
        reach = Math.Min(reach, n / 2);
        int best = 0;
        float bestLevel = float.MaxValue;
        for (int k = -reach; k <= reach; k++)
        {
            int i = (k + n) % n;
            float level = MathF.Max(MathF.Abs(buf[i]), MathF.Abs(buf[(i - 1 + n) % n]));
            if (level < bestLevel)
            {
                best = i;
                bestLevel = level;
            }
        }
        if (best == 0)
        {
            return buf;
        }
        var turned = new float[n];
        Array.Copy(buf, best, turned, 0, n - best);
        Array.Copy(buf, 0, turned, n - best, best);
        return turned;
    }

    private static float Window(int i, int n)
    {
        float x = (i + 0.5f) / n;
        return Env.Grain(x);
    }

    private static void Normalise(float[] buf, float peak)
    {
        float current = Peak(buf);
        if (current <= 0f || !float.IsFinite(current))
        {
            throw new InvalidOperationException("Rendered a silent or broken clip.");
        }
        float gain = peak / current;
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] *= gain;
        }
    }
}

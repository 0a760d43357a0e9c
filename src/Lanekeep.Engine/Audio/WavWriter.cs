/*
 * Turns float samples into a mono 16-bit WAV on a seekable stream. The constructor writes a header
 * with zero sizes, each Write converts its samples through ToStep and appends them, and Dispose
 * goes back to put in the header with the real data size. Until Dispose runs, the header therefore
 * claims no audio. The running sample count links the two ends, since the final sizes come from it
 * alone.
 */
using System.Buffers.Binary;

namespace Lanekeep.Engine.Audio;

/// <summary>
/// Writes mono 16-bit PCM WAV as the samples come, and fills in the sizes when it is closed.
/// Samples are rounded to the nearest step and kept inside the 16-bit range.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream _stream;
    private readonly bool _ownsStream;
    /// <summary>
    /// The length must stay even: Write tests for a full chunk only after whole two-byte samples,
    /// so 8192 bytes hold exactly 4096.
    /// </summary>
    private readonly byte[] _chunk = new byte[8192];
    private long _samples;
    private bool _closed;

    public WavWriter(Stream stream, int sampleRate, bool ownsStream = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanSeek || !stream.CanWrite) throw new ArgumentException("A WAV needs a stream it can write and seek.", nameof(stream));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _stream = stream;
        _ownsStream = ownsStream;
        SampleRate = sampleRate;
        _stream.Write(Header(sampleRate, 0));
    }

    public int SampleRate { get; }
    public long SamplesWritten => _samples;

    /// <summary>The largest magnitude written, in 16-bit steps.</summary>
    public int PeakStep { get; private set; }

    /// <summary>Samples that landed on the top or bottom step of the range.</summary>
    public long FullScaleSamples { get; private set; }

    public void Write(ReadOnlySpan<float> samples)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        int at = 0;
        foreach (float s in samples)
        {
            short v = ToStep(s);
            // Widened to int first, because Math.Abs on the short -32768 throws; the peak can thus
            // reach 32768.
            int magnitude = Math.Abs((int)v);
            if (magnitude > PeakStep) PeakStep = magnitude;
            if (v is short.MaxValue or short.MinValue) FullScaleSamples++;
            BinaryPrimitives.WriteInt16LittleEndian(_chunk.AsSpan(at, 2), v);
            at += 2;
            if (at == _chunk.Length)
            {
                _stream.Write(_chunk, 0, at);
                at = 0;
            }
        }
        // The remainder goes out before returning, so no samples wait in the chunk between calls
        // and Dispose has none to flush.
        if (at > 0) _stream.Write(_chunk, 0, at);
        _samples += samples.Length;
    }

    public static short ToStep(float s)
    {
        // NaN and infinities become silence. Otherwise 1.0 scales to 32768 and is clamped to
        // 32767, while -1.0 fits exactly as -32768.
        if (!float.IsFinite(s)) return 0;
        float scaled = MathF.Round(s * 32768f);
        return (short)Math.Clamp(scaled, short.MinValue, short.MaxValue);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        long end = _stream.Position;
        _stream.Position = 0;
        _stream.Write(Header(SampleRate, _samples * 2));
        // Back to the end, so a stream left open for the caller is not positioned just after the
        // header.
        _stream.Position = end;
        _stream.Flush();
        if (_ownsStream) _stream.Dispose();
    }

    private static byte[] Header(int sampleRate, long dataBytes)
    {
        var h = new byte[HeaderBytes];
        var s = h.AsSpan();
        // Capped so that adding the 36 header bytes counted in the RIFF size cannot overflow 32
        // bits.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);          // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 1);          // mono
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], 2);          // bytes per frame
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);         // bits
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], data);
        return h;
    }
}

/*
 * Writes seven samples through a WavWriter into memory and reads the header fields and the 16-bit
 * data back at their byte offsets. The input mixes ordinary values with ones at or past full scale
 * and a NaN.
 */
using System.Buffers.Binary;
using Lanekeep.Engine.Audio;

namespace Lanekeep.Engine.Tests.Audio;

public class WavWriterTests
{
    [Fact]
    public void Writes_mono_16_bit_pcm_with_its_sizes_and_counts_what_reached_full_scale()
    {
        var stream = new MemoryStream();
        var wav = new WavWriter(stream, 44100);

        wav.Write([0f, 0.5f]);
        wav.Write([-0.5f, 1f, -1f, 2f, float.NaN]);
        wav.Dispose();

        var bytes = stream.ToArray();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Seven samples of two bytes make 14 data bytes; the RIFF size adds the 36 header bytes
        // that follow it.
        Assert.Equal(36 + 14, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(14, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        var samples = Enumerable.Range(0, 7).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i))).ToArray();
        // Out-of-range 2 is clamped like 1 to 32767, and NaN becomes 0. The three counted at full
        // scale are 1, −1 and 2, and the peak of 32768 comes from −1.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32768, 32767, 0 }, samples);
        Assert.Equal(3, wav.FullScaleSamples);
        Assert.Equal(32768, wav.PeakStep);
    }
}

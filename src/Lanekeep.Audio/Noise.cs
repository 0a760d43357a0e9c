namespace Lanekeep.Audio;

/// <summary>
/// xorshift32 noise. Our own generator so every start-up renders the exact same samples.
/// </summary>
public struct Noise
{
    private uint _state;

    public Noise(uint seed)
    {
        // Scramble the seed so neighbouring seeds give unrelated streams.
        uint s = seed * 0x9E3779B1u + 0x7F4A7C15u;
        s ^= s >> 16;
        s *= 0x85EBCA6Bu;
        s ^= s >> 13;
        _state = s == 0 ? 0xA5A5A5A5u : s;
    }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [−1, 1).</summary>
    public float NextSigned()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (int)x * (1f / 2147483648f);
    }

    public float Range(float min, float max) => min + (max - min) * Next();
}

using System.Numerics;

namespace Lanekeep.Engine.Diagnostics;

/// <summary>
/// A running hash (64-bit FNV-1a) of exact bits: two runs hash alike only when every value added
/// was bit for bit the same, in the same order.
/// </summary>
public struct StateHash
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;
    private ulong _value;
    private bool _started;

    public readonly ulong Value => _started ? _value : Offset;

    public void Add(ulong v)
    {
        if (!_started) { _value = Offset; _started = true; }
        for (int i = 0; i < 8; i++)
        {
            _value ^= (byte)(v >> (i * 8));
            _value *= Prime;
        }
    }

    public void Add(long v) => Add((ulong)v);
    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 0UL);
    public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }
}

/// <summary>A component whose own values belong in the world's state hash (a unit's health, a tower's).</summary>
public interface IHashedState
{
    void AddState(ref StateHash hash);
}

namespace Lanekeep.Cloud;

/// <summary>Open watch streams per user and per client address; one beyond either cap is refused with 429.</summary>
public sealed class WatchGate
{
    private readonly int _perUser;
    private readonly int _perAddress;
    private readonly Dictionary<string, int> _byUser = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _byAddress = new(StringComparer.Ordinal);

    public WatchGate(CloudOptions options)
    {
        _perUser = options.Connections.WatchesPerUser;
        _perAddress = options.Connections.WatchesPerAddress;
    }

    /// <summary>A place for one more stream, given back when disposed; none when a cap is reached.</summary>
    public IDisposable? TryEnter(string uid, string address)
    {
        lock (_byUser)
        {
            if (_byUser.GetValueOrDefault(uid) >= _perUser || _byAddress.GetValueOrDefault(address) >= _perAddress) return null;
            _byUser[uid] = _byUser.GetValueOrDefault(uid) + 1;
            _byAddress[address] = _byAddress.GetValueOrDefault(address) + 1;
        }
        return new Place(this, uid, address);
    }

    private void Leave(string uid, string address)
    {
        lock (_byUser)
        {
            if (--_byUser[uid] == 0) _byUser.Remove(uid);
            if (--_byAddress[address] == 0) _byAddress.Remove(address);
        }
    }

    private sealed class Place(WatchGate gate, string uid, string address) : IDisposable
    {
        private int _left;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _left, 1) == 0) gate.Leave(uid, address);
        }
    }
}

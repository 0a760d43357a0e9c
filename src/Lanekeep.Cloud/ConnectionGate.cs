using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Lanekeep.Cloud;

/// <summary>
/// Counts open connections per client address and closes any beyond the cap at once, before a
/// byte is read, so that one address cannot take the connections every other player needs.
/// A trusted proxy carries many clients and is not counted here.
/// </summary>
public sealed class ConnectionGate
{
    private readonly int _perAddress;
    private readonly HashSet<IPAddress> _exempt;
    private readonly Dictionary<IPAddress, int> _open = new();
    private readonly ILogger<ConnectionGate> _log;
    private long _refused;

    public ConnectionGate(CloudOptions options, ILogger<ConnectionGate> log)
    {
        _perAddress = options.Connections.MaxPerAddress;
        _exempt = options.TrustedProxies.Select(IPAddress.Parse).Select(Normal).ToHashSet();
        _log = log;
    }

    public long Refused => Interlocked.Read(ref _refused);

    public async Task HandleAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address is { } a ? Normal(a) : null;
        if (address is null || _exempt.Contains(address))
        {
            await next(connection);
            return;
        }
        if (!TryEnter(address))
        {
            if (Interlocked.Increment(ref _refused) == 1 || _refused % 10_000 == 0)
                _log.LogWarning("Refused a connection from {Address}: it holds {Cap} already ({Refused} refused so far).", address, _perAddress, _refused);
            connection.Abort();
            return;
        }
        try { await next(connection); }
        finally { Leave(address); }
    }

    private bool TryEnter(IPAddress address)
    {
        lock (_open)
        {
            int n = _open.GetValueOrDefault(address);
            if (n >= _perAddress) return false;
            _open[address] = n + 1;
            return true;
        }
    }

    private void Leave(IPAddress address)
    {
        lock (_open)
        {
            if (--_open[address] == 0) _open.Remove(address);
        }
    }

    private static IPAddress Normal(IPAddress a) => a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : a;
}

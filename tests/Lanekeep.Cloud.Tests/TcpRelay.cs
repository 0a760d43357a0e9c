/*
 * Accepts loopback connections, opens one to the target for each, and copies bytes both ways until
 * an end closes or the relay is cut. One background loop accepts clients and starts two pumps per
 * pair; the sockets are kept in a list under a lock so that Cut can dispose them all. Call Mend
 * only after Cut, since it listens again on the same port.
 */
using System.Net;
using System.Net.Sockets;

namespace Lanekeep.Cloud.Tests;

/// <summary>A loopback relay to a TCP server that a test can cut (every connection dropped, new ones refused) and mend.</summary>
public sealed class TcpRelay : IDisposable
{
    private readonly IPEndPoint _target;
    private readonly List<Socket> _open = new();
    private TcpListener? _listener;
    private CancellationTokenSource _stop = new();

    public TcpRelay(string host, int port)
    {
        // The sockets below are IPv4 only, so a host without an IPv4 address makes First throw.
        _target = new IPEndPoint(Dns.GetHostAddresses(host).First(a => a.AddressFamily == AddressFamily.InterNetwork), port);
        Port = Listen(0);
    }

    public int Port { get; }

    private int Listen(int port)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        // The loop works on its own copies, because Mend replaces both fields while an earlier
        // loop may still be ending.
        var listener = _listener;
        var stop = _stop.Token;
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                Socket client;
                try { client = await listener.AcceptSocketAsync(stop); }
                catch (Exception) { return; }
                var server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // An unreachable target costs only this client its connection; the loop goes on
                // accepting.
                try { await server.ConnectAsync(_target, stop); }
                catch (Exception)
                {
                    client.Dispose();
                    server.Dispose();
                    continue;
                }
                lock (_open) _open.AddRange(new[] { client, server });
                _ = PumpAsync(client, server, stop);
                _ = PumpAsync(server, client, stop);
            }
        });
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Copies one direction. Zero bytes mean the sender has finished; shutting down the other
    /// socket then ends the opposite pump too.
    /// </summary>
    private static async Task PumpAsync(Socket from, Socket to, CancellationToken stop)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int n = await from.ReceiveAsync(buffer, stop);
                if (n == 0) break;
                await to.SendAsync(buffer.AsMemory(0, n), stop);
            }
        }
        catch (Exception) { }
        try { to.Shutdown(SocketShutdown.Both); }
        catch (Exception) { }
    }

    public void Cut()
    {
        _stop.Cancel();
        _listener?.Stop();
        lock (_open)
        {
            foreach (var s in _open) s.Dispose();
            _open.Clear();
        }
    }

    public void Mend()
    {
        // A cancelled source cannot be reset, so a new one is needed before listening.
        _stop = new CancellationTokenSource();
        Listen(Port);
    }

    public void Dispose() => Cut();
}

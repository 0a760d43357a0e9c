using System.Net;
using System.Net.Sockets;
using System.Text;
using Lanekeep.Cloud.Common;

namespace Lanekeep.Cloud.Tests;

/// <summary>
/// Floods from one address, on a real socket server with small caps: what is beyond a cap is
/// refused, and a player elsewhere keeps reading and writing.
/// </summary>
public sealed class HostileClientTests : IClassFixture<SqliteBackend>
{
    private const int PerAddress = 5;
    private static readonly IPAddress Hostile = IPAddress.Parse("127.0.0.2");
    private readonly SqliteBackend _backend;

    public HostileClientTests(SqliteBackend backend) => _backend = backend;

    private CloudServer RealServer(RateLimitOptions? limits = null)
    {
        var server = _backend.NewServer(limits, settings: new Dictionary<string, string>
        {
            ["Cloud:Connections:MaxPerAddress"] = PerAddress.ToString(),
            ["Cloud:Connections:WatchesPerUser"] = "2",
            ["Cloud:Connections:WatchesPerAddress"] = "3",
        });
        server.UseKestrel(0);
        return server;
    }

    /// <summary>Connects from the given address and asks for /health: true when answered, false when the server closed the connection.</summary>
    private static async Task<(bool Answered, Socket Socket)> AskAsync(Uri server, IPAddress from)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(from, 0));
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, server.Port);
            await socket.SendAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: lanekeep\r\n\r\n"));
            var buffer = new byte[4096];
            var seen = new StringBuilder();
            while (!seen.ToString().Contains("\r\n\r\n"))
            {
                int n = await socket.ReceiveAsync(buffer);
                if (n == 0) return (false, socket);
                seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            return (seen.ToString().StartsWith("HTTP/1.1 200"), socket);
        }
        catch (SocketException)
        {
            return (false, socket);
        }
    }

    [Fact]
    public async Task Connections_beyond_the_cap_of_one_address_are_refused_while_a_player_elsewhere_is_served()
    {
        using var server = RealServer();
        var address = server.Address;
        var asked = await Task.WhenAll(Enumerable.Range(0, PerAddress * 10).Select(_ => AskAsync(address, Hostile)));
        try
        {
            Assert.Equal(PerAddress, asked.Count(a => a.Answered));

            using var player = new HttpClient { BaseAddress = address };
            var me = await player.SignInAsync();
            await player.WriteNodeAsync("users/" + me.Uid, me.Token, """{"SceneName":["Training Level1"]}""");
            Assert.Equal("""{"SceneName":["Training Level1"]}""", await player.ReadNodeAsync("users/" + me.Uid, me.Token));
        }
        finally
        {
            foreach (var (_, socket) in asked) socket.Dispose();
        }
    }

    [Fact]
    public async Task Watch_streams_beyond_the_cap_of_a_user_or_an_address_get_429()
    {
        using var server = RealServer();
        // No draining of a closed stream: the connection closes at once, so the server sees it go.
        using var http = new HttpClient(new SocketsHttpHandler { MaxResponseDrainSize = 0 }) { BaseAddress = server.Address };
        var me = await http.SignInAsync();
        var other = await http.SignInAsync();
        string mine = "users/" + me.Uid;

        await using var first = await Requests.Watch.OpenAsync(http, mine, me.Token);
        await using var second = await Requests.Watch.OpenAsync(http, mine + "/a", me.Token);
        using (var third = await http.SendAsync(Requests.Make("GET", Wire.NodeUrl(mine) + "?watch=1", me.Token), HttpCompletionOption.ResponseHeadersRead))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
            Assert.NotNull(third.Headers.RetryAfter);
        }

        // Another user from the same address: one more fits under the address's cap of three, then no more.
        await using var theirs = await Requests.Watch.OpenAsync(http, "users/" + other.Uid, other.Token);
        using (var fourth = await http.SendAsync(Requests.Make("GET", Wire.NodeUrl("users/" + other.Uid) + "?watch=1", other.Token), HttpCompletionOption.ResponseHeadersRead))
            Assert.Equal(HttpStatusCode.TooManyRequests, fourth.StatusCode);

        // A closed stream gives its place back.
        await first.DisposeAsync();
        await WaitUntilAsync(async () =>
        {
            using var again = await http.SendAsync(Requests.Make("GET", Wire.NodeUrl(mine) + "?watch=1", me.Token), HttpCompletionOption.ResponseHeadersRead);
            return again.StatusCode == HttpStatusCode.OK;
        });
    }

    [Fact]
    public async Task Reads_beyond_the_limit_of_an_address_are_told_when_to_come_back()
    {
        var limits = CloudServer.Generous;
        limits.ReadBurst = 3;
        limits.ReadsPerSecond = 1;
        using var server = _backend.NewServer(limits);
        var http = server.CreateClient();
        var me = await http.SignInAsync();

        var statuses = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            using var answer = await http.SendAsync("GET", Wire.NodeUrl("users/" + me.Uid), me.Token);
            statuses.Add((int)answer.StatusCode);
            if (answer.StatusCode == HttpStatusCode.TooManyRequests) Assert.True(answer.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        }
        Assert.Equal(new[] { 200, 200, 200, 429 }, statuses);
    }

    /// <summary>Tries again whenever the server's side of a closed stream may not have let go yet; a bounded number of tries, no clock.</summary>
    private static async Task WaitUntilAsync(Func<Task<bool>> done)
    {
        for (int i = 0; i < 2000; i++)
        {
            if (await done()) return;
            await Task.Yield();
        }
        Assert.Fail("the condition never held");
    }
}

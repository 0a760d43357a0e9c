using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Platform.Cloud;
using Lanekeep.Game.Progress;

namespace Lanekeep.Cloud.Tests;

/// <summary>
/// One run of the game, headless, with the network client talking to an in-process service over a
/// line the test can cut. Its one scene "Menu" holds the profile keeper and the dependency check.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly SynchronizationContext? _testContext = SynchronizationContext.Current;

    public GameRun(CloudServer server, string dataFolder, Line? line = null)
    {
        BattleState.ResetClassWide();
        Line = line ?? new Line();
        Line.InnerHandler = server.Server.CreateHandler();
        Log = new DebugLog();
        Host = new HeadlessHost(new World(log: Log));
        Cloud = new NetworkCloud(World, new Uri("http://cloud.test/"), dataFolder, Line);
        World.Services.Set<ICloudClient>(Cloud);
        World.Services.Set<IAnalytics>(Cloud);
        World.Scenes.Register("Menu", s =>
        {
            s.Add(new Entity("DataSaver")).AddComponent(new DataSaver());
            Setup = s.Add(new Entity("CloudSetup")).AddComponent(new CloudSetup());
        });
        World.Scenes.LoadNow("Menu");
        GiveBackThread();
    }

    /// <summary>
    /// The world makes its main loop the test thread's synchronisation context; between frames the
    /// test's own awaits must not be posted to a loop that only runs when the test steps it.
    /// </summary>
    private void GiveBackThread() => SynchronizationContext.SetSynchronizationContext(_testContext);

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public DebugLog Log { get; }
    public NetworkCloud Cloud { get; }
    public Line Line { get; }
    public CloudSetup Setup { get; private set; } = null!;

    public int Count(string line) => Log.Lines.Count(l => l == line);

    /// <summary>Runs frames of game time, letting the client's requests come back between them; true once the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, double maxGameSeconds = 180)
    {
        try
        {
            long frames = (long)(maxGameSeconds / Host.FrameSeconds);
            for (long i = 0; i < frames; i++)
            {
                if (condition()) return true;
                Host.RunFrames(1);
                Cloud.WaitForNews(TimeSpan.FromMilliseconds(Cloud.WaitIdle(TimeSpan.Zero) ? 2 : 50));
            }
            return condition();
        }
        finally
        {
            GiveBackThread();
        }
    }

    /// <summary>Runs until the condition holds; fails with the run's log when it never does.</summary>
    public void Expect(Func<bool> condition, double maxGameSeconds = 180) =>
        Assert.True(RunUntil(condition, maxGameSeconds), "Never came true. Log:\n" + string.Join("\n", Log.Lines));

    /// <summary>Runs this much game time, with the client's answers coming in as they will.</summary>
    public void Run(double gameSeconds) => RunUntil(() => false, gameSeconds);

    public void Dispose() => Cloud.Dispose();
}

/// <summary>The network between game and service: it can be down, or lose the answer of the next analytics batch.</summary>
public sealed class Line : DelegatingHandler
{
    public volatile bool Up = true;
    public volatile bool LoseNextAnalyticsAnswer;
    private int _analyticsPosts;

    public int AnalyticsPosts => Volatile.Read(ref _analyticsPosts);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        if (!Up) throw new HttpRequestException("the network is down");
        bool analytics = request.RequestUri!.AbsolutePath == Common.Wire.AnalyticsPath;
        if (analytics) Interlocked.Increment(ref _analyticsPosts);
        var answer = await base.SendAsync(request, ct);
        if (analytics && LoseNextAnalyticsAnswer)
        {
            LoseNextAnalyticsAnswer = false;
            answer.Dispose();
            throw new HttpRequestException("the answer was lost on the way back");
        }
        return answer;
    }
}

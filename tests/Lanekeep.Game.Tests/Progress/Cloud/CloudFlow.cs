using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Platform.Cloud;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.Progress.Cloud;

/// <summary>
/// A headless run with a cloud client and three scenes: "Menu" and "Tutorial" each hold a
/// <see cref="DataSaver"/>, "Map" holds nothing. Each run starts with the class-wide keeper unset.
/// </summary>
internal sealed class CloudFlow : IDisposable
{
    public CloudFlow(Func<World, ICloudClient> client, int tutorialStage = 0)
    {
        BattleFixture.ResetClassWide();
        Log = new DebugLog();
        Host = new HeadlessHost(new World(log: Log).FailOnLoggedException());
        World.Prefs.SetInt(PreferenceKeys.TutorialStage, tutorialStage);
        Client = client(World);
        World.Services.Set(Client);
        World.Services.Set<IAnalytics>(Client);
        World.Scenes.Register("Menu", s => s.Add(new Entity("Keeper")).AddComponent(new DataSaver()));
        World.Scenes.Register("Tutorial", s => s.Add(new Entity("Keeper")).AddComponent(new DataSaver()));
        World.Scenes.Register("Map", _ => { });
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public DebugLog Log { get; }
    public ICloudClient Client { get; }

    public int Count(string line) => Log.Lines.Count(l => l == line);

    public CloudFlow Open(string scene)
    {
        World.Scenes.LoadNow(scene);
        Host.RunFrames(1);
        return this;
    }

    /// <summary>Lets the embedded client's worker and the main loop trade answers until both are quiet.</summary>
    public CloudFlow Settle()
    {
        var embedded = (EmbeddedCloud)Client;
        for (int i = 0; i < 10; i++)
        {
            // Waits for the worker to finish, however busy the machine; the limit only ends a hung run.
            Assert.True(embedded.WaitIdle(TimeSpan.FromMinutes(2)), "the embedded cloud stayed busy for two minutes");
            Host.RunFrames(1);
        }
        return this;
    }

    /// <summary>Runs the loop until the embedded cloud has answered.</summary>
    public T Await<T>(Task<T> task)
    {
        for (int i = 0; i < 50 && !task.IsCompleted; i++) Settle();
        Assert.True(task.IsCompleted, "the embedded cloud never answered");
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task) => Await(task.ContinueWith(t => { t.GetAwaiter().GetResult(); return true; }, TaskContinuationOptions.ExecuteSynchronously));

    public string? Stored(string path) => Await(((EmbeddedCloud)Client).StoredValueAsync(path));

    public List<string> StoredEvents(string? uid) => Await(((EmbeddedCloud)Client).StoredEventsAsync(uid));

    public void Write(string path, string json) => Await(Client.Database.GetReference(path).SetRawJsonValueAsync(json));

    public void Dispose() => Client.Dispose();
}

/// <summary>A folder of its own under the system's temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("lanekeep-cloud-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

using Lanekeep.Game.Platform.Cloud;

namespace Lanekeep.Game.Tests.Progress.Cloud;

/// <summary>
/// A cloud that answers only when the test says so: sign-ins, writes and the dependency check are
/// tasks the test completes (or fails), and value notices are sent by hand.
/// </summary>
internal sealed class ScriptedCloud : ICloudClient, ICloudAuth, ICloudApp, ICloudTree
{
    public ICloudAuth Auth => this;
    public ICloudApp DefaultApp => this;
    public CloudDatabase Database => new(this);
    public event EventHandler? StateChanged;
    public CloudUser? CurrentUser { get; set; }

    public List<TaskCompletionSource<CloudUser>> SignIns { get; } = new();
    public List<(string Path, EventHandler<CloudValueChangedEventArgs> Handler)> Watchers { get; } = new();
    public List<(string Path, string Json, TaskCompletionSource Done)> Writes { get; } = new();
    public TaskCompletionSource<CloudDependencyStatus> Check { get; } = new();
    public List<string> Events { get; } = new();

    public Task<CloudUser> SignInAnonymouslyAsync()
    {
        var tcs = new TaskCompletionSource<CloudUser>();
        SignIns.Add(tcs);
        return tcs.Task;
    }

    /// <summary>Signs in as <paramref name="uid"/>: the user is current, the state change is raised, then the sign-in ends.</summary>
    public void CompleteSignIn(string uid, int which = 0)
    {
        CurrentUser = new CloudUser(uid);
        StateChanged?.Invoke(this, EventArgs.Empty);
        SignIns[which].SetResult(CurrentUser);
    }

    public void RaiseStateChanged() => StateChanged?.Invoke(this, EventArgs.Empty);

    public void Watch(string path, EventHandler<CloudValueChangedEventArgs> handler) => Watchers.Add((path, handler));

    public void Unwatch(string path, EventHandler<CloudValueChangedEventArgs> handler) => Watchers.RemoveAll(w => w.Path == path && w.Handler == handler);

    /// <summary>Sends every watcher of the node a snapshot.</summary>
    public void Notify(string path, string? json)
    {
        foreach (var w in Watchers.Where(w => w.Path == path).ToList())
            w.Handler(this, new CloudValueChangedEventArgs(new CloudSnapshot(path, json)));
    }

    public Task SetRawJsonValueAsync(string path, string json)
    {
        var done = new TaskCompletionSource();
        Writes.Add((path, json, done));
        return done.Task;
    }

    public void LogEvent(string name) => Events.Add(name);

    public Task<CloudDependencyStatus> CheckAndFixDependenciesAsync() => Check.Task;

    public void Dispose() { }
}

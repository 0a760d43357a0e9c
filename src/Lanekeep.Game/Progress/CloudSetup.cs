using Lanekeep.Engine.Core;
using Lanekeep.Game.Platform.Cloud;

namespace Lanekeep.Game.Progress;

/// <summary>At its first frame, asks the cloud service to check and repair what it needs on this device.</summary>
public sealed class CloudSetup : Component
{
    /// <summary>The service's default application, once the check has found it available. Written by whichever thread the check ends on.</summary>
    public volatile ICloudApp? app;

    /// <summary>Done once what the check found is heard (the field above set, or the log line written); null before the first frame.</summary>
    public Task? Heard { get; private set; }

    protected override void OnFirstFrame()
    {
        var cloud = World.Services.Get<ICloudClient>();
        if (cloud is null) return;
        var log = World.Log;
        Heard = cloud.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // This may run on another thread: it touches only the field above and the log.
            var status = task.IsCompletedSuccessfully ? task.Result.ToString() : "check failed: " + (task.Exception?.GetBaseException().Message ?? "cancelled");
            if (task.IsCompletedSuccessfully && task.Result == CloudDependencyStatus.Available) app = cloud.DefaultApp;
            else log.Write("Could not resolve all cloud service dependencies: " + status);
        }, TaskScheduler.Default);
    }
}

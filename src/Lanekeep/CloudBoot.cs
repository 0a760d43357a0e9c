using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Platform.Cloud;

namespace Lanekeep;

/// <summary>
/// Chooses the cloud client for the run: the service named by --cloud, or by the "cloud" entry of
/// the player's settings; otherwise the embedded one, kept beside the saves.
/// </summary>
public static class CloudBoot
{
    public static bool TryParseServiceUrl(string text, out Uri? url)
    {
        url = Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var u) && u.Scheme is "http" or "https" ? u : null;
        return url is not null;
    }

    /// <summary>The service the player's settings name ("cloud" in the settings file), if it is a valid address; a bad one is logged.</summary>
    public static Uri? FromSettings(PlayerSettings settings, DebugLog log)
    {
        if (settings.CloudService is not { } text) return null;
        if (TryParseServiceUrl(text, out var url)) return url;
        log.Write($"Settings: \"cloud\" should be a service address such as \"http://127.0.0.1:5080\", not '{text}'; the embedded cloud is used.");
        return null;
    }

    /// <param name="dataFolder">the player's data folder; none keeps the cloud in memory for this run</param>
    public static ICloudClient Install(World world, Uri? service, string? dataFolder)
    {
        ICloudClient client = service is null ? new EmbeddedCloud(world, dataFolder) : new NetworkCloud(world, service, dataFolder);
        world.Log.Write(service is null ? "Cloud: embedded, kept on this device." : $"Cloud: the service at {service}.");
        world.Services.Set<ICloudClient>(client);
        world.Services.Set<IAnalytics>(client);
        return client;
    }
}

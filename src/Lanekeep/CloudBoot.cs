using System.Text.Json;
using Lanekeep.Engine;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Platform.Cloud;

namespace Lanekeep;

/// <summary>
/// Chooses the cloud client for the run: the service named by --cloud, or by the "cloud" entry of
/// settings.json in the data folder; otherwise the embedded one, kept beside the saves.
/// </summary>
public static class CloudBoot
{
    public const string SettingsFileName = "settings.json";

    public static bool TryParseServiceUrl(string text, out Uri? url)
    {
        url = Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var u) && u.Scheme is "http" or "https" ? u : null;
        return url is not null;
    }

    /// <summary>The service address from the settings file, if it names a valid one; a bad file is logged and ignored.</summary>
    public static Uri? FromSettings(string dataFolder, DebugLog log)
    {
        var path = Path.Combine(dataFolder, SettingsFileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("cloud", out var entry)) return null;
            if (entry.ValueKind == JsonValueKind.String && TryParseServiceUrl(entry.GetString()!, out var url)) return url;
            log.Write($"{SettingsFileName}: \"cloud\" should be a service address such as \"http://127.0.0.1:5080\"; the embedded cloud is used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Write($"{SettingsFileName} could not be read ({e.Message}); the embedded cloud is used.");
        }
        return null;
    }

    /// <param name="dataFolder">the player's data folder; none keeps the cloud in memory for this run</param>
    public static ICloudClient Install(World world, Uri? service, string? dataFolder)
    {
        service ??= dataFolder is null ? null : FromSettings(dataFolder, world.Log);
        ICloudClient client = service is null ? new EmbeddedCloud(world, dataFolder) : new NetworkCloud(world, service, dataFolder);
        world.Log.Write(service is null ? "Cloud: embedded, kept on this device." : $"Cloud: the service at {service}.");
        world.Services.Set<ICloudClient>(client);
        world.Services.Set<IAnalytics>(client);
        return client;
    }
}

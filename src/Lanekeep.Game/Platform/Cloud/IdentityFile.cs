using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lanekeep.Game.Platform.Cloud;

/// <summary>
/// The anonymous user kept on this device between runs: its id and, for the network service, its
/// sign-in token. Written whole to a side file and moved into place, readable by the player only.
/// </summary>
internal sealed class IdentityFile
{
    public sealed record Identity([property: JsonPropertyName("uid")] string Uid, [property: JsonPropertyName("token")] string? Token = null);

    private readonly string? _path;

    /// <param name="path">the file, or none to keep the identity for this run only</param>
    public IdentityFile(string? path) => _path = path;

    /// <summary>The stored identity; none when there is no file. A damaged file reads as none, with the reason.</summary>
    public Identity? Load(out string? problem)
    {
        problem = null;
        if (_path is null || !File.Exists(_path)) return null;
        try
        {
            var identity = JsonSerializer.Deserialize(File.ReadAllText(_path), IdentityJson.Default.Identity);
            if (identity is { Uid.Length: > 0 }) return identity;
            problem = $"cloud identity file {_path} holds no user id";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = $"cloud identity file {_path} could not be read: {e.Message}";
        }
        try
        {
            // Keep the damaged file for a look later; a fresh sign-in will write a new one.
            File.Move(_path, _path + ".damaged", overwrite: true);
            problem += $"; moved aside to {Path.GetFileName(_path)}.damaged";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Copies the stored identity to a numbered file beside it ("….before-move-1"); that file, or null when there was none.</summary>
    public string? KeepAside(string why)
    {
        if (_path is null || !File.Exists(_path)) return null;
        string copy = _path + "." + why + "-1";
        for (int n = 2; File.Exists(copy); n++) copy = _path + "." + why + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.Copy(_path, copy);
        return copy;
    }

    public void Save(Identity identity)
    {
        if (_path is null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        string temp = _path + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            JsonSerializer.Serialize(stream, identity, IdentityJson.Default.Identity);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, _path, overwrite: true);
    }
}

using System.Text.Json.Nodes;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Engine.Storage;

/// <summary>
/// Settings the engine does not know, kept in the same settings file as its own: the game's comforts,
/// for one. A section reads its entries from the file's object when it is first asked for and writes
/// them back on every save; every change goes through <see cref="Changed"/>, so the settings' version counts it.
/// </summary>
public abstract class SettingsSection
{
    private PlayerSettings? _owner;

    /// <summary>Takes this section's entries from the file; a value it cannot take is logged and its default kept.</summary>
    /// <param name="path">the file, for the log; null when the settings have no file</param>
    protected internal abstract void Read(JsonObject file, string? path, DebugLog? log);

    /// <summary>Puts this section's entries into the object about to be written.</summary>
    protected internal abstract void Write(JsonObject file);

    internal void Attach(PlayerSettings owner) => _owner = owner;

    protected void Changed() => _owner?.CountChange();

    /// <summary>Sets <paramref name="field"/> and counts the change when the value is new.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    protected static bool ReadBool(JsonObject o, string name, string? path, DebugLog? log, bool fallback = false) =>
        PlayerSettings.ReadBool(o, name, path, log, fallback);

    protected static int ReadWhole(JsonObject o, string name, int fallback, int min, int max, string? path, DebugLog? log) =>
        PlayerSettings.ReadWhole(o, name, fallback, min, max, path, log);
}

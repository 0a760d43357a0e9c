using System.Runtime.CompilerServices;

namespace Lanekeep.Tests;

/// <summary>No test reaches the player's own folders: for the whole run the data and config homes point into the temp folder.</summary>
internal static class PlayersFoldersOutOfReach
{
#pragma warning disable CA2255 // a test assembly is the one place this belongs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointTheDataHomeAway()
    {
        foreach (var (variable, kind) in new[] { ("XDG_DATA_HOME", "data"), ("XDG_CONFIG_HOME", "config") })
            Environment.SetEnvironmentVariable(variable, Path.Combine(Path.GetTempPath(), $"lanekeep-tests-{Environment.ProcessId}-{kind}"));
    }
}

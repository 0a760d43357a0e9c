using System.Runtime.CompilerServices;

namespace Lanekeep.Tests;

/// <summary>No test reaches the player's own folders: for the whole run the data home points into the temp folder.</summary>
internal static class PlayersFoldersOutOfReach
{
#pragma warning disable CA2255 // a test assembly is the one place this belongs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointTheDataHomeAway() =>
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Path.GetTempPath(), $"lanekeep-tests-{Environment.ProcessId}-data"));
}

using System.Runtime.CompilerServices;

namespace Lanekeep.Tests;

/// <summary>
/// No test reaches the player's own folders: for the whole run the home folder and every data, cache
/// and config folder the game or its libraries look up point into a temp folder of this run's own.
/// Child processes the tests start inherit the same.
/// </summary>
internal static class PlayersFoldersOutOfReach
{
    /// <summary>The variables naming the folders a player's files live in, each with its place under <see cref="Root"/>.</summary>
    internal static readonly (string Variable, string Folder)[] Redirects =
    [
        ("HOME", "home"),
        ("USERPROFILE", "home"),
        ("XDG_DATA_HOME", "data"),
        ("XDG_CACHE_HOME", "cache"),
        ("XDG_CONFIG_HOME", "config"),
        ("XDG_STATE_HOME", "state"),
        ("LOCALAPPDATA", "local-app-data"),
        ("APPDATA", "app-data"),
    ];

    /// <summary>This run's stand-in for the player's folders.</summary>
    internal static string Root { get; } = Path.Combine(Path.GetTempPath(), $"lanekeep-tests-{Environment.ProcessId}");

    /// <summary>The home folder the run was started with, before it was pointed away.</summary>
    internal static string? RealHome { get; private set; }

#pragma warning disable CA2255 // a test assembly is the one place this belongs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointThePlayersFoldersAway()
    {
        RealHome = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        foreach (var (variable, folder) in Redirects)
        {
            string path = Path.Combine(Root, folder);
            Directory.CreateDirectory(path);
            Environment.SetEnvironmentVariable(variable, path);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Root, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a leftover in the temp folder harms no one */ }
        };
    }
}

public sealed class PlayersFoldersOutOfReachTests
{
    [Fact]
    public void Every_folder_a_players_files_are_looked_up_in_lies_in_the_runs_own_temp_folder()
    {
        // Named here, not taken from the redirect's own list, so that a variable the redirect forgets is found.
        string[] variables = ["HOME", "USERPROFILE", "XDG_DATA_HOME", "XDG_CACHE_HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME", "LOCALAPPDATA", "APPDATA"];
        var looked = variables.Select(v => (Variable: v, Path: Environment.GetEnvironmentVariable(v)))
            .Concat(new[] { Environment.SpecialFolder.UserProfile, Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolder.ApplicationData }
                .Select(f => (Variable: f.ToString(), Path: (string?)Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify))));

        string root = PlayersFoldersOutOfReach.Root + Path.DirectorySeparatorChar;
        var outside = looked.Where(l => l.Path is null || !(l.Path + Path.DirectorySeparatorChar).StartsWith(root, StringComparison.Ordinal)).ToList();

        Assert.True(outside.Count == 0, "outside " + root + ": " + string.Join(", ", outside.Select(o => $"{o.Variable}={o.Path}")));
        Assert.NotEqual(PlayersFoldersOutOfReach.RealHome, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }
}

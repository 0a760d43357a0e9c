using System.Diagnostics;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Game.Modes;

namespace Lanekeep;

/// <summary>
/// Plays a board's replay in a window of its own (`replay --window FILE`): the replay starts from its
/// own stored keys there, so the player's saves in this game are never touched by it.
/// </summary>
public sealed class ReplayWindowLauncher(DebugLog log) : IReplayWatcher
{
    public void Watch(string replayPath)
    {
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
            // Run as "dotnet Lanekeep.dll", the game's own file comes first.
            if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(ReplayWindowLauncher).Assembly.Location);
            foreach (var a in new[] { "replay", "--window", replayPath }) start.ArgumentList.Add(a);
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Write($"Boards: the replay {replayPath} could not be opened in a window: {e.Message}");
        }
    }
}

using System.Globalization;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Bench;

/// <summary>
/// One line per battle: a digest of the world's state hash after every fixed step, for the sandbox
/// battles (a game-minute each) and every level played by the auto-player. Two builds that print the
/// same lines played the same battles, step for step: run it before and after a change that must not
/// alter play.
/// </summary>
public static class HashStreams
{
    public static int Run(TextWriter output)
    {
        foreach (var name in new[] { "Busy", "Siege" })
        {
            var battle = BattleBench.Make(name);
            var stream = WorldStateHash.RecordEachFixedStep(battle.World);
            for (int i = 0; i < 3_000; i++) battle.Step();
            output.WriteLine($"{name,-10} {Digest(stream)} {stream.Count} steps");
        }
        foreach (int n in BattleWorld.LevelNumbers())
        {
            var level = new BattleWorld.Level(n);
            var stream = WorldStateHash.RecordEachFixedStep(level.Host.World);
            double seconds = LevelRun.Play(level, static (l, frames) => l.Host.RunFrames(frames));
            string name = n == 0 ? "training" : "level " + n.ToString(CultureInfo.InvariantCulture);
            output.WriteLine($"{name,-10} {Digest(stream)} {stream.Count} steps {seconds.ToString("0.00", CultureInfo.InvariantCulture)} s");
        }
        return 0;
    }

    private static string Digest(List<ulong> stream)
    {
        ulong h = 14695981039346656037UL;
        foreach (ulong v in stream) h = (h ^ v) * 1099511628211UL;
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}

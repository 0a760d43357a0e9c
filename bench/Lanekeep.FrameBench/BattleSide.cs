/*
 * Keeps a sandbox battle at a chosen size and measures what its whole frames cost. The constructor
 * raises both towers' health, then FieldUpTo spawns units through the scene's own controls and
 * refills their health, and WholeFrames times the host's frames. The live count is read from the
 * scene each time, so calls build on the units already there.
 */
using System.Diagnostics;
using Lanekeep.Desktop.Hosting;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Scenes;

namespace Lanekeep.FrameBench;

/// <summary>The sandbox battle in the window, filled with units that cannot die so the battle holds its size.</summary>
public sealed class BattleSide
{
    private readonly DesktopHost _host;
    private readonly SandboxControls _controls;

    public BattleSide(DesktopHost host)
    {
        _host = host;
        _controls = host.World.FindComponent<SandboxControls>()!;
        foreach (var tower in new[] { _controls.Parts.PlayerTower, _controls.Parts.EnemyTower })
        {
            // Half of int.MaxValue leaves as much room again for additions before the value would
            // overflow.
            tower.HP = int.MaxValue / 2;
            tower.MaxHP = tower.HP;
        }
    }

    private IEnumerable<CreateMob> Units()
    {
        foreach (var side in new[] { _controls.Parts.PlayerSpawner.Entity, _controls.Parts.Waves.Entity })
            foreach (var child in side.Children)
                if (child.GetComponent<CreateMob>() is { } mob && child.Exists) yield return mob;
    }

    public int LiveUnits => Units().Count();

    /// <summary>Fields both sides in turn until <paramref name="count"/> units are on the lane, then lets them meet.</summary>
    public void FieldUpTo(int count, long frameMicros)
    {
        int fielded = LiveUnits;
        while (fielded < count)
        {
            // The live count picks side and kind: 6 fields player slot 3, and 7 fields enemy key 3
            // modulo the number of keys.
            if (fielded % 2 == 0) _controls.Parts.PlayerSpawner.SpawnPlayer(fielded / 2 % 4);
            else _controls.FieldEnemy(SandboxScene.EnemyKeys[fielded / 2 % SandboxScene.EnemyKeys.Length]);
            foreach (var mob in Units())
                if (mob._health < 1e8f)
                {
                    // Units already raised are left alone until they fall under 1e8; the overlay's
                    // starting health is set to the same 1e9.
                    mob._health = 1e9f;
                    if (mob.GetComponent<MobVisualEffects>() is { } overlay) overlay._startMobHP = 1e9f;
                }
            fielded = LiveUnits;
            if (fielded % 8 == 0) _host.Frame(frameMicros);
        }
        // At 16,667 microseconds a frame, 300 frames give about five seconds of game time.
        for (int i = 0; i < 300; i++) _host.Frame(frameMicros);
    }

    /// <summary>Whole window frames, step and drawing: milliseconds and bytes allocated per frame.</summary>
    public (double Milliseconds, double Bytes) WholeFrames(int frames, long frameMicros)
    {
        for (int i = 0; i < 20; i++) _host.Frame(frameMicros);
        // Counts this thread's allocations only, starting after the 20 warm-up frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) _host.Frame(frameMicros);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        return (ms, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }
}

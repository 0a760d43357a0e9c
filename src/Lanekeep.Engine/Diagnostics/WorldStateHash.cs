using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Diagnostics;

/// <summary>
/// The state of a world in one number: the clock, the random source, the values kept outside the
/// scenes (<see cref="World.HashedOutsideScenes"/>), and every entity of the loaded and kept scenes in
/// hierarchy order (its number, active flag and transform, and the values of its components that hash
/// their state). Taken after each fixed step, the numbers show whether two runs
/// of the same seeded battle with the same input stayed identical, and where they parted.
/// </summary>
public static class WorldStateHash
{
    public static ulong Of(World world)
    {
        var h = new StateHash();
        h.Add(world.Clock.FrameMicros);
        h.Add(world.Clock.FixedMicros);
        world.Random.AddState(ref h);
        foreach (var outside in world.HashedOutsideScenes) outside.AddState(ref h);
        AddScene(ref h, world.ActiveScene);
        AddScene(ref h, world.KeptScene);
        return h.Value;
    }

    private static void AddScene(ref StateHash h, Scene scene)
    {
        foreach (var root in scene.Roots)
            foreach (var e in root.SelfAndDescendants())
            {
                if (!e.Exists) continue;
                h.Add(e.Id);
                h.Add(e.ActiveSelf);
                h.Add(e.LocalPosition);
                h.Add(e.LocalRotation);
                h.Add(e.LocalScale);
                foreach (var c in e.ComponentList)
                    if (!c.IsDestroyed && c is IHashedState hashed) hashed.AddState(ref h);
            }
    }

    /// <summary>Records the hash after every fixed step from now on.</summary>
    public static List<ulong> RecordEachFixedStep(World world)
    {
        var stream = new List<ulong>();
        world.FixedStepEnded += () => stream.Add(Of(world));
        return stream;
    }
}

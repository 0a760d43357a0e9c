namespace Lanekeep.Engine.Core;

/// <summary>
/// Entities of recycled copies (<see cref="World.Recycle"/>), made over for the world's next copies: a
/// battle fires several shots a second, each a copy that lives 0.4 s. A tree given back rests one whole
/// frame first, so whatever still named it at its end (its tweens leave at the next frame's advance)
/// has let go. A spare wakes with a fresh number in its turn, as a new entity would.
/// </summary>
internal sealed class SpareEntities
{
    private readonly World _world;
    private readonly Queue<(long Frame, Entity Entity)> _resting = new();
    private readonly List<Entity> _tree = new();

    /// <summary>At most this many wait: a burst of shots must not hold its entities for the rest of the run.</summary>
    private const int Most = 256;

    public SpareEntities(World world) => _world = world;

    public int Count => _resting.Count;

    /// <summary>Takes in a recycled tree that is gone.</summary>
    public void Return(Entity root)
    {
        root.CollectTree(_tree);
        foreach (var e in _tree)
            if (Count < Most) _resting.Enqueue((_world.FrameCount, e));
        _tree.Clear();
    }

    /// <summary>A spare made over as <c>new Entity(name)</c>, or null when none has rested long enough.</summary>
    public Entity? Take(string name)
    {
        // The oldest first: a tree comes back in the order its entities went.
        if (_resting.Count == 0 || _resting.Peek().Frame + 1 >= _world.FrameCount) return null;
        var e = _resting.Dequeue().Entity;
        e.StartOver(name);
        return e;
    }
}

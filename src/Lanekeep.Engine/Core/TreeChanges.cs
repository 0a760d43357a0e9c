namespace Lanekeep.Engine.Core;

/// <summary>
/// Counts the changes that decide whether an entity takes contacts: whether it exists and lives, its
/// own switch and its parents', and the life of its components. The contact step notes the count when
/// it finds an entity ready and calls it again without looking while the count stays the same. Shared
/// by every world: a change in another world only makes a step look again.
/// </summary>
internal static class TreeChanges
{
    private static int _count;

    public static int Count => Volatile.Read(ref _count);

    public static void Note() => Interlocked.Increment(ref _count);
}

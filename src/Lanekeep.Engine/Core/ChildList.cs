using System.Collections;

namespace Lanekeep.Engine.Core;

/// <summary>
/// An entity's children, read only. A struct with a struct enumerator, so the many per-frame walks
/// over a side's units (the battle report, copying a unit's template) allocate nothing.
/// </summary>
public readonly struct ChildList : IReadOnlyList<Entity>
{
    private readonly List<Entity> _children;

    internal ChildList(List<Entity> children) => _children = children;

    public int Count => _children.Count;
    public Entity this[int index] => _children[index];

    public List<Entity>.Enumerator GetEnumerator() => _children.GetEnumerator();
    IEnumerator<Entity> IEnumerable<Entity>.GetEnumerator() => _children.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _children.GetEnumerator();
}

using System.Collections;

namespace Lanekeep.Game.Content.Units;

/// <summary>
/// A fixed list of unit names that equals another with the same names in the same order, so unit
/// designs read from two copies of the unit file compare equal.
/// </summary>
public sealed class NameList(IEnumerable<string> names) : IReadOnlyList<string>, IEquatable<NameList>
{
    private readonly string[] _names = names.ToArray();

    public static readonly NameList Empty = new([]);

    public int Count => _names.Length;
    public string this[int index] => _names[index];

    public bool Equals(NameList? other) => other is not null && _names.AsSpan().SequenceEqual(other._names);
    public override bool Equals(object? obj) => Equals(obj as NameList);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var n in _names) hash.Add(n, StringComparer.Ordinal);
        return hash.ToHashCode();
    }

    public IEnumerator<string> GetEnumerator() => ((IEnumerable<string>)_names).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _names.GetEnumerator();

    public override string ToString() => string.Join(", ", _names);
}

namespace Lanekeep.Game.Progress;

/// <summary>List helpers for the roster record.</summary>
public static class Extensions
{
    /// <summary>True when the list holds an element equal to <paramref name="target"/> by the element type's own equality.</summary>
    public static bool find<T>(this IList<T> list, T target)
    {
        var equality = EqualityComparer<T>.Default;
        foreach (var item in list)
            if (equality.Equals(item, target)) return true;
        return false;
    }
}

/*
 * Finds by reflection which step and contact methods a component type overrides and caches the
 * answer by type; Lifecycle.Register reads it to choose the step lists a component joins and
 * whether it receives contacts.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lanekeep.Engine.Core;

/// <summary>The moments a component type overrides; the world calls a component only at the moments its type has.</summary>
[Flags]
internal enum Moments
{
    None = 0,
    /// <summary>
    /// Each moment has its own bit, so overriding OnFixedStep and OnContactEnds gives 1 | 4 = 5.
    /// </summary>
    FixedStep = 1,
    FrameStep = 2,
    Contacts = 4,
}

internal static class MomentOverrides
{
    private static readonly ConcurrentDictionary<Type, Moments> Known = new();

    public static Moments Of(Type type) => Known.GetOrAdd(type, static t =>
    {
        var found = Moments.None;
        if (Overrides(t, nameof(Component.OnFixedStep), Type.EmptyTypes)) found |= Moments.FixedStep;
        if (Overrides(t, nameof(Component.OnFrameStep), Type.EmptyTypes)) found |= Moments.FrameStep;
        Type[] contact = [typeof(Entity)];
        // One of the three contact methods is enough to set the flag.
        if (Overrides(t, nameof(Component.OnContactBegins), contact) || Overrides(t, nameof(Component.OnContactPersists), contact)
            || Overrides(t, nameof(Component.OnContactEnds), contact))
            found |= Moments.Contacts;
        return found;
    });

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // An override inherited from a class between the type and Component counts too, since that
        // class is then the declaring type.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

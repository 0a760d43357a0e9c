using System.Collections;
using System.Reflection;

namespace Lanekeep.Engine.Core;

/// <summary>
/// Deep copy of an entity tree. Every component's fields are copied; references to entities and
/// components inside the copied tree are re-pointed to their copies, references outside stay.
/// Lists, arrays and dictionaries are copied so a copy never shares a collection with its template.
/// </summary>
public static class TemplateCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    // A delegate, not MethodInfo.Invoke: a method invoked through reflection again and again gets
    // an invoker generated at run time, and freeing such code crashes the runtime under Wine.
    private static readonly Func<object, object> CloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    // A battle copies a shot or a unit many times a minute: one map per thread is kept and cleared
    // for the next copy. A copy started from within a copy (an OnCopied that copies) gets a map of its own.
    [ThreadStatic] private static Dictionary<object, object>? SpareMap;

    public static Entity Copy(Entity template) => Copy(template, spares: null);

    /// <summary>As <see cref="Copy(Entity)"/>, making the copy's entities of <paramref name="spares"/> while it has some.</summary>
    internal static Entity Copy(Entity template, SpareEntities? spares)
    {
        var map = SpareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SpareMap = null;
        try
        {
            var copy = CopyTree(template, null, map, spares);
            foreach (var pair in map)
                if (pair.Value is Component c) FixFields(c, map);
            foreach (var pair in map)
                if (pair.Value is Component c) c.OnCopied();
            return copy;
        }
        finally
        {
            // A scene-sized map is let go rather than held for the rest of the run.
            if (map.Count <= 1024)
            {
                map.Clear();
                SpareMap = map;
            }
        }
    }

    private static Entity CopyTree(Entity source, Entity? parent, Dictionary<object, object> map, SpareEntities? spares)
    {
        var e = spares?.Take(source.Name) ?? new Entity(source.Name);
        e.Tag = source.Tag;
        e.LocalPosition = source.LocalPosition;
        e.LocalRotation = source.LocalRotation;
        e.LocalScale = source.LocalScale;
        e.SetActiveSilently(source.ActiveSelf);
        // A spare's list may have room already; a fresh one gets exactly what it needs.
        if (e.ComponentList.Capacity < source.ComponentList.Count) e.ComponentList.Capacity = source.ComponentList.Count;
        e.ReserveChildren(source.ChildCount);
        map[source] = e;
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var clone = (Component)CloneMethod(c);
            clone.Entity = e;
            clone.StartLifeOver();
            e.ComponentList.Add(clone);
            map[c] = clone;
        }
        if (parent is not null) parent.AddChild(e);
        foreach (var child in source.Children)
            if (child.Exists) CopyTree(child, e, map, spares);
        return e;
    }

    private static void FixFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            // CopyTree has already set the owner.
            if (f.Name == "<Entity>k__BackingField") continue;
            var value = f.GetValue(c);
            if (value is null) continue;
            var fixedValue = Remap(value, map);
            if (!ReferenceEquals(fixedValue, value)) f.SetValue(c, fixedValue);
        }
    }

    /// <summary>
    /// With child A inside the tree and B outside, a list holding A and B becomes a new list
    /// holding A's copy and B itself. Collections are not entered in the map, so two fields sharing
    /// one list end up with a list each.
    /// </summary>
    private static object? Remap(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case Entity or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case IRemapOnCopy remappable:
                return remappable.CopyRemapped(o => o is null ? null : Remap(o, map));
            case Array array:
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(i);
                    if (item is not null) copy.SetValue(Remap(item, map), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(item is null ? null : Remap(item, map));
                return copy;
            }
            case IDictionary dict when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                // Only values are remapped; keys are carried over as they are.
                foreach (DictionaryEntry entry in dict) copy[entry.Key] = entry.Value is null ? null : Remap(entry.Value, map);
                return copy;
            }
            // Any other object stays shared with the template.
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Reflection does not return a base class's private fields, so each level is read
            // separately, with DeclaredOnly preventing duplicates. Value-type and string fields
            // are left out: the shallow clone already holds them.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && f.GetCustomAttribute<NotCopiedAttribute>() is null)
                        fields.Add(f);
            return FieldCache[type] = fields.ToArray();
        }
    }
}

/// <summary>A value held by a component that knows how to copy itself with re-pointed references.</summary>
public interface IRemapOnCopy
{
    /// <summary>
    /// Returns the object the copied field will hold; remap gives null for null.
    /// </summary>
    object CopyRemapped(Func<object?, object?> remap);
}

/// <summary>Marks a reference field that a copy keeps as it is (shared with the template).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

namespace Lanekeep.Engine.Core;

/// <summary>World-scoped services by type (the game's cloud and analytics clients, for instance), replaceable in tests.</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _byType = new();

    public void Set<T>(T service) where T : class => _byType[typeof(T)] = service;

    public T? Get<T>() where T : class => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void Remove<T>() where T : class => _byType.Remove(typeof(T));

    /// <summary>Every service now set, for <see cref="Restore"/> to put back.</summary>
    public IReadOnlyDictionary<Type, object> Snapshot() => new Dictionary<Type, object>(_byType);

    /// <summary>Makes the services exactly those of <paramref name="snapshot"/>: what was set since is gone.</summary>
    public void Restore(IReadOnlyDictionary<Type, object> snapshot)
    {
        _byType.Clear();
        foreach (var (type, service) in snapshot) _byType[type] = service;
    }

    /// <summary>Takes out every service but those whose type <paramref name="keep"/> holds for.</summary>
    public void KeepOnly(Func<Type, bool> keep)
    {
        foreach (var type in _byType.Keys.Where(t => !keep(t)).ToList()) _byType.Remove(type);
    }
}

namespace Lanekeep.Engine.Core;

/// <summary>World-scoped services by type (the game's cloud and analytics clients, for instance), replaceable in tests.</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _byType = new();

    public void Set<T>(T service) where T : class => _byType[typeof(T)] = service;

    public T? Get<T>() where T : class => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;
}

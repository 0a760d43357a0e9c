namespace Lanekeep.Engine.Core;

/// <summary>A scene whose builder failed, so it was not loaded; the builder's own exception is inside.</summary>
public sealed class SceneBuildException(string scene, Exception inner)
    : Exception($"Scene '{scene}' could not be built: {inner.Message}", inner)
{
    public string Scene { get; } = scene;
}

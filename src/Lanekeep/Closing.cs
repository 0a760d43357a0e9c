namespace Lanekeep;

/// <summary>Runs an action when a scope ends: for what a run makes only on some of its paths.</summary>
internal sealed class Closing(Action close) : IDisposable
{
    public void Dispose() => close();
}

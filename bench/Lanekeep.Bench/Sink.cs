using Lanekeep.Engine.Core;

namespace Lanekeep.Bench;

/// <summary>Takes contact moments and event calls with a little work each, as a game component would.</summary>
public sealed class Sink : Component
{
    public long Seen;

    public void Hit() => Seen++;

    protected internal override void OnContactBegins(Entity other) => Seen++;
    protected internal override void OnContactPersists(Entity other) => Seen += other.Id & 1;
    protected internal override void OnContactEnds(Entity other) => Seen--;
}

using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Tests;

/// <summary>An ordered record of what happened, shared by every recorder of one test (copies keep pointing at it).</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();
    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();
    public string[] Of(string who) => Lines.Where(l => l.StartsWith(who + ".", StringComparison.Ordinal)).ToArray();
    public int IndexOf(string line) => Lines.IndexOf(line);
}

/// <summary>Writes each moment it receives to the journal as "name.moment".</summary>
public class Recorder : Component
{
    public Journal Journal = new();
    public string? Label;

    /// <summary>Off keeps fixed and frame steps out of the journal.</summary>
    public bool RecordSteps = true;

    protected string Me => Label ?? Entity.Name;

    protected internal override void OnCreated() => Journal.Add(Me + ".created");
    protected internal override void OnActivated() => Journal.Add(Me + ".activated");
    protected internal override void OnFirstFrame() => Journal.Add(Me + ".first");
    protected internal override void OnFixedStep() { if (RecordSteps) Journal.Add(Me + ".fixed"); }
    protected internal override void OnFrameStep() { if (RecordSteps) Journal.Add(Me + ".frame"); }
    protected internal override void OnContactBegins(Entity other) => Journal.Add($"{Me}.begins:{other.Name}");
    protected internal override void OnContactPersists(Entity other) => Journal.Add($"{Me}.persists:{other.Name}");
    protected internal override void OnContactEnds(Entity other) => Journal.Add($"{Me}.ends:{other.Name}");
    protected internal override void OnDeactivated() => Journal.Add(Me + ".deactivated");
    protected internal override void OnDestroyed() => Journal.Add(Me + ".destroyed");
}

public static class Kit
{
    /// <summary>A headless host whose world has an empty live scene: entities added to it wake at once.</summary>
    public static HeadlessHost Host(double frameSeconds = 0.02, double fixedStepSeconds = 0.02) =>
        new(new World(), frameSeconds, fixedStepSeconds);

    public static Entity WithRecorder(this Entity e, Journal journal, bool recordSteps = true)
    {
        e.AddComponent(new Recorder { Journal = journal, RecordSteps = recordSteps });
        return e;
    }

    public static Entity Child(this Entity parent, string name, bool active = true)
    {
        var child = new Entity(name);
        if (!active) child.SetActive(false);
        parent.AddChild(child);
        return child;
    }

    public static Entity At(this Entity e, float x, float y = 0)
    {
        e.LocalPosition = new Vector3(x, y, 0);
        return e;
    }
}

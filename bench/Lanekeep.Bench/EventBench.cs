/*
 * Times one raise of a plain event and of one carrying a float; Setup subscribes every sink to
 * both, so the two benchmarks add to the same counters.
 */
using BenchmarkDotNet.Attributes;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Events;

namespace Lanekeep.Bench;

/// <summary>Raising a game event with 10,000 listeners, each a component's method.</summary>
[MemoryDiagnoser]
public class EventBench
{
    private readonly GameEvent _event = new();
    private readonly GameEvent<float> _valued = new();
    private Sink[] _sinks = null!;

    [Params(10_000)]
    public int Listeners;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World();
        _sinks = new Sink[Listeners];
        for (int i = 0; i < Listeners; i++)
        {
            var sink = world.ActiveScene.Add(new Entity("l" + i)).AddComponent(new Sink());
            _sinks[i] = sink;
            _event.Add(sink, sink.Hit);
            // The sink is declared inside the loop, so each closure captures its own; raising 2f
            // adds 2 to its Seen.
            _valued.Add(sink, v => sink.Seen += (long)v);
        }
    }

    [Benchmark]
    public long Raise()
    {
        _event.Raise();
        return _sinks[0].Seen;
    }

    [Benchmark]
    public long RaiseWithValue()
    {
        _valued.Raise(2f);
        return _sinks[0].Seen;
    }
}

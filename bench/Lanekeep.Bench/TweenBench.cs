/*
 * Setup starts the tweens once in one world, and each benchmark call moves that same set on by one
 * frame, so progress carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Tweens;

namespace Lanekeep.Bench;

/// <summary>One frame's advance of 10,000 running tweens (moves, scales, rotations, fades) on 2,500 entities.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    /// <summary>
    /// A duration this long keeps the tweens running from call to call, so the load stays steady.
    /// </summary>
    private const float Forever = 1e9f;
    private const long FrameMicros = 16_667;
    private World _world = null!;

    [Params(10_000)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var tweens = _world.Tweens;
        var entities = new Entity[Tweens / 4];
        for (int i = 0; i < entities.Length; i++)
        {
            entities[i] = _world.ActiveScene.Add(new Entity("t" + i) { LocalPosition = new Vector3(i * 0.01f, 0, 0) });
            entities[i].AddComponent(new SpriteRenderer());
        }
        for (int i = 0; i < Tweens; i++)
        {
            // With 10,000 tweens there are 2,500 entities, a multiple of 4, so an entity's four
            // tweens share one kind: entity 1 gets i = 1, 2501, 5001 and 7501, all scales.
            var e = entities[i % entities.Length];
            switch (i % 4)
            {
                case 0: tweens.Move(e, new Vector3(9, 1, 0), Forever); break;
                case 1: tweens.Scale(e, new Vector3(2, 2, 1), Forever).SetEase(Ease.Linear); break;
                case 2: tweens.Rotate(e, new Vector3(0, 180, 0), Forever); break;
                default: tweens.Fade(e.GetComponent<SpriteRenderer>()!, ColorRgba.Clear, Forever); break;
            }
        }
    }

    [Benchmark]
    public int AdvanceOneFrame()
    {
        _world.Tweens.Advance(FrameMicros);
        return _world.Tweens.Count;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;

namespace Lanekeep.Bench;

/// <summary>
/// One fixed step of contact detection and delivery, with colliders spread along the lane
/// (x from -9 to 9, about 0.8 wide). The mix follows the battle: walking units carry a body and a
/// trigger, ranged units add an attachment with its own body, towers and blasts are triggers without
/// a body, and some props are solid colliders on bodies (which never touch each other).
/// "Lane" packs every count into x from -9 to 9, so the pairs in contact grow with the square of the
/// count; "LongLane" keeps the density of 100 colliders on that lane and stretches the lane instead,
/// so the pairs grow in step with the count.
/// </summary>
[MemoryDiagnoser]
public class ContactBench
{
    private World _world = null!;

    [Params(100, 1_000, 10_000)]
    public int Colliders;

    [Params("Lane", "LongLane")]
    public string Layout = "Lane";

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 17);
        var random = new GameRandom(17);
        float halfLength = Layout == "LongLane" ? 9f * Colliders / 100f : 9f;
        int made = 0;
        while (made < Colliders)
        {
            float x = halfLength * (2f * random.NextFloat() - 1f);
            float y = -0.3f + 0.6f * random.NextFloat();
            float width = 0.7f + 0.2f * random.NextFloat();
            int kind = random.Range(0, 100);
            var e = new Entity("c" + made) { Tag = random.Range(0, 2) == 0 ? "Player" : "Evil", LocalPosition = new Vector3(x, y, 0) };
            e.AddComponent(new Sink());
            if (kind < 55)
            {
                // A walking unit: body and trigger.
                e.AddComponent(new PhysicsBody { GravityScale = 0 });
                e.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector2(width, 1.2f) });
                made++;
                if (kind < 15 && made < Colliders)
                {
                    // Its range attachment reaching ahead, with a body of its own.
                    var range = new Entity("range" + made);
                    range.AddComponent(new Sink());
                    range.AddComponent(new PhysicsBody { GravityScale = 0 });
                    range.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector2(width, 1f), Offset = new Vector2(0.6f, 0) });
                    e.AddChild(range);
                    made++;
                }
            }
            else if (kind < 75)
            {
                // A tower strike zone or a bomb blast: a trigger without a body.
                e.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector2(width, 1.5f) });
                made++;
            }
            else
            {
                // A prop: a solid collider on a body.
                e.AddComponent(new PhysicsBody { GravityScale = 0 });
                e.AddComponent(new BoxCollider { Size = new Vector2(width, 1f) });
                made++;
            }
            _world.ActiveScene.Add(e);
        }
        _world.Contacts.Step();
        _world.Contacts.Step();
        Console.WriteLine($"// {Layout}, {Colliders} colliders: {_world.Contacts.ColliderCount} registered, {_world.Contacts.ContactCount} pairs in contact");
    }

    [Benchmark]
    public int FixedStep()
    {
        _world.Contacts.Step();
        return _world.Contacts.ContactCount;
    }
}

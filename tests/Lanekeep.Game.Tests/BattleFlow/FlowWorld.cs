/*
 * Builds a one-root scene on a headless host that steps 0.02 s a frame, so a test can place its
 * own entities and advance time exactly. The constructor clears shared battle state, makes the
 * host, loads the scene and then fills the catalogue with units made by Unit. Tests hang their
 * entities under Root, and PlayerSpawner gives its spawner the same catalogue.
 */
using System.Numerics;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.BattleFlow;

/// <summary>A bare battle for the spawners, waves, coins and cards: a scene, a catalogue of twenty standing units.</summary>
public sealed class FlowWorld
{
    public FlowWorld()
    {
        // Static battle state outlives a test, so the reset comes before the new world is built.
        BattleFixture.ResetClassWide();
        Host = new HeadlessHost(new World(new MemoryPreferenceStore()).FailOnLoggedException(), frameSeconds: 0.02);
        World.Services.Set<IAnalytics>(Analytics);
        World.Scenes.Register("Flow", s => s.Add(new Entity("Root")));
        World.Scenes.LoadNow("Flow");
        for (int n = 1; n <= 20; n++)
        {
            var t = Unit($"Unit{n}", "Player");
            var mob = t.GetComponent<CreateMob>()!;
            // Price, cooldown and sprite names all come from n, so a test can tell which unit a
            // card took: unit 7 costs 7, cools down in 3.5 s and has icon7 and picture7.
            mob._cost = n;
            mob._timer = n / 2f;
            mob.ClassImage = new Sprite($"icon{n}");
            // Child 0 is the body and its child 1 the portrait, in the order Unit adds them; a
            // reordering there breaks this lookup.
            t.GetChild(0).GetChild(1).GetComponent<SpriteRenderer>()!.Sprite = new Sprite($"picture{n}");
            Catalogue._goodMobList.Add(t);
        }
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public LocalAnalytics Analytics { get; } = new();
    public MobsList Catalogue { get; } = new();
    public Entity Root => World.ActiveScene.Roots[0];

    /// <summary>A unit that never walks: a body child with a picture, and two more children.</summary>
    public static Entity Unit(string name, string tag, int extraChildren = 2)
    {
        var e = new Entity(name) { Tag = tag };
        e.AddComponent(new TestPlayerMob { isMove = false, _health = 50, _attack = 5 });
        e.AddComponent(new BoxCollider());
        var body = e.AddChild(new Entity("Body"));
        body.AddChild(new Entity("Shadow"));
        body.AddChild(new Entity("Portrait")).AddComponent(new SpriteRenderer());
        for (int i = 0; i < extraChildren; i++) e.AddChild(new Entity("Child" + (i + 1))).AddComponent(new BoxCollider());
        return e;
    }

    public MobsSpawner PlayerSpawner(bool tutorial = false)
    {
        var tower = new Entity("PlayerSide") { LocalPosition = new Vector3(-7.8f, 0, 0) };
        tower.AddChild(new Entity("Tower") { LocalPosition = new Vector3(0, 0.5f, 0) });
        var spawner = tower.AddComponent(new MobsSpawner { mobsList = Catalogue, relation = MobsSpawner.Relation.Good, IsTeacherLevel = tutorial });
        Root.AddChild(tower);
        return spawner;
    }
}

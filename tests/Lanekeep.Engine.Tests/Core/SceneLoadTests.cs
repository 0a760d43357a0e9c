/*
 * Checks how SceneManager changes scenes: at once through LoadNow, or at the end of the frame
 * through Load. WorldWithScenes registers a Menu and a Battle scene whose entities write their
 * moments to a shared Journal, and the tests compare the order of its lines. Other cases cover
 * unknown scenes, builders that throw, and entities kept across a load. Load cases come as named
 * delegates, so one test body serves loading by name and by index.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>
    /// Registration order gives the index: Menu is 0, Battle 1, and a scene a test adds afterwards
    /// 2.
    /// </summary>
    private static World WorldWithScenes(Journal j)
    {
        var w = new World();
        w.Scenes.Register("Menu", s =>
        {
            s.Add(new Entity("m1").WithRecorder(j));
            var m2 = s.Add(new Entity("m2").WithRecorder(j));
            // m2 is already in the scene when its child is made, so m3 wakes after m2 has been
            // both created and activated.
            m2.Child("m3").WithRecorder(j);
        });
        w.Scenes.Register("Battle", s => s.Add(new Entity("b1").WithRecorder(j, recordSteps: false)));
        return w;
    }

    [Fact]
    public void First_frames_come_after_every_activation_of_the_load_and_before_any_step_never_inside_the_load()
    {
        var j = new Journal();
        // One frame, one fixed step.
        var host = new HeadlessHost(WorldWithScenes(j), frameSeconds: 0.02);

        // The entities wake inside LoadNow, yet no first frame may appear in the journal until the
        // host runs one.
        host.World.Scenes.LoadNow("Menu");
        Assert.Equal(new[]
        {
            "m1.created", "m1.activated", "m2.created", "m2.activated", "m3.created", "m3.activated",
        }, j.Lines);

        j.Clear();
        host.RunFrames(1);
        // Each phase goes through all the entities before the next begins, so a first frame may
        // rely on the others being awake.
        Assert.Equal(new[]
        {
            "m1.first", "m2.first", "m3.first",
            "m1.fixed", "m2.fixed", "m3.fixed",
            "m1.frame", "m2.frame", "m3.frame",
        }, j.Lines);
    }

    private sealed class Loader : Component
    {
        public Action<SceneManager> Load = null!;
        public string? SceneDuringFrame;
        public bool Done;

        protected internal override void OnFrameStep()
        {
            if (Done) return;
            // Set before the request, so that the load is asked for only once.
            Done = true;
            Load(World.Scenes);
            // Read right after the request, to show that the old scene is still active for the
            // rest of this step.
            SceneDuringFrame = World.Scenes.ActiveSceneName;
        }
    }

    public static TheoryData<string, Action<SceneManager>> Loads => new()
    {
        { "by name", s => s.Load("Battle") },
        { "by index", s => s.Load(1) },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_scene_load_happens_at_the_end_of_the_frame_that_asked(string how, Action<SceneManager> load)
    {
        // The name only labels the case in the test output; the discard marks it as deliberately
        // unused.
        _ = how;
        var j = new Journal();
        var host = new HeadlessHost(WorldWithScenes(j));
        host.World.Scenes.LoadNow("Menu");
        var menuEntity = host.World.ActiveScene.Roots[0];
        var loader = menuEntity.AddComponent(new Loader { Load = load });

        host.RunFrames(1);

        Assert.Equal("Menu", loader.SceneDuringFrame);
        Assert.Equal("Battle", host.World.Scenes.ActiveSceneName);
        Assert.Equal(1, host.World.Scenes.ActiveSceneIndex);
        Assert.False(menuEntity.Exists);
        Assert.Contains("m1.destroyed", j.Lines);
        // The old scene finishes its frame before it is taken down, and its entities are destroyed
        // before the new ones receive their creation.
        Assert.True(j.IndexOf("m1.frame") < j.IndexOf("m1.deactivated"));
        Assert.True(j.IndexOf("m1.destroyed") < j.IndexOf("b1.created"));
    }

    /// <summary>
    /// Here the delegates return the result of Load, which is false when the scene is not
    /// registered.
    /// </summary>
    public static TheoryData<string, Func<SceneManager, bool>> UnknownLoads => new()
    {
        { "Nowhere", s => s.Load("Nowhere") },
        { "index 7", s => s.Load(7) },
        { "index -1", s => s.Load(-1) },
    };

    [Theory]
    [MemberData(nameof(UnknownLoads))]
    public void An_unknown_scene_is_logged_and_play_goes_on_in_the_current_one(string what, Func<SceneManager, bool> load)
    {
        var j = new Journal();
        var host = new HeadlessHost(WorldWithScenes(j));
        host.World.Scenes.LoadNow("Menu");

        Assert.False(load(host.World.Scenes));
        host.RunFrames(2);

        Assert.Equal("Menu", host.World.Scenes.ActiveSceneName);
        // For the index cases only the number is looked for, so "index 7" becomes "7"; the line
        // must also name the scene that stays.
        Assert.Contains(host.World.Log.Lines, l => l.Contains(what.Replace("index ", ""), StringComparison.Ordinal) && l.Contains("staying in 'Menu'"));
        // One frame step for each of the two frames shows that the refused request did not disturb
        // the scene.
        Assert.Equal(2, j.Of("m1").Count(l => l == "m1.frame"));
    }

    /// <summary>
    /// The first two cases must throw to the caller and the third must not; the test tells them
    /// apart by the start of the name.
    /// </summary>
    public static TheoryData<string, Action<SceneManager>> BrokenLoads => new()
    {
        { "at once, by name", s => s.LoadNow("Broken") },
        { "at once, by index", s => s.LoadNow(2) },
        { "at the end of the frame", s => s.Load("Broken") },
    };

    [Theory]
    [MemberData(nameof(BrokenLoads))]
    public void A_scene_that_fails_to_build_leaves_the_current_one_and_tells_whoever_asked_at_once(string how, Action<SceneManager> load)
    {
        var j = new Journal();
        var world = WorldWithScenes(j);
        world.Scenes.Register("Broken", _ => throw new InvalidDataException("level9.json: waves: missing"));
        var host = new HeadlessHost(world);
        world.Scenes.LoadNow("Menu");

        // Catches what the request itself raises. The deferred case builds only in the frame
        // below, which must run without throwing.
        var raised = Record.Exception(() => load(world.Scenes));
        host.RunFrames(1);

        if (how.StartsWith("at once", StringComparison.Ordinal))
        {
            var e = Assert.IsType<SceneBuildException>(raised);
            Assert.Equal("Broken", e.Scene);
            // The message puts the scene's name before the builder's own text, so the cause stays
            // readable to whoever asked.
            Assert.Equal("Scene 'Broken' could not be built: level9.json: waves: missing", e.Message);
        }
        else Assert.Null(raised); // game code has no one to tell: the log says it
        Assert.Equal("Menu", world.Scenes.ActiveSceneName);
        // A failed build is logged exactly once, whether or not it was also thrown.
        Assert.Single(world.Log.Lines, l => l.Contains("'Broken' failed to build") && l.Contains("level9.json: waves: missing"));
        Assert.Contains("m1.frame", j.Of("m1"));
    }

    [Fact]
    public void A_kept_entity_survives_a_load_with_its_children_without_any_moment_and_keeps_stepping()
    {
        var j = new Journal();
        var host = new HeadlessHost(WorldWithScenes(j));
        host.World.Scenes.LoadNow("Menu");
        var kept = host.World.ActiveScene.Find("m2")!;
        host.World.Scenes.KeepAcrossLoads(kept);
        // Uses up the first frames before the journal is cleared, so that only moments caused by
        // the load or by ordinary steps can follow.
        host.RunFrames(1);
        j.Clear();

        host.World.Scenes.LoadNow("Battle");
        host.RunFrames(1);

        Assert.True(kept.Exists);
        Assert.True(kept.GetChild(0).Exists);
        Assert.Contains(kept, host.World.KeptScene.Roots);
        // A fixed and a frame step and nothing else: the kept entity was neither deactivated nor
        // created again, and the same holds for its child.
        Assert.Equal(new[] { "m2.fixed", "m2.frame" }, j.Of("m2"));
        Assert.Equal(new[] { "m3.fixed", "m3.frame" }, j.Of("m3"));
        Assert.Contains("m1.destroyed", j.Lines);
        Assert.NotNull(host.World.FindComponent<Recorder>());
    }
}

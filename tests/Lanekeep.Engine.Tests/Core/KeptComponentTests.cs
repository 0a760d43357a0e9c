/*
 * Checks that KeptComponent, which remembers a look-up in a field, agrees with a fresh
 * GetComponent whatever happens to the entity's components. Looker performs both look-ups in each
 * frame step and stores the pair. The tests change or copy its entity, run more frames and compare
 * the two halves of the pairs.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Core;

/// <summary>A component kept from an earlier look-up must always be the one a fresh look-up would find.</summary>
public class KeptComponentTests
{
    /// <summary>Looks its entity's recorder up both ways every frame and notes the pair.</summary>
    private sealed class Looker : Component
    {
        public readonly List<(Recorder? Kept, Recorder? Fresh)> Seen = new();
        private Recorder? _kept;

        /// <summary>
        /// The kept look-up is evaluated first, so it has to notice a change without help from the
        /// fresh one.
        /// </summary>
        public (Recorder? Kept, Recorder? Fresh) Look() => (KeptComponent(ref _kept), GetComponent<Recorder>());

        protected internal override void OnFrameStep() => Seen.Add(Look());
    }

    /// <summary>
    /// The strings pick a branch of the switch in the test below; "none" matches no branch and
    /// serves as the unchanged case.
    /// </summary>
    public static TheoryData<string> Changes => new() { "destroy the first", "add one after", "add one after and destroy the first", "destroy the entity", "none" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_component_is_the_one_a_fresh_look_up_finds(string change)
    {
        var host = Kit.Host();
        var unit = host.World.ActiveScene.Add(new Entity("u"));
        var looker = unit.AddComponent(new Looker());
        var first = unit.AddComponent(new Recorder { RecordSteps = false });
        // Fills the kept field before the change, so that there is an old answer that could go
        // stale.
        host.RunFrames(2);

        switch (change)
        {
            case "destroy the first": host.World.Destroy(first); break;
            case "add one after": unit.AddComponent(new Recorder { RecordSteps = false }); break;
            case "add one after and destroy the first":
                unit.AddComponent(new Recorder { RecordSteps = false });
                host.World.Destroy(first);
                break;
            case "destroy the entity": host.World.Destroy(unit); break;
        }
        host.RunFrames(3);
        // Looks once more by hand, because a Looker destroyed with its entity no longer adds pairs
        // of its own.
        var after = looker.Look();

        Assert.All(looker.Seen, pair => Assert.Same(pair.Fresh, pair.Kept));
        Assert.Same(after.Fresh, after.Kept);
        // Only these two changes leave the entity without a recorder; in the others one is still
        // found.
        Assert.Equal(change is "destroy the first" or "destroy the entity", after.Fresh is null);
    }

    [Fact]
    public void A_copy_keeps_its_own_component_not_the_template_s()
    {
        var host = Kit.Host();
        var template = host.World.ActiveScene.Add(new Entity("u"));
        var looker = template.AddComponent(new Looker());
        template.AddComponent(new Recorder { RecordSteps = false });
        host.RunFrames(1);
        // The template's field must be filled before copying, or the copy would have no foreign
        // reference to carry over.
        Assert.NotNull(looker.Look().Kept);

        var copy = host.World.Copy(template);
        host.RunFrames(1);
        var (kept, fresh) = copy.GetComponent<Looker>()!.Look();
        Assert.Same(copy.GetComponent<Recorder>(), fresh);
        Assert.Same(fresh, kept);
    }
}

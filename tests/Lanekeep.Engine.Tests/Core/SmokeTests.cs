/*
 * Runs copying, routines, contacts and tweens together in one headless world. Probe notes its
 * moments and starts a routine when activated, so its list shows what ran and when. The test
 * copies a template that was never put in a scene, advances the time past the routine's wait and
 * then lets a tween move the copy.
 */
using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Tweens;

namespace Lanekeep.Engine.Tests.Core;

public class SmokeTests
{
    private sealed class Probe : Component
    {
        public List<string> Moments = new();
        public Entity? Partner;
        protected internal override void OnCreated() => Moments.Add("created");
        /// <summary>
        /// Starting the routine runs it up to its first yield at once, which is why r0 is noted
        /// during the copy, at time 0.
        /// </summary>
        protected internal override void OnActivated() { Moments.Add("activated"); StartRoutine(Walk()); }
        protected internal override void OnFirstFrame() => Moments.Add("first");
        protected internal override void OnContactBegins(Entity other) => Moments.Add("begins:" + other.Name);
        private IEnumerator Walk()
        {
            Moments.Add("r0@" + World.Time);
            yield return Wait.Seconds(0.1);
            Moments.Add("r1@" + World.Time);
        }
    }

    [Fact]
    public void Copy_wakes_at_once_and_routines_and_contacts_run()
    {
        var host = new HeadlessHost();
        var w = host.World;
        w.Scenes.Register("A", s => s.Add(new Entity("root")));
        w.Scenes.LoadNow("A");
        var template = new Entity("unit");
        var probe = template.AddComponent(new Probe());
        var child = new Entity("child");
        template.AddChild(child);
        probe.Partner = child;
        template.AddComponent(new BoxCollider { IsTrigger = true });
        template.AddComponent(new PhysicsBody());
        var copy = w.Copy(template, w.ActiveScene.Roots[0]);
        var p = copy.GetComponent<Probe>()!;
        // No frame has run yet, so these three entries come from Copy itself.
        Assert.Equal(new[] { "created", "activated", "r0@0" }, p.Moments);
        Assert.Same(copy.GetChild(0), p.Partner);
        // Both entities stand at the origin, so their boxes overlap as soon as contacts are looked
        // for.
        var other = new Entity("other");
        other.AddComponent(new BoxCollider());
        w.ActiveScene.Add(other);
        host.Advance(0.2);
        Assert.Contains("first", p.Moments);
        Assert.Contains("begins:other", p.Moments);
        // The routine resumes on a frame, not at exactly 0.1 s, so only the start of the time is
        // compared.
        Assert.Contains(p.Moments, m => m.StartsWith("r1@0.1"));
        // The template is not live and must stay silent; its list also has to be separate from the
        // copy's.
        Assert.Empty(template.GetComponent<Probe>()!.Moments);
        var t = w.Tweens.Move(copy, new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear);
        host.Advance(0.26);
        // Linear easing gives 0.26 / 0.5 = 0.52 of the one-unit way; the range leaves room for
        // whole frames.
        Assert.InRange(copy.Position.X, 0.5f, 0.6f);
    }
}

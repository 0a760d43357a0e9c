/*
 * Gives guide tests a world with a stored tutorial stage and one screen whose contents the test
 * supplies. The constructor only prepares the world and registers the scenes; Open stores the
 * test's callback and loads "Screen", which builds the canvas and guide and then calls back.
 * Parts, Screen and the controls therefore exist only after Open. From then on tests act by
 * pressing named controls and moving the clock.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Game.Tutorial;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.Tutorial;

/// <summary>
/// A screen for a guide: a canvas with the controls a test asks for, the guide's canvas (dimmer, hand,
/// caption) and an analytics log. Scenes are named "Screen" and "Other"; build index 0 is "Menu".
/// </summary>
internal sealed class GuideScreen
{
    /// <summary>
    /// Stays null until Open sets it, so "Screen" must not be loaded before that.
    /// </summary>
    private Action<GuideScreen, Scene>? _build;

    public GuideScreen(int stage, double frameSeconds = 0.02)
    {
        BattleFixture.ResetClassWide();
        Host = new HeadlessHost(new World().FailOnLoggedException(), frameSeconds);
        // Services and the stage are in place before any scene loads, so a guide finds them when
        // it wakes. Analytics has a property initializer, which runs ahead of this constructor
        // body.
        World.Services.Set<IAnalytics>(Analytics);
        World.Prefs.SetInt(PreferenceKeys.TutorialStage, stage);
        // Registered first, which gives it build index 0, the scene the card screen's way out
        // leads to.
        World.Scenes.Register("Menu", _ => { });
        World.Scenes.Register("Screen", s => _build!(this, s));
        World.Scenes.Register("Other", _ => { });
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public LocalAnalytics Analytics { get; } = new();
    public GuideHandles Parts { get; private set; } = null!;
    public Entity Screen { get; private set; } = null!;
    public Dictionary<string, Entity> Controls { get; } = new();
    public List<string> Presses { get; } = new();
    public int Stage => World.Prefs.GetInt(PreferenceKeys.TutorialStage);
    public Entity Hand => Parts.Hand;
    public Entity this[string control] => Controls[control];
    public string Active => World.Scenes.ActiveSceneName;

    /// <summary>Builds the screen with <paramref name="build"/> and opens it (no frame run yet).</summary>
    public GuideScreen Open(Action<GuideScreen, Scene> build, float dimmerAlpha)
    {
        _build = (f, s) =>
        {
            // A reload creates new entities, so the old names are dropped. Presses is not cleared
            // and keeps the whole history.
            f.Controls.Clear();
            f.Screen = s.Add(new Entity("Screen"));
            f.Screen.AddComponent(new Canvas { SortingOrder = 10 });
            // Built before the test's callback, which can then hand the dimmer and the hand to its
            // guide.
            f.Parts = GuideBuild.Build(s, dimmerAlpha);
            build(f, s);
        };
        World.Scenes.LoadNow("Screen");
        return this;
    }

    /// <summary>A pressable control on the screen (or under <paramref name="parent"/>) that records its presses.</summary>
    public Entity Control(string name, Vector2 at, Entity? parent = null, Vector2? size = null)
    {
        // The name serves as entity name, key in Controls and entry in Presses. Using it twice on
        // one screen makes the later control replace the earlier in the lookup.
        var e = new Entity(name) { LocalPosition = new Vector3(at, 0) };
        e.AddComponent(new UiRect().Anchor(new Vector2(0.5f, 0.5f), size ?? new Vector2(120, 60)));
        e.AddComponent(new Image { BlocksPointer = true });
        e.AddComponent(new Button()).Bind(() => Presses.Add(name));
        (parent ?? Screen).AddChild(e);
        Controls[name] = e;
        return e;
    }

    public Entity Node(string name, Vector2 at, Vector2 size, Entity? parent = null)
    {
        var e = new Entity(name) { LocalPosition = new Vector3(at, 0) };
        e.AddComponent(new UiRect().Anchor(new Vector2(0.5f, 0.5f), size));
        (parent ?? Screen).AddChild(e);
        Controls[name] = e;
        return e;
    }

    /// <summary>
    /// True only for a direct child of the guide; a unit inside a lifted menu does not count as
    /// lifted.
    /// </summary>
    public bool Lifted(string control) => Controls[control].Parent == Parts.Guide;
    public Vector2 CentreOf(Entity e) => World.Ui.ScreenBoxOf(e)!.Value.Center;
    public Vector2 HandAt => Lanekeep.Game.Tutorial.GuideMoves.PositionOf(Hand)!.Value;
    /// <summary>
    /// Takes a point on the host's clock, not a duration: at 0.6 s, To(1.2) advances by 0.6 s.
    /// </summary>
    public void To(double seconds) => Host.Advance(seconds - Host.Time);

    public void Press(string control)
    {
        // Taps a point on the screen instead of calling the button, so the press depends on where
        // the control is now and on what the pointer meets there.
        World.Ui.Tap(CentreOf(Controls[control]));
        Host.RunFrames(1);
    }
}

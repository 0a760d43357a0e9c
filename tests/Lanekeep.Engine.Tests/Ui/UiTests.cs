/*
 * Checks the UI system from layout to click: draw order, boxes, hit testing, and the handlers of a
 * button. The helpers build canvases, widgets and dimmers on a headless host. Pointer input goes
 * in through Tap, PointerDown and PointerUp and is dealt with in the next frame, so the tests run
 * one before they count clicks. Boxes and draw lists can be asked for at any time and reflect the
 * hierarchy as it stands.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Engine.Tests.Ui;

public class UiTests
{
    /// <summary>
    /// Middle of the 1280 by 720 reference screen, from which Widget measures its offsets.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Has a list of its own per instance, so a test can tell whether a template or its copy was
    /// called.
    /// </summary>
    private sealed class Target : Component
    {
        public readonly List<string> Calls = new();
    }

    /// <summary>
    /// The method shares its name with the Canvas type, so static members of the type need the full
    /// name inside this class.
    /// </summary>
    private static Entity Canvas(World w, string name, int order = 0)
    {
        var e = w.ActiveScene.Add(new Entity(name));
        e.AddComponent(new Canvas { SortingOrder = order });
        return e;
    }

    /// <summary>
    /// The position counts as a screen point just under a parent centred on the screen, such as a
    /// canvas. Under another parent it is an offset from that parent's middle: (640, 360) always
    /// means "on the middle".
    /// </summary>
    private static Entity Widget(Entity parent, string name, Vector2 at, Vector2 size, bool button = false)
    {
        var e = parent.Child(name);
        e.AddComponent(new UiRect().Anchor(new Vector2(0.5f, 0.5f), size));
        e.LocalPosition = new Vector3(at - Centre, 0);
        e.AddComponent(new Image());
        if (button) e.AddComponent(new Button());
        return e;
    }

    /// <summary>
    /// An image without a button, stretched over the canvas. It takes the presses meant for
    /// whatever is drawn before it.
    /// </summary>
    private static Entity Dimmer(Entity canvas)
    {
        var e = canvas.Child("dimmer");
        e.AddComponent(new UiRect().Stretch());
        e.AddComponent(new Image { Color = new ColorRgba(0, 0, 0, 0.6f) });
        return e;
    }

    [Fact]
    public void Draw_order_is_canvas_order_then_depth_first_through_the_hierarchy()
    {
        var host = Kit.Host();
        var top = Canvas(host.World, "top", order: 5);
        Widget(top, "t1", Centre, new Vector2(10, 10));
        var bottom = Canvas(host.World, "bottom", order: 0);
        var a = Widget(bottom, "a", Centre, new Vector2(10, 10));
        Widget(a, "a1", Centre, new Vector2(10, 10));
        Widget(bottom, "b", Centre, new Vector2(10, 10));
        Widget(bottom, "hidden", Centre, new Vector2(10, 10)).SetActive(false);

        var names = host.World.Ui.BuildDrawList().Select(i => i.Entity.Name);

        // The first canvas added comes last because its order is 5. Within the other, a1 follows
        // its parent a before the sibling b, and the inactive widget is left out.
        Assert.Equal(new[] { "a", "a1", "b", "t1" }, names);
    }

    [Fact]
    public void A_dimmer_blocks_what_lies_under_it_and_a_control_moved_above_it_can_be_clicked()
    {
        var host = Kit.Host();
        var canvas = Canvas(host.World, "canvas");
        var button = Widget(canvas, "play", Centre, new Vector2(200, 100), button: true);
        Dimmer(canvas);
        // Added after the dimmer, so whatever is put under it is drawn, and hit, above the dimmer.
        var guide = canvas.Child("guide");
        int clicks = 0;
        button.GetComponent<Button>()!.AddHandler(() => clicks++);

        host.World.Ui.Tap(Centre);
        host.RunFrames(1);
        Assert.Equal(0, clicks);

        // The guide has no rectangle and takes the canvas's box, so the button stays at the centre
        // and the same tap reaches it.
        button.SetParent(guide);
        host.World.Ui.Tap(Centre);
        host.RunFrames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void World_canvases_over_the_screen_take_no_press_and_every_widget_keeps_the_box_the_draw_list_gives_it()
    {
        var host = Kit.Host();
        var w = host.World;
        var screen = Canvas(w, "screen", order: 0);
        var button = Widget(screen, "button", Centre, new Vector2(100, 60), button: true);
        var clicks = 0;
        button.GetComponent<Button>()!.AddHandler(() => clicks++);
        var overlay = w.ActiveScene.Add(new Entity("overlay"));
        overlay.AddComponent(new Canvas { Mode = CanvasMode.World, SortingOrder = 9 });
        var bar = overlay.Child("bar");
        bar.LocalPosition = new Vector3(Centre, 0);
        // Large enough to cover the whole screen, and on a higher order than the button's canvas:
        // if world canvases took presses, this one would get the tap.
        bar.AddComponent(new UiRect { Size = new Vector2(5000, 5000) });
        bar.AddComponent(new Image());
        host.RunFrames(1);

        w.Ui.Tap(Centre);
        host.RunFrames(1);
        Assert.Equal(1, clicks);
        Assert.Same(button.GetComponent<Button>(), w.Ui.HitTest(Centre));
        var drawn = w.Ui.BuildDrawList();
        foreach (var e in new[] { button, bar })
            Assert.Equal(drawn.First(i => i.Entity == e).Box, w.Ui.BoxOf(e));

        // A screen canvas between the two orders does block: 3 lies above the button's 0, so the
        // click count stays at 1 and the hit test finds no button.
        var dimmer = Canvas(w, "lesson", order: 3);
        Dimmer(dimmer);
        w.Ui.Tap(Centre);
        host.RunFrames(1);
        Assert.Equal(1, clicks);
        Assert.Null(w.Ui.HitTest(Centre));
    }

    [Fact]
    public void Boxes_asked_for_along_a_row_with_the_parent_kept_are_those_asked_for_one_by_one()
    {
        var host = Kit.Host();
        var w = host.World;
        var canvas = Canvas(w, "screen");
        var row = Widget(canvas, "row", new Vector2(400, 100), new Vector2(800, 120));
        // The uneven scale gives the row's cards boxes that would come out wrong if another
        // parent's layout were used for them.
        row.LocalScale = new Vector3(1.5f, 0.8f, 1);
        var other = Widget(canvas, "other", new Vector2(900, 500), new Vector2(200, 200));
        var cards = new List<Entity>();
        // Card 2 goes under the other parent, so the walk runs row, row, other, row, row, overlay.
        // What is kept has to be replaced when the parent changes, and again on the way back.
        for (int i = 0; i < 4; i++) cards.Add(Widget(i == 2 ? other : row, "card" + i, new Vector2(200 + 150 * i, 100), new Vector2(90, 110)));
        cards.Add(Widget(row, "card4", new Vector2(50, 80), new Vector2(40, 40)));
        var overlay = w.ActiveScene.Add(new Entity("overlay"));
        overlay.AddComponent(new Canvas { Mode = CanvasMode.World });
        cards.Add(Widget(overlay, "on the lane", new Vector2(0, 0), new Vector2(10, 10)));
        host.RunFrames(1);

        var kept = default(UiSystem.ParentKept);
        // The same kept value is handed on from card to card; the plain call without it gives the
        // expected box.
        foreach (var card in cards) Assert.Equal(w.Ui.ScreenBoxOf(card), w.Ui.ScreenBoxOf(card, ref kept));
        // Something on a world canvas has no screen box, even right after a parent that had one
        // was kept.
        Assert.Null(w.Ui.ScreenBoxOf(cards[^1], ref kept));
    }

    [Fact]
    public void A_rectangle_or_a_canvas_added_or_destroyed_after_a_layout_changes_the_next_one()
    {
        var host = Kit.Host();
        var w = host.World;
        var canvas = Canvas(w, "screen");
        var panel = Widget(canvas, "panel", new Vector2(300, 200), new Vector2(400, 300));
        // Without a rectangle of its own an entity takes its parent's box, here 400 by 300.
        var bare = panel.Child("bare");
        var inParent = w.Ui.ScreenBoxOf(bare)!.Value;
        Assert.Equal((400f, 300f), (inParent.W, inParent.H));

        var rect = bare.AddComponent(new UiRect().Anchor(new Vector2(0.5f, 0.5f), new Vector2(40, 30)));
        // The new rectangle counts at once, with no frame in between, although a layout had
        // already been worked out for this entity.
        Assert.Equal((40f, 30f), (w.Ui.ScreenBoxOf(bare)!.Value.W, w.Ui.ScreenBoxOf(bare)!.Value.H));
        w.Destroy(rect);
        // A destroyed component is given a frame to go before the box is asked for again.
        host.RunFrames(1);
        Assert.Equal(inParent, w.Ui.ScreenBoxOf(bare));

        // A canvas on the panel makes it a layout root of its own: the whole reference screen.
        var own = panel.AddComponent(new Canvas());
        Assert.Equal(new UiBox(0, 0, Lanekeep.Engine.Ui.Canvas.ReferenceWidth, Lanekeep.Engine.Ui.Canvas.ReferenceHeight), w.Ui.ScreenBoxOf(bare));
        w.Destroy(own);
        host.RunFrames(1);
        // With the canvas gone, the panel is laid out under the outer canvas again and its child
        // falls back to the first box.
        Assert.Equal(inParent, w.Ui.ScreenBoxOf(bare));
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_button()
    {
        var host = Kit.Host();
        var canvas = Canvas(host.World, "canvas");
        var left = Widget(canvas, "left", new Vector2(300, 360), new Vector2(100, 100), button: true);
        var right = Widget(canvas, "right", new Vector2(900, 360), new Vector2(100, 100), button: true);
        var clicks = new List<string>();
        left.GetComponent<Button>()!.AddHandler(() => clicks.Add("left"));
        right.GetComponent<Button>()!.AddHandler(() => clicks.Add("right"));

        host.World.Ui.PointerDown(new Vector2(300, 360));
        // Pressed on one button and released on the other: neither gets a click.
        host.World.Ui.PointerUp(new Vector2(900, 360));
        host.RunFrames(1);
        Assert.Empty(clicks);

        host.World.Ui.PointerDown(new Vector2(900, 360));
        host.RunFrames(1);
        // The release is 5 px away from the press but still inside the button, which spans 850 to
        // 950 across. It also comes a frame later, so the press has to be remembered between
        // frames.
        host.World.Ui.PointerUp(new Vector2(905, 365));
        host.RunFrames(1);
        Assert.Equal(new[] { "right" }, clicks);
    }

    /// <summary>
    /// Three of these are set before the press; the last takes effect between the press and the
    /// release.
    /// </summary>
    public enum Off { NotInteractable, SwitchedOff, EntityInactive, OffBetweenPressAndRelease }

    /// <summary>
    /// A refusal is heard when the button is shown but not interactable. Switched off or inactive,
    /// it is not hit at all. In the last case the press was good when it landed, so there is
    /// neither a refusal nor a click.
    /// </summary>
    [Theory]
    [InlineData(Off.NotInteractable, 1)]
    [InlineData(Off.SwitchedOff, 0)]
    [InlineData(Off.EntityInactive, 0)]
    [InlineData(Off.OffBetweenPressAndRelease, 0)]
    public void A_button_that_cannot_be_used_ignores_presses_and_only_a_shown_one_hears_of_them(Off how, int refusals)
    {
        var host = Kit.Host();
        var canvas = Canvas(host.World, "canvas");
        var e = Widget(canvas, "play", Centre, new Vector2(200, 100), button: true);
        var button = e.GetComponent<Button>()!;
        int clicks = 0, refused = 0;
        button.AddHandler(() => clicks++);
        button.AddRefusedHandler(() => refused++);

        // OffBetweenPressAndRelease has no case here on purpose: the button must still be usable
        // when the press lands.
        switch (how)
        {
            case Off.NotInteractable: button.Interactable = false; break;
            case Off.SwitchedOff: button.Enabled = false; break;
            case Off.EntityInactive: e.SetActive(false); break;
        }
        host.World.Ui.PointerDown(Centre);
        host.RunFrames(1);
        if (how is Off.OffBetweenPressAndRelease) button.Interactable = false;
        host.World.Ui.PointerUp(Centre);
        host.RunFrames(1);

        Assert.Equal(0, clicks);
        Assert.Equal(refusals, refused);
    }

    [Fact]
    public void A_press_refused_under_a_dimmer_is_not_heard_and_an_interactable_button_is_never_refused()
    {
        var host = Kit.Host();
        var canvas = Canvas(host.World, "canvas");
        var hidden = Widget(canvas, "hidden", Centre, new Vector2(200, 100), button: true).GetComponent<Button>()!;
        hidden.Interactable = false;
        Dimmer(canvas);
        // Added after the dimmer and so drawn above it, which lets the second tap through.
        var open = Widget(canvas, "open", new Vector2(200, 200), new Vector2(100, 100), button: true).GetComponent<Button>()!;
        int refused = 0, clicks = 0;
        // Both buttons count into the same number, so the zero below covers the blocked press and
        // the accepted one together.
        hidden.AddRefusedHandler(() => refused++);
        open.AddRefusedHandler(() => refused++);
        open.AddHandler(() => clicks++);

        host.World.Ui.Tap(Centre);
        // Two taps queued before one frame are both handled in it.
        host.World.Ui.Tap(new Vector2(200, 200));
        host.RunFrames(1);

        Assert.Equal(0, refused);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Scene_bound_handlers_run_before_run_time_ones_and_removing_run_time_handlers_keeps_them()
    {
        var host = Kit.Host();
        var canvas = Canvas(host.World, "canvas");
        var target = canvas.AddComponent(new Target());
        var button = Widget(canvas, "play", Centre, new Vector2(200, 100), button: true).GetComponent<Button>()!;
        // Added before the two bound handlers and still called after them: the kind of handler
        // decides, not the order of adding.
        button.AddHandler(() => target.Calls.Add("run-time"));
        button.Bind(target, t => t.Calls.Add("bound"));
        button.Bind(() => target.Calls.Add("bound free"));

        // Click calls the handlers directly, so no frame is needed.
        button.Click();
        button.RemoveRuntimeHandlers();
        button.Click();

        Assert.Equal(new[] { "bound", "bound free", "run-time", "bound", "bound free" }, target.Calls);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_its_bound_target_and_has_no_run_time_handlers()
    {
        var host = Kit.Host();
        var template = new Entity("panel");
        var target = template.AddComponent(new Target());
        var button = template.Child("ok").AddComponent(new Button());
        // The handler works on the target it is handed and captures nothing. That is what allows a
        // copied button to pass in its own panel's component; a captured variable would still
        // point at the template's.
        button.Bind(target, t => t.Calls.Add("bound"));
        button.AddHandler(() => target.Calls.Add("run-time"));

        var copy = host.World.Copy(template);
        copy.GetChild(0).GetComponent<Button>()!.Click();

        Assert.Equal(new[] { "bound" }, copy.GetComponent<Target>()!.Calls);
        Assert.Empty(target.Calls);
        // Copying takes nothing from the template: its run-time handler is still there.
        Assert.Equal(1, button.RuntimeHandlerCount);
    }

    [Fact]
    public void A_widget_scales_about_its_pivot_and_anchors_stretch_with_the_parent()
    {
        var host = Kit.Host();
        var canvas = Canvas(host.World, "canvas");
        var panel = Widget(canvas, "panel", Centre, new Vector2(200, 100));
        panel.LocalScale = new Vector3(2, 2, 1);
        var fill = panel.Child("fill");
        fill.AddComponent(new UiRect().Stretch(inset: 10));
        fill.AddComponent(new Image());

        // Doubled about its middle, 200 by 100 becomes 400 by 200, starting at (640 - 200, 360 -
        // 100).
        Assert.Equal(new UiBox(440, 260, 400, 200), host.World.Ui.BoxOf(panel));
        // The inset is scaled with the parent: 10 becomes 20 on each side, so the box starts at
        // (460, 280) and measures 360 by 160.
        Assert.Equal(new UiBox(460, 280, 360, 160), host.World.Ui.BoxOf(fill));
    }

    [Fact]
    public void Every_press_that_lands_on_a_button_is_heard_whether_it_clicks_or_is_refused()
    {
        var host = Kit.Host();
        var canvas = Canvas(host.World, "canvas");
        var button = Widget(canvas, "card", Centre, new Vector2(200, 100), button: true).GetComponent<Button>()!;
        // Has no button, so the tap on it below must not raise Pressed.
        Widget(canvas, "plain", new Vector2(100, 100), new Vector2(50, 50));
        var heard = new List<string>();
        host.World.Ui.Pressed += (b, clicked) => heard.Add($"{b.Entity.Name}:{clicked}");

        host.World.Ui.Tap(Centre);
        // The first tap has to be handled before the button is made to refuse, or both would be
        // judged by the later state.
        host.RunFrames(1);
        button.Interactable = false;
        host.World.Ui.Tap(Centre);
        host.World.Ui.Tap(new Vector2(100, 100));
        host.RunFrames(1);

        Assert.Equal(new[] { "card:True", "card:False" }, heard);
    }
}

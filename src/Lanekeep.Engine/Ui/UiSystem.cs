using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Ui;

/// <summary>A widget's place on the reference screen (origin bottom-left, y up).</summary>
public readonly record struct UiBox(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
}

/// <summary>One widget to draw, in draw order.</summary>
public readonly record struct UiDrawItem(Entity Entity, Canvas Canvas, UiBox Box);

/// <summary>
/// Layout, draw order and hit testing of every canvas. Draw order: canvases by sorting order
/// (then creation), inside a canvas depth-first through the hierarchy. Hit testing walks the same
/// list backwards: the first pointer-blocking graphic under the pointer takes the press; a press
/// and a release on the same interactable button click it; a press on a button that is not
/// interactable is refused (its refusal handlers hear of it).
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _drawList = new();
    private readonly Queue<(PointerKind Kind, Vector2 Pos)> _pointer = new();
    private int _nextCanvasId;
    private Button? _pressed, _fedPressed;
    private Button? _hovered;


    internal UiSystem(World world) => _world = world;

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    /// <summary>
    /// Heard whenever a press lands on a switched-on button, in the input phase: true when it clicks
    /// the button, false when the button refused it. Replays record their presses here.
    /// </summary>
    public event Action<Button, bool>? Pressed;

    internal void Register(Canvas canvas)
    {
        canvas.CanvasId = ++_nextCanvasId;
        _canvases.Add(canvas);
    }

    /// <summary>Enabled canvases on active entities, in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases()
    {
        var shown = new List<Canvas>();
        CollectCanvases(shown);
        return shown;
    }

    /// <summary>Fills <paramref name="into"/> with the shown canvases by sorting order, then creation (a stable insertion sort: canvases are few).</summary>
    private void CollectCanvases(List<Canvas> into)
    {
        _canvases.RemoveAll(static c => c.IsDestroyed || !c.Entity.Exists);
        into.Clear();
        foreach (var c in _canvases)
        {
            if (!c.Enabled || !c.Entity.ActiveInHierarchy) continue;
            int at = into.Count;
            while (at > 0 && Before(c, into[at - 1])) at--;
            into.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.CanvasId < b.CanvasId);

    private readonly List<Canvas> _shown = new();

    /// <summary>Every visible widget in draw order, with its box (screen canvases) or world box (world canvases).</summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList() => Build(_drawList, withWorld: true);

    // The screen canvases' part of the draw list, as the full list has it: presses land only there, and a
    // crowded lane has a world canvas over every unit.
    private readonly List<UiDrawItem> _screenList = new();

    private List<UiDrawItem> BuildScreenList() => Build(_screenList, withWorld: false);

    private List<UiDrawItem> Build(List<UiDrawItem> into, bool withWorld)
    {
        into.Clear();
        CollectCanvases(_shown);
        foreach (var canvas in _shown)
        {
            if (canvas.Mode == CanvasMode.Screen)
                Collect(into, canvas.Entity, canvas, new Affine(Vector2.One, Vector2.Zero), new UiBox(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), true);
            else if (withWorld)
                CollectWorld(into, canvas.Entity, canvas, true);
        }
        return into;
    }

    internal readonly record struct Affine(Vector2 Scale, Vector2 Offset)
    {
        public Vector2 Map(Vector2 p) => p * Scale + Offset;
    }

    private static void Collect(List<UiDrawItem> into, Entity e, Canvas canvas, Affine parentT, UiBox parentLocal, bool isRoot)
    {
        if (!e.ActiveSelf) return;
        if (!isRoot && e.KeptCanvas is { } nested && nested.Enabled) return; // drawn on its own

        UiBox local = parentLocal;
        Affine t = parentT;
        if (!isRoot) local = Lay(e, parentT, parentLocal, out t, out _);

        var min = t.Map(new Vector2(local.X, local.Y));
        var max = t.Map(new Vector2(local.X + local.W, local.Y + local.H));
        var box = new UiBox(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
        if (!isRoot || HasGraphic(e)) into.Add(new UiDrawItem(e, canvas, box));

        for (int i = 0; i < e.ChildCount; i++) Collect(into, e.GetChild(i), canvas, t, local, false);
    }

    /// <summary>
    /// Lays out one widget inside its parent: its box in the parent's coordinates, the transform of its
    /// children, and the point its pivot sits on (in the parent's coordinates).
    /// </summary>
    private static UiBox Lay(Entity e, Affine parentT, UiBox parentLocal, out Affine t, out Vector2 pivotPoint)
    {
        var rect = e.KeptRect;
        var k = new Vector2(e.LocalScale.X, e.LocalScale.Y);
        UiBox local = parentLocal;
        if (rect is not null)
        {
            var anchorPoint = AnchorPoint(rect, parentLocal, out var size);
            pivotPoint = anchorPoint + new Vector2(e.LocalPosition.X, e.LocalPosition.Y);
            var origin = pivotPoint - rect.Pivot * size;
            local = new UiBox(origin.X, origin.Y, size.X, size.Y);
        }
        else pivotPoint = parentLocal.Center;
        // Scale about the pivot, then map through the parent's transform.
        t = new Affine(parentT.Scale * k, parentT.Scale * (pivotPoint - pivotPoint * k) + parentT.Offset);
        return local;
    }

    /// <summary>Where a rectangle's pivot sits in its parent before its own offset, and its size there.</summary>
    private static Vector2 AnchorPoint(UiRect rect, UiBox parentLocal, out Vector2 size)
    {
        var aMin = new Vector2(parentLocal.X, parentLocal.Y) + rect.AnchorMin * new Vector2(parentLocal.W, parentLocal.H);
        var aMax = new Vector2(parentLocal.X, parentLocal.Y) + rect.AnchorMax * new Vector2(parentLocal.W, parentLocal.H);
        size = aMax - aMin + rect.Size;
        return aMin + (aMax - aMin) * rect.Pivot;
    }

    /// <summary>
    /// The transform and box that a widget's parent chain gives it on a screen canvas, whether or not the
    /// widget is shown now: the layout root is the nearest enabled canvas above it (or itself).
    /// </summary>
    private static bool ParentLayout(Entity e, out Affine parentT, out UiBox parentLocal)
    {
        parentT = new Affine(Vector2.One, Vector2.Zero);
        parentLocal = new UiBox(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        return e.Parent is { } parent && LayChain(parent, ref parentT, ref parentLocal);
    }

    /// <summary>
    /// Lays out the chain from the layout root down to <paramref name="p"/>, parents first, without a
    /// list: the card hint asks for its cards' boxes every frame.
    /// </summary>
    private static bool LayChain(Entity p, ref Affine t, ref UiBox local)
    {
        if (p.KeptCanvas is { Enabled: true } c) return c.Mode == CanvasMode.Screen;
        if (p.Parent is not { } up || !LayChain(up, ref t, ref local)) return false;
        local = Lay(p, t, local, out t, out _);
        return true;
    }

    /// <summary>Where the widget's pivot sits on the reference screen, shown or not; null off screen canvases.</summary>
    public Vector2? ScreenPivotOf(Entity e)
    {
        if (!ParentLayout(e, out var parentT, out var parentLocal)) return null;
        Lay(e, parentT, parentLocal, out _, out var pivot);
        return parentT.Map(pivot);
    }

    /// <summary>The widget's box on the reference screen, shown or not; null off screen canvases.</summary>
    public UiBox? ScreenBoxOf(Entity e)
    {
        if (!ParentLayout(e, out var parentT, out var parentLocal)) return null;
        return BoxIn(e, parentT, parentLocal);
    }

    /// <summary>
    /// The layout of one parent, kept while its children are asked about one after another with
    /// nothing moved in between (the card hint looks at a row of cards every frame).
    /// </summary>
    public struct ParentKept
    {
        internal Entity? Parent;
        internal bool OnScreen;
        internal Affine T;
        internal UiBox Local;
    }

    /// <summary>As <see cref="ScreenBoxOf(Entity)"/>, the parent's layout taken from <paramref name="kept"/> when it is the same parent.</summary>
    public UiBox? ScreenBoxOf(Entity e, ref ParentKept kept)
    {
        if (e.Parent is null || e.Parent != kept.Parent)
        {
            kept.OnScreen = ParentLayout(e, out kept.T, out kept.Local);
            kept.Parent = e.Parent;
        }
        return kept.OnScreen ? BoxIn(e, kept.T, kept.Local) : null;
    }

    private static UiBox BoxIn(Entity e, Affine parentT, UiBox parentLocal)
    {
        var local = Lay(e, parentT, parentLocal, out var t, out _);
        var min = t.Map(new Vector2(local.X, local.Y));
        var max = t.Map(new Vector2(local.X + local.W, local.Y + local.H));
        return new UiBox(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
    }

    /// <summary>
    /// Moves a widget (one with a <see cref="UiRect"/> on a screen canvas) so that its pivot lands on a
    /// point of the reference screen; false when it has no such place.
    /// </summary>
    public bool MovePivotTo(Entity e, Vector2 screenPoint)
    {
        var rect = e.KeptRect;
        if (rect is null || !ParentLayout(e, out var parentT, out var parentLocal)) return false;
        if (parentT.Scale.X == 0 || parentT.Scale.Y == 0) return false;
        var inParent = (screenPoint - parentT.Offset) / parentT.Scale;
        var offset = inParent - AnchorPoint(rect, parentLocal, out _);
        e.LocalPosition = new Vector3(offset, e.LocalPosition.Z);
        return true;
    }

    private static void CollectWorld(List<UiDrawItem> into, Entity e, Canvas canvas, bool isRoot)
    {
        if (!e.ActiveSelf) return;
        var rect = e.KeptRect;
        var size = (rect?.Size ?? Vector2.Zero) * canvas.WorldUnitsPerPixel;
        var scale = e.WorldScale;
        size *= new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        var p = e.Position;
        var box = new UiBox(p.X - pivot.X * size.X, p.Y - pivot.Y * size.Y, size.X, size.Y);
        if (!isRoot || HasGraphic(e)) into.Add(new UiDrawItem(e, canvas, box));
        for (int i = 0; i < e.ChildCount; i++) CollectWorld(into, e.GetChild(i), canvas, false);
    }

    private static bool HasGraphic(Entity e) =>
        e.GetComponent<Image>() is not null || e.GetComponent<TextLabel>() is not null || e.GetComponent<Slider>() is not null;

    /// <summary>The box of one widget on the reference screen (or in world units on a world canvas), or null when not drawn.</summary>
    public UiBox? BoxOf(Entity e)
    {
        // A widget's box does not depend on the other canvases: the screen's are looked through first.
        var list = BuildScreenList();
        for (int i = 0; i < list.Count; i++) if (list[i].Entity == e) return list[i].Box;
        list = Build(_drawList, withWorld: true);
        for (int i = 0; i < list.Count; i++) if (list[i].Entity == e) return list[i].Box;
        return null;
    }

    /// <summary>The button that a press at <paramref name="point"/> would reach, or null.</summary>
    public Button? HitTest(Vector2 point) => ButtonUnder(point) is { Interactable: true } b ? b : null;

    /// <summary>The switched-on button under the first pointer-blocking graphic at the point, interactable or not.</summary>
    private Button? ButtonUnder(Vector2 point) => ButtonUnder(point, BuildScreenList());

    /// <summary>As <see cref="ButtonUnder(Vector2)"/>, on a draw list already built.</summary>
    internal static Button? ButtonUnder(Vector2 point, IReadOnlyList<UiDrawItem> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (item.Canvas.Mode != CanvasMode.Screen) continue;
            if (!BlocksPointer(item.Entity) || !item.Box.Contains(point)) continue;
            for (var e = item.Entity; e is not null; e = e.Parent)
            {
                var b = e.GetComponent<Button>();
                if (b is not null && b.Enabled) return b;
                if (e == item.Canvas.Entity) break;
            }
            return null;
        }
        return null;
    }

    private static bool BlocksPointer(Entity e)
    {
        var img = e.GetComponent<Image>();
        if (img is { Enabled: true, BlocksPointer: true }) return true;
        var label = e.GetComponent<TextLabel>();
        return label is { Enabled: true, BlocksPointer: true };
    }

    // ---- pointer input, queued by the host and handled in the input phase ----

    public void PointerMove(Vector2 p) => _pointer.Enqueue((PointerKind.Move, p));
    public void PointerDown(Vector2 p) => _pointer.Enqueue((PointerKind.Down, p));
    public void PointerUp(Vector2 p) => _pointer.Enqueue((PointerKind.Up, p));

    /// <summary>A full press and release at a point, as a test or a bot would click.</summary>
    public void Tap(Vector2 p)
    {
        PointerDown(p);
        PointerUp(p);
    }

    /// <summary>
    /// A press and release fed from a recording: it lands as <see cref="Tap"/> would, on whatever is
    /// under it, even while <see cref="PlayerReach"/> keeps the player's pointer to a few controls.
    /// </summary>
    public void FeedTap(Vector2 p)
    {
        _pointer.Enqueue((PointerKind.FedDown, p));
        _pointer.Enqueue((PointerKind.FedUp, p));
    }

    /// <summary>
    /// While set, the player's pointer reaches only the buttons it holds for: the rest of the screen
    /// neither hovers, presses nor moves <see cref="PointerPosition"/> (a recorded battle shown in the
    /// game is pressed by its recording alone, the player pressing only the controls above it).
    /// </summary>
    public Func<Button, bool>? PlayerReach { get; set; }

    internal void ProcessPointer()
    {
        while (_pointer.Count > 0)
        {
            var (kind, pos) = _pointer.Dequeue();
            bool fed = kind is PointerKind.FedDown or PointerKind.FedUp;
            var reach = fed ? null : PlayerReach;
            var under = ButtonUnder(pos);
            if (reach is not null)
            {
                // A reached-out player: only the allowed controls hear the pointer; the rest never knew it moved.
                if (under is not null && !reach(under)) under = null;
                if (under is null && (_hovered is null || !reach(_hovered)) && kind != PointerKind.Up) continue;
            }
            else PointerPosition = pos;
            var hit = under is { Interactable: true } ? under : null;
            SetHovered(hit);
            if (kind is PointerKind.Down or PointerKind.FedDown)
            {
                if (fed) _fedPressed = hit;
                else _pressed = hit;
                if (hit is not null) hit.IsPressed = true;
                else if (under is { IsActiveAndEnabled: true })
                {
                    Pressed?.Invoke(under, false);
                    under.Refuse();
                }
            }
            else if (kind is PointerKind.Up or PointerKind.FedUp)
            {
                var pressed = fed ? _fedPressed : _pressed;
                if (fed) _fedPressed = null;
                else _pressed = null;
                if (pressed is not null) pressed.IsPressed = false;
                if (pressed is not null && hit == pressed && pressed.Interactable && pressed.IsActiveAndEnabled)
                {
                    Pressed?.Invoke(pressed, true);
                    pressed.Click();
                }
            }
        }
    }

    private void SetHovered(Button? b)
    {
        if (_hovered == b) return;
        if (_hovered is not null) _hovered.IsHovered = false;
        _hovered = b;
        if (b is not null) b.IsHovered = true;
    }
}

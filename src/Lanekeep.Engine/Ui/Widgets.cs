using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Tweens;

namespace Lanekeep.Engine.Ui;

public enum CanvasMode { Screen, World }

/// <summary>
/// The root of a UI tree. Screen canvases lay out over a 1280×720 reference screen (origin bottom-left,
/// y up) scaled to the window; world canvases draw their widgets at their entities' world positions
/// (overlays that follow a unit), at <see cref="WorldUnitsPerPixel"/>.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;
    internal int CanvasId;

    public CanvasMode Mode { get; set; } = CanvasMode.Screen;
    public int SortingOrder { get; set; }
    public float WorldUnitsPerPixel { get; set; } = 0.01f;

    /// <summary>True when the world camera draws this canvas (world canvases).</summary>
    public bool DrawnByWorldCamera { get; set; }
}

/// <summary>
/// A widget's rectangle in its parent's rectangle: anchors (0..1), a pivot (0..1), a size in pixels
/// (added to the anchored span when the anchors are apart), and the entity's local position as the
/// offset of the pivot from the anchor point. The entity's local scale scales about the pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Size { get; set; } = new(100, 100);

    public UiRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    public UiRect Anchor(Vector2 anchor, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Size = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }
}

public enum ImageFill { Simple, Sliced, Tiled }

public sealed class Image : Component, IColored
{
    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> when set.</summary>
    public Sprite? OverrideSprite { get; set; }

    public Sprite? ShownSprite => OverrideSprite ?? Sprite;
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public bool PreserveAspect { get; set; }
    public bool BlocksPointer { get; set; } = true;
    public ImageFill Fill { get; set; } = ImageFill.Simple;

    /// <summary>Rotation of the picture in degrees, counter-clockwise (ring segments).</summary>
    public float Rotation { get; set; }
}

public enum TextAlign { Left, Center, Right }

public sealed class TextLabel : Component, IColored
{
    public string Text { get; set; } = "";
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public float FontSize { get; set; } = 28;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool BlocksPointer { get; set; }
    public bool Shadow { get; set; } = true;

    /// <summary>A pop-up number on a world canvas: drawn lifted clear of the other pop-ups it would cover.</summary>
    public bool KeepApart { get; set; }
}

/// <summary>A bar from 0 (empty) to 1 (full).</summary>
public sealed class Slider : Component
{
    private float _value = 1f;

    public float Value { get => _value; set => _value = Math.Clamp(value, 0f, 1f); }
    public ColorRgba FillColor { get; set; } = new(0.25f, 0.85f, 0.3f);
    public ColorRgba BackColor { get; set; } = new(0.1f, 0.08f, 0.08f, 0.85f);
    public Sprite? FillSprite { get; set; }
    public Sprite? BackSprite { get; set; }
}

/// <summary>An outline drawn around the entity's image.</summary>
public sealed class Outline : Component
{
    public ColorRgba Color { get; set; } = new(1f, 0.85f, 0.2f);
    public float Distance { get; set; } = 3f;
}

/// <summary>
/// A clickable widget. Handlers bound in scene data run before handlers added at run time;
/// removing run-time handlers leaves the scene's bindings in place. A press on the button while it
/// is not interactable clicks nothing but is told to its refusal handlers (a "not yet" sound).
/// </summary>
public sealed class Button : Component
{
    private List<ButtonBinding> _bound = new();
    [NotCopied] private List<Action> _runtime = new();
    [NotCopied] private List<Action> _refused = new();

    public bool Interactable { get; set; } = true;
    // The UI system sets these from the pointer; a scene may hold a look after it (a showcase of the looks).
    public bool IsHovered { get; set; }
    public bool IsPressed { get; set; }

    public int BoundCount => _bound.Count;
    public int RuntimeHandlerCount => _runtime.Count;

    /// <summary>Scene data: a press calls <paramref name="call"/> on <paramref name="target"/> (re-pointed in copies).</summary>
    public Button Bind<T>(T target, Action<T> call) where T : Component
    {
        _bound.Add(new ButtonBinding(target, c => call((T)c)));
        return this;
    }

    /// <summary>Scene data: a press calls an action that needs no component.</summary>
    public Button Bind(Action call)
    {
        _bound.Add(new ButtonBinding(null, _ => call()));
        return this;
    }

    public void AddRefusedHandler(Action handler) => _refused.Add(handler);
    public void RemoveRefusedHandler(Action handler) => _refused.Remove(handler);

    /// <summary>A press landed on the button while it was not interactable.</summary>
    internal void Refuse()
    {
        foreach (var h in _refused.ToArray())
        {
            try { h(); }
            catch (Exception e) { Entity.World?.Log.Write($"Exception in a refusal handler of '{Entity.Name}': {e}"); }
        }
    }

    public void AddHandler(Action handler) => _runtime.Add(handler);
    public void RemoveHandler(Action handler) => _runtime.Remove(handler);
    public void RemoveRuntimeHandlers() => _runtime.Clear();

    /// <summary>Runs every handler: scene bindings first, then run-time handlers, in order.</summary>
    public void Click()
    {
        foreach (var b in _bound.ToArray())
        {
            if (b.Target is { Exists: false }) continue;
            try { b.Call(b.Target!); }
            catch (Exception e) { Entity.World?.Log.Write($"Exception in a click handler of '{Entity.Name}': {e}"); }
        }
        foreach (var h in _runtime.ToArray())
        {
            try { h(); }
            catch (Exception e) { Entity.World?.Log.Write($"Exception in a click handler of '{Entity.Name}': {e}"); }
        }
    }

    protected internal override void OnCopied()
    {
        _runtime = new List<Action>();
        _refused = new List<Action>();
    }
}

public sealed class ButtonBinding : IRemapOnCopy
{
    public ButtonBinding(Component? target, Action<Component> call)
    {
        Target = target;
        Call = call;
    }

    public Component? Target { get; }
    public Action<Component> Call { get; }

    public object CopyRemapped(Func<object?, object?> remap) => new ButtonBinding((Component?)remap(Target), Call);
}

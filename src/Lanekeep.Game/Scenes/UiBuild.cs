using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.SoundRecipes;

namespace Lanekeep.Game.Scenes;

/// <summary>Small helpers for laying out screen widgets in scene builders (reference screen 1280×720, y up).</summary>
public static class UiBuild
{
    public static readonly ColorRgba Gold = new(1f, 0.84f, 0.35f);
    public static readonly ColorRgba Cream = new(1f, 0.96f, 0.86f);
    public static readonly ColorRgba Ink = new(0.16f, 0.1f, 0.06f);

    public static Entity Canvas(Scene scene, string name, int order)
    {
        var e = new Entity(name);
        e.AddComponent(new Canvas { Mode = CanvasMode.Screen, SortingOrder = order });
        scene.Add(e);
        return e;
    }

    /// <summary>A child widget anchored at a point of its parent (0..1), offset by <paramref name="pos"/> pixels.</summary>
    public static Entity Node(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var e = new Entity(name) { LocalPosition = new Vector3(pos, 0) };
        e.AddComponent(new UiRect { AnchorMin = anchor, AnchorMax = anchor, Size = size, Pivot = pivot ?? new Vector2(0.5f, 0.5f) });
        parent.AddChild(e);
        return e;
    }

    public static Entity Fill(Entity parent, string name, float inset = 0)
    {
        var e = new Entity(name);
        e.AddComponent(new UiRect().Stretch(inset));
        parent.AddChild(e);
        return e;
    }

    public static Image Picture(Entity e, string? sprite, ColorRgba? color = null, bool blocks = false, bool aspect = false, ImageFill fill = ImageFill.Simple)
    {
        return e.AddComponent(new Image
        {
            Sprite = sprite is null ? null : new Sprite(sprite),
            Color = color ?? ColorRgba.White,
            BlocksPointer = blocks,
            PreserveAspect = aspect,
            Fill = fill,
        });
    }

    public static TextLabel Label(Entity e, string text, float size, ColorRgba? color = null, TextAlign align = TextAlign.Center) =>
        e.AddComponent(new TextLabel { Text = text, FontSize = size, Color = color ?? Cream, Align = align });

    public static Entity Text(Entity parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, ColorRgba? color = null, TextAlign align = TextAlign.Center)
    {
        var e = Node(parent, name, anchor, pos, size);
        Label(e, text, fontSize, color, align);
        return e;
    }

    /// <summary>A button with a panel face, a caption, and the click sound.</summary>
    public static Button Button(Entity parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize = 30, string sprite = "Ui/button")
    {
        var e = Node(parent, name, anchor, pos, size);
        Picture(e, sprite, blocks: true, fill: ImageFill.Sliced);
        var button = e.AddComponent(new Button());
        if (caption.Length > 0)
        {
            var text = Fill(e, "Caption");
            Label(text, caption, fontSize, Ink);
            text.GetComponent<TextLabel>()!.Shadow = false;
        }
        return WithClickSound(button);
    }

    /// <summary>The name of a scene's click-sound holder, one of its roots.</summary>
    public const string ClickSoundsName = "ClickSounds";

    /// <summary>
    /// A root entity that plays every button's click. It outlives its scene, so a click that loads
    /// another scene is still heard to its end. A builder makes it before its buttons.
    /// </summary>
    public static Entity MakeClickSounds(Scene scene)
    {
        var e = new Entity(ClickSoundsName);
        e.AddComponent(new AudioSource { Volume = 0.8f });
        scene.Add(e);
        return e;
    }

    /// <summary>
    /// The click-sound holder of the scene an entity is being built into, or null. The scene under
    /// construction is the builders' only context: nothing is set before a build or left after it.
    /// </summary>
    public static Entity? ClickSoundsOf(Entity e)
    {
        var root = e;
        while (root.Parent is not null) root = root.Parent;
        if (root.Scene is not { } scene) return null;
        foreach (var r in scene.Roots)
            if (r.Name == ClickSoundsName && r.GetComponent<AudioSource>() is not null) return r;
        return null;
    }

    /// <summary>Gives the button the click of its scene's holder, when the scene has one.</summary>
    public static Button WithClickSound(Button button)
    {
        if (ClickSoundsOf(button.Entity) is { } holder) AddClickSound(holder, button);
        return button;
    }

    public static void AddClickSound(Entity holder, Button button) =>
        holder.AddComponent(new ButtonSoundClick { _audioSource = holder.GetComponent<AudioSource>()!, _clickSound = Clips.Click, _button = button });

    /// <summary>A framed panel covering the parent, with a dimmer behind it that blocks the battle.</summary>
    public static Entity DimmedPanel(Entity parent, string name, Vector2 size, out Entity panel)
    {
        var holder = Fill(parent, name);
        Picture(holder, null, new ColorRgba(0, 0, 0, 0.55f), blocks: true);
        panel = Node(holder, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Picture(panel, "Ui/panel", blocks: true, fill: ImageFill.Sliced);
        return holder;
    }
}

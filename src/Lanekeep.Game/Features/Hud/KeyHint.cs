using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Features.Hud;

/// <summary>Whether the battle shows its key hints (a setting; on unless the player turned them off).</summary>
public sealed class KeyHints
{
    public bool Shown { get; set; } = true;

    public static bool AreShown(World world) => world.Services.Get<KeyHints>()?.Shown ?? true;
}

/// <summary>
/// A key cap on a card or button: shows the key the player's bindings give its action, and hides
/// (cap and letter) when key hints are off. A line of help text names its key through <see cref="Format"/>.
/// Once the controller is the last thing the player touched, the cap shows the controller's button
/// for the action instead (<see cref="PadGlyph"/>), and back to the key with the next key or click.
/// </summary>
public class KeyHint : Component
{
    public BattleKeyAction Action;
    public TextLabel? Label;
    /// <summary>The label's text with "{0}" for the key; just the key when empty.</summary>
    public string Format = "";
    /// <summary>The help text's words for a controller, "{0}" its button; the key's words when empty.</summary>
    public string PadFormat = "";
    /// <summary>Help text stays when hints are off; caps go.</summary>
    public bool IsHelpText;

    private int _shownFor = -1;
    private Sprite? _keySprite;
    private ColorRgba _keyColour, _labelColour;
    private System.Numerics.Vector2 _keySize;
    private float _keyRotation;
    private bool _remembered;

    /// <summary>True while the cap shows the controller's button.</summary>
    public bool ShowsPad { get; private set; }

    protected override void OnActivated()
    {
        Remember();
        Show();
    }

    protected override void OnFrameStep()
    {
        if (World.LastInput.Version != _shownFor) Show();
    }

    private void Remember()
    {
        if (_remembered) return;
        _remembered = true;
        if (GetComponent<Image>() is { } cap)
        {
            _keySprite = cap.Sprite;
            _keyColour = cap.Color;
            _keyRotation = cap.Rotation;
        }
        if (GetComponent<UiRect>() is { } rect) _keySize = rect.Size;
        if (Label is not null) _labelColour = Label.Color;
    }

    private void Show()
    {
        _shownFor = World.LastInput.Version;
        ShowsPad = World.LastInput.Kind == InputKind.Pad;
        // A cap with a key of its own (Q for the level map) has no controller button: the focus reaches its control.
        bool fixedKey = Format.Length > 0 && !IsHelpText;
        var pad = fixedKey ? PadButton.None : PadBindings.Of(Action);
        string key = ShowsPad ? PadBindings.Caption(pad) : BattleKeyBindings.Caption(BattleKeyBindings.Of(World)[Action]);
        if (Label is not null)
        {
            var format = ShowsPad && PadFormat.Length > 0 ? PadFormat : Format;
            Label.Text = format.Length == 0 ? key : format.Replace("{0}", key, StringComparison.Ordinal);
        }
        if (IsHelpText) return;
        var glyph = ShowsPad ? PadGlyph.Of(pad) : null;
        var image = GetComponent<Image>();
        var rect = GetComponent<UiRect>();
        if (image is not null)
        {
            image.Sprite = glyph is { } g ? new Sprite(g.Sprite) : _keySprite;
            image.Color = glyph?.Colour ?? _keyColour;
            image.Rotation = glyph?.Rotation ?? _keyRotation;
            image.Fill = glyph is null ? ImageFill.Sliced : ImageFill.Simple;
        }
        if (Label is not null) Label.Color = glyph?.Ink ?? _labelColour;
        if (rect is not null)
        {
            // A longer key name ("Esc", "Bksp") widens its cap; a controller's glyph has its own shape.
            rect.Size = glyph is { } pg ? pg.Size(_keySize.Y)
                : Label is not null ? _keySize with { X = MathF.Max(_keySize.X, 14 + 11 * Label.Text.Length) } : _keySize;
        }
        bool shown = KeyHints.AreShown(World) && (ShowsPad ? pad != PadButton.None : key.Length > 0);
        if (image is not null) image.Enabled = shown;
        if (Label is not null) Label.Enabled = shown;
    }
}

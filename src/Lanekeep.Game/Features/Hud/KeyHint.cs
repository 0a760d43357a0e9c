using Lanekeep.Engine.Core;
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
/// </summary>
public class KeyHint : Component
{
    public BattleKeyAction Action;
    public TextLabel? Label;
    /// <summary>The label's text with "{0}" for the key; just the key when empty.</summary>
    public string Format = "";
    /// <summary>Help text stays when hints are off; caps go.</summary>
    public bool IsHelpText;

    protected override void OnActivated()
    {
        var key = BattleKeyBindings.Caption(BattleKeyBindings.Of(World)[Action]);
        if (Label is not null) Label.Text = Format.Length == 0 ? key : Format.Replace("{0}", key, StringComparison.Ordinal);
        if (IsHelpText) return;
        // A longer key name ("Esc", "Bksp") widens its cap.
        if (GetComponent<UiRect>() is { } rect && Label is not null)
            rect.Size = rect.Size with { X = MathF.Max(rect.Size.X, 14 + 11 * Label.Text.Length) };
        bool shown = KeyHints.AreShown(World) && key.Length > 0;
        if (GetComponent<Image>() is { } cap) cap.Enabled = shown;
        if (Label is not null) Label.Enabled = shown;
    }
}

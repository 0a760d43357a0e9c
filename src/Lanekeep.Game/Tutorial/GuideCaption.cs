using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// One short line of text beside the pointing hand, saying what the step asks for. It follows the
/// hand every frame; a step that lifts something without pointing at it (a menu to choose from) has its
/// line at the top of the screen. It only reads the guide, never changes it.
/// Its entity sits on a canvas above the guide's; child 0 is the panel, whose child 0 is the text label.
/// The panel grows with the line.
/// </summary>
public class GuideCaption : Component
{
    /// <summary>How far above the fingertip the caption's centre sits, and the screen margin it keeps.</summary>
    public const float Above = 150f, Margin = 12f;

    /// <summary>A generous width of one bold character, as a share of the font size, and the room left and right of the text.</summary>
    private const float WidthPerCharacter = 0.58f, Padding = 64f;

    /// <summary>The hand the caption follows.</summary>
    public Entity? Hand;

    /// <summary>The line for the step being shown, or null for none.</summary>
    public Func<string?>? Line;

    /// <summary>A fixed spot on the reference screen for the caption's centre; null to follow the hand.</summary>
    public Vector2? At;

    /// <summary>The box's height for one line.</summary>
    public const float OneLineHeight = 64f;

    /// <summary>Where a line stands while the hand is hidden.</summary>
    public static readonly Vector2 TopSpot = new(640, 660);

    protected override void OnActivated() => Follow();

    protected override void OnFrameStep() => Follow();

    protected override void OnFixedStep() => Follow();

    private void Follow()
    {
        var panel = Entity.ChildCount > 0 ? Entity.GetChild(0) : null;
        if (panel is null) return;
        string? line = Line?.Invoke();
        if (string.IsNullOrEmpty(line))
        {
            panel.SetActive(false);
            return;
        }
        Vector2? tip = Hand is { Exists: true, ActiveInHierarchy: true } ? GuideMoves.PositionOf(Hand) : null;
        var rect = panel.GetComponent<UiRect>();
        var size = rect?.Size ?? new Vector2(600, 64);
        if (panel.ChildCount > 0 && panel.GetChild(0).GetComponent<TextLabel>() is { } label)
        {
            label.Text = line;
            // A line too long for the screen wraps onto a second one inside a taller box.
            float wanted = Padding + line.Length * label.FontSize * WidthPerCharacter;
            float widest = Canvas.ReferenceWidth - 2 * Margin;
            size.X = Math.Min(widest, wanted);
            size.Y = wanted > widest ? 2 * label.FontSize * 1.05f + 28 : OneLineHeight;
            if (rect is not null) rect.Size = size;
        }
        var place = At ?? (tip is { } t
            ? new Vector2(t.X, t.Y + Above > Canvas.ReferenceHeight - Margin - size.Y / 2 ? t.Y - Above : t.Y + Above)
            : TopSpot);
        float x = Math.Clamp(place.X, size.X / 2 + Margin, Canvas.ReferenceWidth - size.X / 2 - Margin);
        float y = place.Y;
        panel.SetActive(true);
        World.Ui.MovePivotTo(panel, new Vector2(x, y));
    }
}

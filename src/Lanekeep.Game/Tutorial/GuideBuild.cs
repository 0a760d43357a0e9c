using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Tutorial;

/// <summary>What a scene's tutorial guide stands on: its canvas, its own entity, the dimmer, the hand and the caption.</summary>
public sealed record GuideHandles(Entity Canvas, Entity Guide, Entity Dimmer, Entity Hand, Entity HandHome, GuideCaption Caption);

/// <summary>
/// The scene data every guide shares: a canvas above the screen's own ("Tutorial"), the guide's entity
/// with the dimmer as its child 0 (lifted controls come after it and so draw above it), a home for the
/// pointing hand beside it, and the caption on a canvas of its own above everything of the guide.
/// </summary>
public static class GuideBuild
{
    /// <summary>Above a screen's widgets (order 10) and under a battle's result panels (order 20).</summary>
    public const int CanvasOrder = 15;

    /// <summary>The alpha of a dimmer that a guide only shows and hides (136/255).</summary>
    public const float ShownDimmerAlpha = GuideMoves.DimStep;

    /// <summary>The fingertip of Ui/hand, as a share of its picture from the bottom-left.</summary>
    public static readonly Vector2 Fingertip = new(6f / 96f, 1f - 6f / 96f);

    public static readonly Vector2 HandSize = new(96, 96), MarkerSize = new(72, 72);

    public static GuideHandles Build(Scene scene, float dimmerAlpha)
    {
        var canvas = Canvas(scene, "Tutorial", CanvasOrder);
        var guide = Fill(canvas, "Guide");
        var dimmer = Fill(guide, "Dimmer");
        Picture(dimmer, null, new ColorRgba(0, 0, 0, dimmerAlpha), blocks: dimmerAlpha > 0);
        var home = Fill(canvas, "HandHome");
        var hand = Hand(home);

        var captions = Canvas(scene, "TutorialCaption", CanvasOrder + 1);
        var holder = Fill(captions, "Caption");
        var panel = Node(holder, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 64));
        Picture(panel, "Ui/panel", fill: ImageFill.Sliced);
        // The text keeps clear of the frame on every side.
        var text = Fill(panel, "Text", 14);
        // Dark ink on the pale panel, the way the other panels speak.
        Label(text, "", 28, Ink).Shadow = false;
        panel.SetActive(false);
        var caption = holder.AddComponent(new GuideCaption { Hand = hand });
        return new GuideHandles(canvas, guide, dimmer, hand, home, caption);
    }

    /// <summary>The pointing hand: a point whose children are the tap marker and the hand picture, fingertip on the point.</summary>
    public static Entity Hand(Entity parent)
    {
        var hand = Node(parent, "TeacherHand", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1, 1));
        var tap = Node(hand, "TapMarker", new Vector2(0.5f, 0.5f), Vector2.Zero, MarkerSize);
        Picture(tap, "Ui/tap_marker", aspect: true);
        var picture = Node(hand, "HandPicture", new Vector2(0.5f, 0.5f), Vector2.Zero, HandSize, Fingertip);
        Picture(picture, "Ui/hand", aspect: true);
        hand.AddComponent(new TeacherHandAnimation { Hand = picture, Tap = tap, typeAnimation = TeacherHandAnimation.TypeAnimation.Tap });
        return hand;
    }

    /// <summary>The caption line of whichever of <paramref name="lines"/>' controls stands lifted under the guide.</summary>
    public static Func<string?> LineOfLifted(Entity guide, params (Entity? Control, string Line)[] lines) => () =>
    {
        for (int i = guide.ChildCount - 1; i >= 0; i--)
        {
            var child = guide.GetChild(i);
            foreach (var (control, line) in lines)
                if (control == child) return line;
        }
        return null;
    };
}

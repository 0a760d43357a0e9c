using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// The moves every guide makes: dimming the screen, lifting a control above the dimmer, and placing
/// the pointing hand. On a screen canvas an entity's world position is where its pivot sits on the
/// reference screen, so a lifted control keeps its place and the hand lands on the control it points at.
/// </summary>
public static class GuideMoves
{
    /// <summary>What a shown step adds to the dimmer's alpha: 136/255.</summary>
    public const float DimStep = 0.53333336f;

    public static float DimmerAlpha(Entity? dimmer) => dimmer?.GetComponent<Image>()?.Color.A ?? 0f;

    /// <summary>Raises the dimmer's alpha by one step, keeping its colour.</summary>
    public static void RaiseDimmer(Entity? dimmer) => SetDimmerAlpha(dimmer, DimmerAlpha(dimmer) + DimStep);

    /// <summary>The step is put away: the dimmer's alpha times 0.</summary>
    public static void ClearDimmer(Entity? dimmer) => SetDimmerAlpha(dimmer, DimmerAlpha(dimmer) * 0f);

    /// <summary>A cleared dimmer that still takes every press: between two steps of one lesson.</summary>
    public static void HoldPresses(Entity? dimmer)
    {
        if (dimmer?.GetComponent<Image>() is { } image) image.BlocksPointer = true;
    }

    /// <summary>
    /// A dimmer that cannot be seen must not swallow presses either: it takes the pointer only
    /// while its alpha is above 0.
    /// </summary>
    private static void SetDimmerAlpha(Entity? dimmer, float alpha)
    {
        if (dimmer?.GetComponent<Image>() is not { } image) return;
        image.Color = image.Color.WithAlpha(alpha);
        image.BlocksPointer = alpha > 0f;
    }

    /// <summary>Lifting a control: it moves under the guide's entity and draws above the dimmer, in the same place.</summary>
    public static void Lift(Entity? control, Entity guide)
    {
        if (control is null || control.Parent == guide) return;
        if (control.Parent is not null && control.World is { } world) HomePlaces.Of(world).Remember(control);
        MoveUnder(control, guide);
    }

    /// <summary>Puts a lifted control (or the hand) back under its home parent, in the same place on screen and among its siblings.</summary>
    public static void PutHome(Entity? item, Entity? home)
    {
        if (item is null || home is null || item.Parent == home) return;
        MoveUnder(item, home);
        if (item.World is { } world && HomePlaces.Of(world).Forget(item) is int index)
            item.SetParent(home, keepWorldPosition: false, index: index);
    }

    /// <summary>Putting the hand on a control: under the guide's entity, on the control's position, shown.</summary>
    public static void PutHandOn(Entity? hand, Entity guide, Entity? control)
    {
        if (hand is null) return;
        MoveUnder(hand, guide);
        MoveTo(hand, control);
        hand.SetActive(true);
    }

    /// <summary>Putting the hand away: home, at the world origin, hidden.</summary>
    public static void PutHandAway(Entity? hand, Entity? home)
    {
        if (hand is null) return;
        PutHome(hand, home);
        MoveToOrigin(hand);
        hand.SetActive(false);
    }

    /// <summary>Moves an entity onto another's world position.</summary>
    public static void MoveTo(Entity? item, Entity? target)
    {
        if (item is null || target is null) return;
        if (PositionOf(target) is { } point) MoveToPoint(item, point);
    }

    /// <summary>The world position (0, 0, 0): on a screen canvas, the bottom-left corner of the screen.</summary>
    public static void MoveToOrigin(Entity item) => MoveToPoint(item, Vector2.Zero);

    /// <summary>Where an entity stands: its pivot on the reference screen for a widget, else its world position.</summary>
    public static Vector2? PositionOf(Entity e)
    {
        if (e.World is not { } world) return null;
        if (e.GetComponent<UiRect>() is not null && world.Ui.ScreenPivotOf(e) is { } pivot) return pivot;
        return new Vector2(e.Position.X, e.Position.Y);
    }

    private static void MoveToPoint(Entity item, Vector2 point)
    {
        if (item.World is { } world && item.GetComponent<UiRect>() is not null && world.Ui.MovePivotTo(item, point)) return;
        item.Position = new Vector3(point, item.Position.Z);
    }

    /// <summary>
    /// Re-parents an entity and keeps its place: a widget keeps its pivot and its size on the screen
    /// (a widget stretched over its old parent keeps the box it had there).
    /// </summary>
    public static void MoveUnder(Entity? item, Entity parent)
    {
        if (item is null || item == parent) return;
        if (item.Parent == parent)
        {
            // Already there: it only comes to the front, above what was lifted after it.
            item.SetParent(parent, keepWorldPosition: false, index: parent.ChildCount);
            return;
        }
        var ui = item.World?.Ui;
        var rect = item.GetComponent<UiRect>();
        if (ui is null || rect is null)
        {
            item.SetParent(parent, keepWorldPosition: true);
            return;
        }
        var pivot = ui.ScreenPivotOf(item);
        var box = ui.ScreenBoxOf(item);
        item.SetParent(parent, keepWorldPosition: false);
        if (pivot is null) return;
        if (rect.AnchorMin != rect.AnchorMax && box is { } b)
        {
            var scale = new Vector2(MathF.Abs(item.LocalScale.X), MathF.Abs(item.LocalScale.Y));
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.Size = new Vector2(scale.X > 0 ? b.W / scale.X : b.W, scale.Y > 0 ? b.H / scale.Y : b.H);
        }
        // A widget that was drawn larger or smaller by its old parents keeps its size on the screen.
        if (box is { W: > 0, H: > 0 } before && ui.ScreenBoxOf(item) is { W: > 0, H: > 0 } after)
            item.LocalScale *= new Vector3(before.W / after.W, before.H / after.H, 1f);
        ui.MovePivotTo(item, pivot.Value);
    }
}

/// <summary>
/// Where each lifted control stood among its home's children, so that it goes back to that spot and
/// the children after it keep their indexes (a guide may point at a sibling by its index). One per world.
/// </summary>
internal sealed class HomePlaces
{
    private readonly Dictionary<Entity, int> _index = new();

    public static HomePlaces Of(World world)
    {
        if (world.Services.Get<HomePlaces>() is { } places) return places;
        places = new HomePlaces();
        world.Services.Set(places);
        return places;
    }

    public void Remember(Entity control) => _index[control] = control.SiblingIndex;

    /// <summary>The remembered index, forgotten now; null when the control was never lifted.</summary>
    public int? Forget(Entity control)
    {
        // Controls of scenes that have gone need no place any more.
        foreach (var gone in _index.Keys.Where(e => !e.Exists).ToList()) _index.Remove(gone);
        return _index.Remove(control, out int index) ? index : null;
    }
}

using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Features.Hud;

/// <summary>
/// How large the battle's widgets are drawn, 75 % to 150 % (a setting). Each widget grows from the
/// point of the screen it is anchored to (a corner, the middle of an edge, the centre), so widgets
/// that share an anchor keep their places to each other and nothing is pushed off the screen; the
/// card row, which spans the screen already, grows only as far as the screen's width allows.
/// </summary>
public sealed class UiScale
{
    public const int MinPercent = 75, MaxPercent = 150, DefaultPercent = 100;
    private int _percent = DefaultPercent;

    public int Percent
    {
        get => _percent;
        set => _percent = Math.Clamp(value, MinPercent, MaxPercent);
    }

    public float Factor => _percent / 100f;

    public static float Of(World world) => world.Services.Get<UiScale>()?.Factor ?? 1f;

    /// <summary>Scales a widget about a point given from its anchor point (a panel about the screen's centre).</summary>
    public static void ApplyAbout(Entity widget, float factor, Vector2 fromAnchor)
    {
        if (widget.GetComponent<UiRect>() is not { } rect || rect.Size.X <= 0 || rect.Size.Y <= 0) return;
        var local = new Vector2(widget.LocalPosition.X, widget.LocalPosition.Y);
        rect.Pivot = (fromAnchor - local) / rect.Size + rect.Pivot;
        widget.LocalPosition = new Vector3(fromAnchor, widget.LocalPosition.Z);
        widget.LocalScale = new Vector3(factor, factor, 1);
    }
}

/// <summary>Sizes the battle's widgets by the player's UI scale when the battle opens.</summary>
public class ScaledWidgets : Component
{
    /// <summary>Screen widgets, each growing about its anchor point, up to its largest factor.</summary>
    public readonly List<(Entity Widget, float MaxFactor)> OnScreen = new();
    /// <summary>How far (world units) the towers' bars move down per whole step of UI scale above 100 %.</summary>
    public const float WorldDrop = 1f;

    /// <summary>World widgets (the towers' bars and numbers) that grow about themselves.</summary>
    public readonly List<Entity> InTheWorld = new();

    protected override void OnActivated()
    {
        float factor = UiScale.Of(World);
        if (factor == 1f) return;
        foreach (var (widget, max) in OnScreen) UiScale.ApplyAbout(widget, MathF.Min(factor, max), Vector2.Zero);
        foreach (var widget in InTheWorld)
        {
            widget.LocalScale = new Vector3(factor, factor, 1);
            // A larger HUD reaches further down from the screen's top: the towers' bars step down out of its way.
            if (factor > 1) widget.LocalPosition -= new Vector3(0, (factor - 1) * WorldDrop, 0);
        }
    }
}

/// <summary>A unit's overlay (its bar and number) drawn at the player's UI scale.</summary>
public class ScaledOverlay : Component
{
    protected override void OnActivated()
    {
        float factor = UiScale.Of(World);
        if (factor != 1f) Entity.LocalScale = new Vector3(factor, factor, 1);
    }
}

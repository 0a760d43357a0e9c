using Lanekeep.Engine.Core;
using Lanekeep.Engine.Tweens;

namespace Lanekeep.Engine.Rendering;

/// <summary>
/// Draws a unit as a rig of parts posed by the entity's animator. The rig (for example the one of
/// "Orc.TwoHanded") picks the body and gear; without one nothing is drawn.
/// </summary>
public sealed class RigRenderer : Component, IColored, IWorldDrawn
{
    public IRig? Rig { get; set; }
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public bool EnemyColors { get; set; }
    public float Scale { get; set; } = 1f;
    public int Order { get; set; }
}

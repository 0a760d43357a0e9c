namespace Lanekeep.Engine;

/// <summary>
/// Draws a unit as a rig of parts posed by the entity's animator. The rig name picks the body and
/// gear (for example "Orc.TwoHanded"); the window backend owns the parts and poses.
/// </summary>
public sealed class RigRenderer : Component, IColored
{
    public string Rig { get; set; } = "Human.SwordShield";
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public bool EnemyColors { get; set; }
    public float Scale { get; set; } = 1f;
    public int Order { get; set; }
}

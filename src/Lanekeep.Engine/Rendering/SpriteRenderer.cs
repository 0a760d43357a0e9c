using Lanekeep.Engine.Core;
using Lanekeep.Engine.Tweens;

namespace Lanekeep.Engine.Rendering;

/// <summary>Draws a sprite at its entity's world transform. Higher orders draw later (in front).</summary>
public sealed class SpriteRenderer : Component, IColored, IWorldDrawn
{
    public Sprite? Sprite { get; set; }
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public int Order { get; set; }

    /// <summary>Enemy units and their gear use the enemy colours of team-coloured art.</summary>
    public bool EnemyColors { get; set; }
}

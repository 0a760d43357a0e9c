using System.Numerics;

namespace Lanekeep.Engine.Rendering;

/// <summary>
/// Where one sprite of a unit goes this frame. The unit faces right (+x), y up, and the
/// feet point is the origin. To draw: place the sprite's <see cref="Pivot"/> at the unit's feet
/// plus <see cref="Offset"/>, size it to the atlas WorldWidth/WorldHeight times <see cref="Scale"/>,
/// and turn it by <see cref="Rotation"/> about the pivot. A unit facing left mirrors all of it:
/// negate Offset.X and Rotation, flip the sprite horizontally and use 1 - Pivot.X.
/// </summary>
public struct PartPose
{
    /// <summary>Atlas name, e.g. "Units/Orc/head". Enemy units append "#enemy" when drawing.</summary>
    public string Sprite;
    /// <summary>World units from the feet point, +x forward, +y up.</summary>
    public Vector2 Offset;
    /// <summary>Radians, counter-clockwise (in the y-up world).</summary>
    public float Rotation;
    /// <summary>0..1 within the sprite image as stored: (0,0) top-left, (1,1) bottom-right.</summary>
    public Vector2 Pivot;
    public float Scale;
    /// <summary>0..1; parts that are not showing this frame (a nocked arrow, a muzzle flash) have 0.</summary>
    public float Alpha;
}

using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Contacts;

/// <summary>An axis-aligned box on the entity, in its local units (scaled by the entity's world scale).</summary>
public sealed class BoxCollider : Component
{
    internal int ColliderId;

    // The contact sweep's bookkeeping: this collider's rank among the step's candidates, the gather
    // that ranked it, and the step in which the sweep last placed it.
    internal int SweepRank;
    internal int RankedInStep = -1, PlacedInStep = -1;

    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; }

    /// <summary>The physics body the collider belongs to: the nearest one on the entity or its parents.</summary>
    public PhysicsBody? Body
    {
        get
        {
            // Looked up every step for every collider: a plain type test, cheaper than the generic look-up.
            for (var e = Entity; e is not null; e = e.Parent)
            {
                var components = e.ComponentList;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is PhysicsBody body && !body.IsDestroyed) return body;
            }
            return null;
        }
    }

    public (Vector2 min, Vector2 max) WorldBounds()
    {
        var m = Entity.WorldMatrix;
        var scale = Entity.WorldScale;
        var center = Vector3.Transform(new Vector3(Offset, 0), m);
        var half = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y)) * 0.5f;
        var c = new Vector2(center.X, center.Y);
        return (c - half, c + half);
    }
}

/// <summary>A 2D physics body. The lane needs no dynamics; it decides which colliders can touch.</summary>
public sealed class PhysicsBody : Component
{
    /// <summary>The contact sweep's number for the body (0 until it first sees it), so its records hold no references.</summary>
    internal int BodyId;

    public float GravityScale { get; set; } = 1f;
}

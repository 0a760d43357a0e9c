using System.Numerics;
using Lanekeep.Engine;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>The lane's backdrop: sky, far hills, near hills and the road, back to front.</summary>
public static class Backdrop
{
    /// <summary>The visible world: 20 × 11.25 units, the ground line 38% up from the bottom.</summary>
    public static readonly Vector2 ViewSize = new(20f, 11.25f);
    public static readonly float ViewCenterY = ViewSize.Y / 2 - ViewSize.Y * 0.38f;

    public static void Build(Scene scene, string theme)
    {
        var root = scene.Add(new Entity("Backdrop"));
        // The sky fills the whole view; the hills and the road are drawn around the ground line.
        Layer(root, "Sky", "Background/sky", -100).LocalPosition = new Vector3(0, ViewCenterY, 0);
        Layer(root, "HillsFar", "Background/hills_far", -90);
        Layer(root, "HillsNear", "Background/hills_near", -80);
        Layer(root, "Ground", "Background/ground", -70);
        _ = theme;
    }

    private static Entity Layer(Entity root, string name, string sprite, int order)
    {
        var e = root.AddChild(new Entity(name));
        e.AddComponent(new SpriteRenderer { Sprite = new Sprite(sprite, ViewSize), Order = order });
        return e;
    }
}

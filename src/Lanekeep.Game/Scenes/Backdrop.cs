using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Presentation;

namespace Lanekeep.Game.Scenes;

/// <summary>
/// The lane's backdrop: sky, far hills, near hills and the road, back to front, on a screen canvas of
/// negative sorting order, which the window draws behind the world. A theme other than the meadow swaps
/// the sky and the far hills through the background swap and tints the near hills and the road.
/// </summary>
public static class Backdrop
{
    /// <summary>The visible world: 20 × 11.25 units, the ground line 38% up from the bottom.</summary>
    public static readonly Vector2 ViewSize = new(20f, 11.25f);
    public static readonly float ViewCenterY = ViewSize.Y / 2 - ViewSize.Y * 0.38f;

    public const string Meadow = "meadow", Dusk = "dusk", Desert = "desert", Night = "night";
    public static readonly IReadOnlyList<string> Themes = new[] { Meadow, Dusk, Desert, Night };

    /// <summary>The ground line lies this many reference pixels below the middle of the screen.</summary>
    private static readonly float GroundOffset = ViewCenterY * Canvas.ReferenceWidth / ViewSize.X;

    public static Entity Build(Scene scene, string theme)
    {
        var canvas = new Entity("Backdrop");
        canvas.AddComponent(new Canvas { Mode = CanvasMode.Screen, SortingOrder = -100 });
        scene.Add(canvas);
        Fill(canvas, theme);
        return canvas;
    }

    /// <summary>Puts the four layers of <paramref name="theme"/> under <paramref name="parent"/>, covering it.</summary>
    public static void Fill(Entity parent, string theme)
    {
        var look = Look(theme);
        Layer(parent, "Sky", "Background/sky", 0, look.Folder, ColorRgba.White);
        Layer(parent, "HillsFar", "Background/hills_far", -GroundOffset, look.Folder, ColorRgba.White);
        Layer(parent, "HillsNear", "Background/hills_near", -GroundOffset, null, look.NearTint);
        Layer(parent, "Ground", "Background/ground", -GroundOffset, null, look.GroundTint);
    }

    private readonly record struct ThemeLook(string? Folder, ColorRgba NearTint, ColorRgba GroundTint);

    private static ThemeLook Look(string theme) => theme switch
    {
        Dusk => new("Dusk", new ColorRgba(0.95f, 0.62f, 0.5f), new ColorRgba(0.92f, 0.7f, 0.58f)),
        Desert => new("Desert", new ColorRgba(1f, 0.86f, 0.5f), new ColorRgba(1f, 0.9f, 0.66f)),
        Night => new("Night", new ColorRgba(0.5f, 0.6f, 0.85f), new ColorRgba(0.58f, 0.66f, 0.88f)),
        _ => new(null, ColorRgba.White, ColorRgba.White),
    };

    private static void Layer(Entity parent, string name, string sprite, float y, string? themeFolder, ColorRgba tint)
    {
        var e = new Entity(name) { LocalPosition = new Vector3(0, y, 0) };
        e.AddComponent(new UiRect { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) });
        var image = e.AddComponent(new Image { Sprite = new Sprite(sprite), Color = tint, BlocksPointer = false });
        parent.AddChild(e);
        if (themeFolder is null) return;
        var swap = e.AddComponent(new BackgraundUpdate
        {
            Backgraund = image,
            NewBackgraund = new Sprite(sprite.Replace("Background/", "Background/" + themeFolder + "/", StringComparison.Ordinal)),
        });
        swap.UpdateBackgraund();
    }
}

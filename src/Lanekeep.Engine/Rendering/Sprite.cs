using System.Numerics;

namespace Lanekeep.Engine.Rendering;

/// <summary>A picture: the name of an art asset, with an optional world size and a pivot (0..1, y up).</summary>
public sealed class Sprite
{
    public Sprite(string asset, Vector2? size = null, Vector2? pivot = null)
    {
        Asset = asset;
        Size = size ?? Vector2.Zero;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Asset { get; }

    /// <summary>World size for sprite renderers, or pixel size for UI; zero means the art's own size.</summary>
    public Vector2 Size { get; }

    public Vector2 Pivot { get; }

    /// <summary>For sliced UI images: the width of the corners that keep their size, in reference pixels (0: a quarter of the picture's shorter side).</summary>
    public float SliceBorder { get; init; }

    public override string ToString() => Asset;
}

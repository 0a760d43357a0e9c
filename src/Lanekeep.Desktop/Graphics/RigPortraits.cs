using System.Numerics;
using Lanekeep.Desktop.Display;
using Lanekeep.Engine.Rendering;
using Raylib_cs;

namespace Lanekeep.Desktop.Graphics;

/// <summary>
/// Pictures named "Rig/Race.Weapon": the rig standing at rest, weapon in hand, fitted into a widget's
/// rectangle. Cards use them so each unit is shown by its own body and gear.
/// </summary>
public sealed class RigPortraits
{
    public const string Prefix = "Rig/";

    private readonly AtlasTextures _art;
    private readonly QuadBatch _quads;
    private readonly Func<string, PartPose[]?>? _restPoses;
    private readonly Dictionary<string, (PartPose[] Poses, Vector4 Bounds)> _cache = new(StringComparer.Ordinal);

    public RigPortraits(AtlasTextures art, QuadBatch quads, Func<string, PartPose[]?>? restPoses)
    {
        _art = art;
        _quads = quads;
        _restPoses = restPoses;
    }

    public static bool IsPortrait(string asset) => asset.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>The rig's width over height at rest, or 0 when the name is no rig.</summary>
    public float Aspect(string asset)
    {
        if (!TryPose(asset, out var entry)) return 0f;
        var b = entry.Bounds;
        return (b.Z - b.X) / MathF.Max(0.001f, b.W - b.Y);
    }

    /// <summary>Draws the rig into the local rectangle (x0, y0, x1, y1), keeping its proportions, feet on the bottom.</summary>
    public bool Draw(string asset, in Affine2 m, Vector4 rect, Color tint)
    {
        if (!TryPose(asset, out var entry)) return false;
        var b = entry.Bounds;
        float w = b.Z - b.X, h = b.W - b.Y;
        float k = MathF.Min((rect.Z - rect.X) / w, (rect.W - rect.Y) / h);
        float cx = (rect.X + rect.Z) / 2f;
        // Rig space to the rectangle: scaled, centred across, standing on the rectangle's bottom edge.
        var place = Affine2.Translation(new Vector2(-(b.X + b.Z) / 2f, -b.Y)).Then(Affine2.Scaling(k, k)).Then(Affine2.Translation(new Vector2(cx, rect.Y))).Then(m);
        foreach (ref readonly var p in entry.Poses.AsSpan())
        {
            if (p.Alpha <= 0f || string.IsNullOrEmpty(p.Sprite) || !_art.TryGet(p.Sprite, false, out var art)) continue;
            float pw = art.WorldWidth * p.Scale, ph = art.WorldHeight * p.Scale;
            float x0 = -p.Pivot.X * pw, y1 = p.Pivot.Y * ph;
            var part = Affine2.Rotation(p.Rotation).Then(Affine2.Translation(p.Offset)).Then(place);
            _quads.Draw(art, part, x0, y1 - ph, x0 + pw, y1, tint with { A = (byte)(tint.A * p.Alpha) });
        }
        return true;
    }

    private bool TryPose(string asset, out (PartPose[] Poses, Vector4 Bounds) entry)
    {
        if (_cache.TryGetValue(asset, out entry)) return true;
        if (!IsPortrait(asset) || _restPoses?.Invoke(asset[Prefix.Length..]) is not { } poses) return false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in poses)
        {
            if (p.Alpha <= 0f || string.IsNullOrEmpty(p.Sprite) || !_art.TryGet(p.Sprite, false, out var art)) continue;
            float pw = art.WorldWidth * p.Scale, ph = art.WorldHeight * p.Scale;
            float x0 = -p.Pivot.X * pw, y1 = p.Pivot.Y * ph;
            var part = Affine2.Rotation(p.Rotation).Then(Affine2.Translation(p.Offset));
            foreach (var corner in new[] { new Vector2(x0, y1 - ph), new Vector2(x0 + pw, y1 - ph), new Vector2(x0, y1), new Vector2(x0 + pw, y1) })
            {
                var q = part.Apply(corner);
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }
        }
        if (min.X >= max.X || min.Y >= max.Y) return false;
        entry = (poses, new Vector4(min.X, min.Y, max.X, max.Y));
        _cache[asset] = entry;
        return true;
    }
}

using System.Numerics;
using Lanekeep.Desktop.Display;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Desktop.Graphics;

/// <summary>
/// The world layer: every live, active, enabled sprite renderer and rig renderer, drawn by order,
/// then depth (larger z is further back, so it draws first), then creation. An entity turned about
/// the vertical axis comes out mirrored because its world matrix is used as it is.
/// </summary>
public sealed class WorldPainter
{
    private readonly AtlasTextures _art;
    private readonly QuadBatch _quads;
    private readonly DebugLog? _log;
    private readonly HashSet<string> _unknownStates = new(StringComparer.Ordinal);
    private PartPose[] _poses = new PartPose[16];
    private Entry[] _entries = new Entry[256];
    private int _count;

    public WorldPainter(AtlasTextures art, QuadBatch quads, DebugLog? log = null)
    {
        _quads = quads;
        _art = art;
        _log = log;
    }

    /// <summary>How many renderers the last frame drew.</summary>
    public int LastDrawn => _count;

    private struct Entry
    {
        public int Order;
        public float Z;
        public int Sequence;
        public Component Renderer;
    }

    /// <summary>Draw order; one delegate for every frame, so sorting allocates nothing.</summary>
    private static readonly Comparison<Entry> EntryOrder = static (a, b) =>
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    public void Draw(World world, in Affine2 worldToWindow)
    {
        Collect(world);
        bool calm = CalmScreen.IsOn(world);
        for (int i = 0; i < _count; i++)
        {
            var r = _entries[i].Renderer;
            if (r is SpriteRenderer s) DrawSprite(s, worldToWindow, calm);
            else if (r is RigRenderer rig) DrawRig(rig, worldToWindow);
        }
        for (int i = 0; i < _count; i++) _entries[i].Renderer = null!;
    }

    /// <summary>The renderers a frame would draw, in the order it draws them.</summary>
    public static IReadOnlyList<Component> DrawOrder(World world)
    {
        var entries = new Entry[16];
        int n = Collect(world, ref entries);
        return entries.Take(n).Select(e => e.Renderer).ToArray();
    }

    private void Collect(World world) => _count = Collect(world, ref _entries);

    private static int Collect(World world, ref Entry[] entries)
    {
        int count = 0;
        var live = world.LiveComponents;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            int order;
            if (c is SpriteRenderer s) { if (s.Sprite is null) continue; order = s.Order; }
            else if (c is RigRenderer rr) order = rr.Order;
            else continue;
            if (!c.IsActiveAndEnabled) continue;
            if (count == entries.Length) Array.Resize(ref entries, count * 2);
            entries[count++] = new Entry { Order = order, Z = c.Entity.Position.Z, Sequence = i, Renderer = c };
        }
        entries.AsSpan(0, count).Sort(EntryOrder);
        return count;
    }

    private void DrawSprite(SpriteRenderer r, in Affine2 worldToWindow, bool calm)
    {
        var sprite = r.Sprite!;
        if (!_art.TryGet(sprite.Asset, r.EnemyColors, out var art)) return;
        var size = SizeOf(sprite, art);
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        var matrix = calm && r.Entity.GetComponent<DrawnAtRest>() is not null ? DrawnAtRest.RestMatrix(r.Entity) : r.Entity.WorldMatrix;
        var m = Affine2.FromMatrix(matrix).Then(worldToWindow);
        _quads.Draw(art, m, x0, y0, x0 + size.X, y0 + size.Y, QuadBatch.ToColor(r.Color));
    }

    /// <summary>A sprite's world size: its own when set (one side set keeps the art's aspect), else the art's.</summary>
    public static Vector2 SizeOf(Sprite sprite, in ArtSprite art)
    {
        var s = sprite.Size;
        if (s.X > 0 && s.Y > 0) return s;
        if (s.X > 0 && art.WorldWidth > 0) return new Vector2(s.X, s.X * art.WorldHeight / art.WorldWidth);
        if (s.Y > 0 && art.WorldHeight > 0) return new Vector2(s.Y * art.WorldWidth / art.WorldHeight, s.Y);
        return new Vector2(art.WorldWidth, art.WorldHeight);
    }

    private void DrawRig(RigRenderer r, in Affine2 worldToWindow)
    {
        if (r.Rig is not { } rig) return;
        var animator = r.Entity.GetComponent<Animator>();
        string state = animator?.State ?? Animator.FirstState;
        float time = animator?.StateTime ?? (float)r.World.Time;
        if (_poses.Length < rig.PartCount) _poses = new PartPose[rig.PartCount * 2];
        var poses = _poses.AsSpan(0, rig.PartCount);
        if (!rig.Pose(state, time, poses) && _unknownStates.Add(state))
            _log?.Write($"Animator state '{state}' of rig '{rig.Name}' is not one the rig knows; it is posed at rest.");

        var unit = Affine2.Scaling(r.Scale, r.Scale).Then(Affine2.FromMatrix(r.Entity.WorldMatrix)).Then(worldToWindow);
        var tint = r.Color;
        foreach (ref readonly var p in poses)
        {
            if (p.Alpha <= 0f || string.IsNullOrEmpty(p.Sprite)) continue;
            if (!_art.TryGet(p.Sprite, r.EnemyColors, out var art)) continue;
            float w = art.WorldWidth * p.Scale, h = art.WorldHeight * p.Scale;
            // The pivot is given y-down in the picture; the part frame here is y-up.
            float x0 = -p.Pivot.X * w, y1 = p.Pivot.Y * h;
            var m = Affine2.Rotation(p.Rotation).Then(Affine2.Translation(p.Offset)).Then(unit);
            _quads.Draw(art, m, x0, y1 - h, x0 + w, y1, QuadBatch.ToColor(tint with { A = tint.A * p.Alpha }));
        }
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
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
    private readonly KeptDrawOrder<Component> _order = new();
    private SpriteLook[] _looks = new SpriteLook[64];
    private int _count;

    public WorldPainter(AtlasTextures art, QuadBatch quads, DebugLog? log = null)
    {
        _quads = quads;
        _art = art;
        _log = log;
    }

    /// <summary>How many renderers the last frame drew.</summary>
    public int LastDrawn => _count;

    /// <summary>
    /// A sprite renderer's picture and corners, kept from frame to frame while its sprite stays the
    /// same, with this frame's map to the window and colour.
    /// </summary>
    private struct SpriteLook
    {
        public Sprite? Sprite;
        public bool Enemy;
        public ArtSprite Art;
        public float X0, Y0, X1, Y1;
        public ColorRgba Tint;
        public Raylib_cs.Color TintColor;
        public Affine2 ToWindow;
    }

    public void Draw(World world, in Affine2 worldToWindow)
    {
        // One pass over the renderers reads all a sprite needs; the drawing pass then only reads the looks.
        bool calm = CalmScreen.IsOn(world);
        _order.Begin();
        int count = 0;
        foreach (var c in Live(world))
        {
            if (!IsDrawn(c, out int order)) continue;
            var e = c.Entity;
            int last = _order.Add(c, order, e.Position.Z);
            int slot = count++;
            if (slot == _looks.Length) Array.Resize(ref _looks, slot * 2);
            ref var look = ref _looks[slot];
            // A renderer drawn last frame brings its look along. Renderers keep their order in the list,
            // so a look only ever moves to an earlier place, one not yet written this frame.
            if (last != slot) look = last > slot ? _looks[last] : default;
            if (c is SpriteRenderer s) Prepare(s, e, ref look, worldToWindow, calm);
        }
        _count = count;
        foreach (int i in _order.Sort())
        {
            ref readonly var look = ref _looks[i];
            if (look.Sprite is not null) _quads.Draw(look.Art, look.ToWindow, look.X0, look.Y0, look.X1, look.Y1, look.TintColor);
            else if (_order.ItemAt(i) is RigRenderer rig) DrawRig(rig, worldToWindow);
        }
    }

    /// <summary>The renderers a frame would draw, in the order it draws them.</summary>
    public static IReadOnlyList<Component> DrawOrder(World world)
    {
        var order = new KeptDrawOrder<Component>();
        order.Begin();
        foreach (var c in Live(world))
            if (IsDrawn(c, out int o)) order.Add(c, o, c.Entity.Position.Z);
        var drawn = order.Sort();
        var list = new Component[drawn.Length];
        for (int k = 0; k < drawn.Length; k++) list[k] = order.ItemAt(drawn[k]);
        return list;
    }

    // Only the sprites and rigs, in the order the whole list has them: the other components of a
    // unit are never drawn. Read as a span when it is a list: no interface call per component.
    private static ReadOnlySpan<Component> Live(World world) =>
        world.LiveWorldDrawn is List<Component> list ? CollectionsMarshal.AsSpan(list) : world.LiveWorldDrawn.ToArray();

    private static bool IsDrawn(Component c, out int order)
    {
        if (c is SpriteRenderer s) { order = s.Order; if (s.Sprite is null) return false; }
        else if (c is RigRenderer rr) order = rr.Order;
        else { order = 0; return false; }
        return c.IsActiveAndEnabled;
    }

    private void Prepare(SpriteRenderer r, Entity e, ref SpriteLook look, in Affine2 worldToWindow, bool calm)
    {
        var sprite = r.Sprite!;
        if (!ReferenceEquals(look.Sprite, sprite) || look.Enemy != r.EnemyColors)
        {
            if (!_art.TryGet(sprite.Asset, r.EnemyColors, out var art)) { look = default; return; }
            var size = SizeOf(sprite, art);
            float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
            look = new SpriteLook { Sprite = sprite, Enemy = r.EnemyColors, Art = art, X0 = x0, Y0 = y0, X1 = x0 + size.X, Y1 = y0 + size.Y };
        }
        look.ToWindow = (calm && e.GetComponent<DrawnAtRest>() is not null ? Affine2.FromMatrix(DrawnAtRest.RestMatrix(e)) : WorldOf(e)).Then(worldToWindow);
        var tint = r.Color;
        if (tint != look.Tint)
        {
            look.Tint = tint;
            look.TintColor = QuadBatch.ToColor(tint);
        }
    }

    /// <summary>
    /// The x/y part of an entity's world matrix. A top-level entity that is not turned has it straight
    /// from its scale and position, exactly as the full matrix product gives it (every other term is a
    /// product with 0 or 1), without the product.
    /// </summary>
    public static Affine2 WorldOf(Entity e)
    {
        if (e.Parent is null && e.LocalRotation == Quaternion.Identity)
        {
            var p = e.LocalPosition;
            var s = e.LocalScale;
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z))
                return new Affine2(s.X, 0, 0, s.Y, p.X, p.Y);
        }
        return Affine2.FromMatrix(e.WorldMatrix);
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

        var unit = Affine2.Scaling(r.Scale, r.Scale).Then(WorldOf(r.Entity)).Then(worldToWindow);
        var tint = r.Color;
        var opaque = QuadBatch.ToColor(tint);
        foreach (ref readonly var p in poses)
        {
            if (p.Alpha <= 0f || string.IsNullOrEmpty(p.Sprite)) continue;
            if (!_art.TryGet(p.Sprite, r.EnemyColors, out var art)) continue;
            float w = art.WorldWidth * p.Scale, h = art.WorldHeight * p.Scale;
            // The pivot is given y-down in the picture; the part frame here is y-up.
            float x0 = -p.Pivot.X * w, y1 = p.Pivot.Y * h;
            var m = PartFrame(p.Rotation, p.Offset).Then(unit);
            _quads.Draw(art, m, x0, y1 - h, x0 + w, y1, p.Alpha == 1f ? opaque : QuadBatch.ToColor(tint with { A = tint.A * p.Alpha }));
        }
    }

    /// <summary>
    /// A part's turn, then its offset: what Rotation(radians).Then(Translation(offset)) gives, to the last
    /// bit, without the product (whose other terms are products with 0 or 1), and without a sine and
    /// cosine for a part that is not turned.
    /// </summary>
    public static Affine2 PartFrame(float radians, Vector2 offset)
    {
        float c = 1f, s = radians; // sin(±0) = ±0
        if (radians != 0f) (s, c) = (MathF.Sin(radians), MathF.Cos(radians));
        return new Affine2(c, s, -s, c, offset.X, offset.Y);
    }
}

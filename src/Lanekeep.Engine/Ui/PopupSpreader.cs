using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Ui;

/// <summary>
/// Keeps pop-up numbers readable where many units fight in one spot: a number that appears over
/// one already showing is drawn lifted just clear of it, and keeps that lift until it vanishes, so
/// nothing jumps while it is read. Only the drawing moves; the labels' entities stay where the game put them.
/// </summary>
public sealed class PopupSpreader
{
    /// <summary>The gap left between two numbers, as a share of a number's height.</summary>
    public const float Gap = 0.05f;

    private readonly Dictionary<Entity, float> _lift = new();
    private readonly List<Entity> _gone = new();
    private readonly List<UiDrawItem> _out = new();
    private readonly List<UiBox> _placed = new();
    private readonly HashSet<Entity> _seen = new();

    /// <summary>The draw list with every showing pop-up's box lifted out of the others' way.</summary>
    public IReadOnlyList<UiDrawItem> Spread(IReadOnlyList<UiDrawItem> items)
    {
        _out.Clear();
        _placed.Clear();
        _seen.Clear();
        // Numbers already placed keep their lift; they are laid down first so newcomers go round them.
        for (int i = 0; i < items.Count; i++)
            if (IsShowing(items[i]) && _lift.TryGetValue(items[i].Entity, out float lift))
            {
                _placed.Add(Lifted(FullBox(items[i]), lift));
                _seen.Add(items[i].Entity);
            }
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!IsShowing(item))
            {
                _out.Add(item);
                continue;
            }
            if (!_seen.Contains(item.Entity))
            {
                var full = FullBox(item);
                float lift = 0;
                for (int tries = 0; tries < 16; tries++)
                {
                    var box = Lifted(full, lift);
                    int blocker = FirstOverlap(box);
                    if (blocker < 0) break;
                    lift = _placed[blocker].Y + _placed[blocker].H - full.Y + full.H * Gap;
                }
                _lift[item.Entity] = lift;
                _placed.Add(Lifted(full, lift));
                _seen.Add(item.Entity);
            }
            _out.Add(item with { Box = Lifted(item.Box, _lift[item.Entity]) });
        }
        foreach (var e in _lift.Keys) if (!_seen.Contains(e)) _gone.Add(e);
        foreach (var e in _gone) _lift.Remove(e);
        _gone.Clear();
        return _out;
    }

    /// <summary>The lift a showing pop-up is drawn with (0 for one that needed none or is not showing).</summary>
    public float LiftOf(Entity e) => _lift.GetValueOrDefault(e);

    private static bool IsShowing(in UiDrawItem item) =>
        item.Canvas.Mode == CanvasMode.World
        && item.Entity.GetComponent<TextLabel>() is { Enabled: true, KeepApart: true } label
        && label.Text.Length > 0
        && MathF.Abs(item.Entity.WorldScale.Y) > 0.05f;

    /// <summary>The number's box at full size, whatever its pop-in scale: its place is judged as it will be read.</summary>
    private static UiBox FullBox(in UiDrawItem item)
    {
        var size = (item.Entity.GetComponent<UiRect>()?.Size ?? new System.Numerics.Vector2(100, 100)) * item.Canvas.WorldUnitsPerPixel;
        var c = item.Box.Center;
        return new UiBox(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }

    private int FirstOverlap(UiBox box)
    {
        for (int i = 0; i < _placed.Count; i++) if (Overlaps(_placed[i], box)) return i;
        return -1;
    }

    private static UiBox Lifted(UiBox box, float lift) => box with { Y = box.Y + lift };

    private static bool Overlaps(UiBox a, UiBox b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
}

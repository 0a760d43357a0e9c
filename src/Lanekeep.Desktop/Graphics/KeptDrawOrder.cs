namespace Lanekeep.Desktop.Graphics;

/// <summary>
/// Puts a frame's renderers into draw order — order, then farther first (larger z), then their place
/// in the list they were added in — starting from the order the last frame drew them in. From one
/// frame to the next hardly anything changes place, so checking and mending last frame's order is a
/// pass over the list where a full sort costs n·log n comparisons; newcomers are sorted on their own
/// and merged in. Whatever changed, the result is exactly that of a full sort.
/// </summary>
public sealed class KeptDrawOrder<T> where T : class
{
    // Held in a struct so storing one skips the runtime's array-covariance check.
    private struct Held
    {
        public T? Item;
    }

    private Held[] _items = new Held[64], _lastItems = new Held[64];
    private int[] _orders = new int[64];
    private float[] _zs = new float[64];
    private int[] _drawn = new int[64], _lastDrawn = new int[64], _scratch = new int[64];
    private int[] _lastSlotOf = new int[64], _currentOf = new int[64];
    private int _count, _lastCount, _next, _matched, _budget;
    private bool _sorted;
    private readonly Comparison<int> _compare;

    public KeptDrawOrder() => _compare = Compare;

    /// <summary>How many of the frames sorted so far could not keep last frame's order and were sorted whole.</summary>
    public int FullSorts { get; private set; }

    /// <summary>Item <paramref name="slot"/> of this frame, in the order they were added.</summary>
    public T ItemAt(int slot) => _items[slot].Item!;

    /// <summary>Starts a frame's list; the frame sorted last becomes the one to keep the order of.</summary>
    public void Begin()
    {
        (_items, _lastItems) = (_lastItems, _items);
        (_drawn, _lastDrawn) = (_lastDrawn, _drawn);
        // The list two frames back is written over; let go of what it held.
        Array.Clear(_items, 0, Math.Min(_items.Length, _lastCount));
        // A list that was never sorted has no order to keep.
        _lastCount = _sorted ? _count : 0;
        _sorted = false;
        _count = 0;
        Grow(ref _currentOf, _lastCount);
        _currentOf.AsSpan(0, _lastCount).Fill(-1);
        _next = 0;
        _matched = 0;
        _budget = 4 * _lastCount + 64;
    }

    /// <summary>
    /// Adds the next item of this frame's list, and finds it in last frame's by walking both lists
    /// together (items keep their relative place in the list; some leave, some come): where it stood
    /// last frame, or −1 when it is new.
    /// </summary>
    public int Add(T item, int order, float z)
    {
        int size = Math.Max(64, _count * 2);
        if (_count == _items.Length) Array.Resize(ref _items, size);
        if (_count == _orders.Length) Array.Resize(ref _orders, size);
        if (_count == _zs.Length) Array.Resize(ref _zs, size);
        if (_count == _lastSlotOf.Length) Array.Resize(ref _lastSlotOf, size);
        int slot = _count++;
        _items[slot].Item = item;
        _orders[slot] = order;
        _zs[slot] = z;

        int found = -1;
        _budget += 4;
        for (int k = _next; k < _lastCount && _budget > 0; k++, _budget--)
            if (ReferenceEquals(_lastItems[k].Item, item)) { found = k; break; }
        _lastSlotOf[slot] = found;
        if (found >= 0)
        {
            _currentOf[found] = slot;
            _next = found + 1;
            _matched++;
        }
        return found;
    }

    /// <summary>This frame's items in draw order, as their places in the list (see <see cref="ItemAt"/>).</summary>
    public ReadOnlySpan<int> Sort()
    {
        int n = _count;
        Grow(ref _drawn, n);
        Grow(ref _scratch, n);
        var drawn = _drawn.AsSpan(0, n);
        int matched = _matched;

        // Last frame's order for the items still here, then the newcomers in list order.
        int m = 0;
        for (int k = 0; k < _lastCount; k++)
        {
            int c = _currentOf[_lastDrawn[k]];
            if (c >= 0) drawn[m++] = c;
        }
        for (int i = 0; i < n; i++)
            if (_lastSlotOf[i] < 0) drawn[m++] = i;

        if (!Mend(drawn[..matched], budget: 2 * n + 64))
        {
            drawn.Sort(_compare);
            FullSorts++;
        }
        else if (matched < n)
        {
            drawn[matched..].Sort(_compare);
            if (matched > 0) Merge(drawn, matched);
        }
        _sorted = true;
        return drawn;
    }

    /// <summary>Insertion sort, for a list that is almost in order; false when it moved more than the budget allows.</summary>
    private bool Mend(Span<int> list, int budget)
    {
        for (int i = 1; i < list.Length; i++)
        {
            int item = list[i];
            int k = i - 1;
            if (Compare(list[k], item) <= 0) continue;
            do
            {
                list[k + 1] = list[k];
                if (--budget < 0) { list[k] = item; return false; }
                k--;
            } while (k >= 0 && Compare(list[k], item) > 0);
            list[k + 1] = item;
        }
        return true;
    }

    /// <summary>Merges the two sorted runs list[..split] and list[split..].</summary>
    private void Merge(Span<int> list, int split)
    {
        var merged = _scratch.AsSpan(0, list.Length);
        int a = 0, b = split, o = 0;
        while (a < split && b < list.Length) merged[o++] = Compare(list[b], list[a]) < 0 ? list[b++] : list[a++];
        while (a < split) merged[o++] = list[a++];
        while (b < list.Length) merged[o++] = list[b++];
        merged.CopyTo(list);
    }

    private int Compare(int a, int b)
    {
        int c = _orders[a].CompareTo(_orders[b]);
        if (c != 0) return c;
        c = _zs[b].CompareTo(_zs[a]);
        return c != 0 ? c : a.CompareTo(b);
    }

    private static void Grow(ref int[] array, int size)
    {
        if (array.Length < size) array = new int[Math.Max(size, array.Length * 2)];
    }
}

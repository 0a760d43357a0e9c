namespace Lanekeep.Engine;

/// <summary>
/// Trigger contacts, found once per fixed step by sort and sweep along x (the lane's axis).
/// Two enabled colliders on active entities touch when their boxes overlap, at least one of them
/// belongs to a physics body, at least one is a trigger, and they do not belong to the same body.
/// Contacts are the difference between this step's pairs and the last step's, both kept sorted by
/// the colliders' registration order, and dispatched in that order: begins or persists for each
/// current pair, then ends.
/// </summary>
public sealed class ContactSystem
{
    private readonly World _world;
    private readonly List<BoxCollider> _colliders = new();
    private int _nextId;
    private Candidate[] _candidates = new Candidate[64];
    private int _lastCandidateCount;
    private int[] _active = new int[64];
    private BoxCollider[] _byRank = new BoxCollider[64];
    private int[] _lowRanks = new int[64], _highRanks = new int[64], _sortedLow = new int[64], _sortedHigh = new int[64];
    private int[] _counts = new int[65];
    private int _found;
    private Pair[] _current = new Pair[64];
    private int _currentCount;
    private Pair[] _previous = new Pair[64];
    private int _previousCount;
    private bool[] _persists = new bool[64];
    private bool[] _ended = new bool[64];

    internal ContactSystem(World world) => _world = world;

    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs in contact after the last fixed step.</summary>
    public int ContactCount => _currentCount;

    private struct Candidate
    {
        public BoxCollider Collider;
        public PhysicsBody? Body;
        public float MinX, MaxX, MinY, MaxY;
        public int Id;

        /// <summary>Position in registration order among this step's candidates (ids ascend with it).</summary>
        public int Rank;
        public bool Trigger;
    }

    /// <summary>Two colliders in contact; <see cref="Key"/> orders pairs by the lower id, then the higher.</summary>
    private struct Pair
    {
        public long Key;
        public BoxCollider Low, High;
    }

    private readonly struct ByMinX : IComparer<Candidate>
    {
        public int Compare(Candidate a, Candidate b)
        {
            int c = a.MinX.CompareTo(b.MinX);
            return c != 0 ? c : a.Id.CompareTo(b.Id);
        }
    }

    internal void Register(BoxCollider box)
    {
        box.ColliderId = ++_nextId;
        _colliders.Add(box);
    }

    /// <summary>Finds this step's contacts and delivers the contact moments.</summary>
    public void Step()
    {
        int n = Gather();
        _candidates.AsSpan(0, n).Sort(new ByMinX());
        (_previous, _current) = (_current, _previous);
        _previousCount = _currentCount;
        FindPairs(n);
        Diff();
        Dispatch();
    }

    private int Gather()
    {
        int n = 0;
        bool anyDead = false;
        foreach (var box in _colliders)
        {
            if (box.IsDestroyed || !box.Entity.Exists) { anyDead = true; continue; }
            if (!box.Enabled || !box.Entity.ActiveInHierarchy) continue;
            if (n == _candidates.Length)
            {
                Array.Resize(ref _candidates, n * 2);
                Array.Resize(ref _byRank, n * 2);
            }
            var (min, max) = box.WorldBounds();
            _byRank[n] = box;
            _candidates[n] = new Candidate
            {
                Collider = box, Body = box.Body, Trigger = box.IsTrigger, Id = box.ColliderId, Rank = n,
                MinX = min.X, MaxX = max.X, MinY = min.Y, MaxY = max.Y,
            };
            n++;
        }
        if (anyDead) _colliders.RemoveAll(static b => b.IsDestroyed || !b.Entity.Exists);
        // Let go of colliders that only last step's candidates still pointed at.
        if (n < _lastCandidateCount)
        {
            Array.Clear(_candidates, n, _lastCandidateCount - n);
            Array.Clear(_byRank, n, _lastCandidateCount - n);
        }
        _lastCandidateCount = n;
        return n;
    }

    private void FindPairs(int n)
    {
        _found = 0;
        int activeCount = 0;
        if (_active.Length < n) _active = new int[Math.Max(n, _active.Length * 2)];
        var active = _active;
        var candidates = _candidates;
        for (int i = 0; i < n; i++)
        {
            ref var a = ref candidates[i];
            for (int k = activeCount - 1; k >= 0; k--)
            {
                ref var b = ref candidates[active[k]];
                if (b.MaxX < a.MinX) { active[k] = active[--activeCount]; continue; }
                if (b.MaxY < a.MinY || a.MaxY < b.MinY) continue;
                if (!CanTouch(ref a, ref b)) continue;
                AddPair(a.Rank, b.Rank);
            }
            active[activeCount++] = i;
        }
        SortPairs(n);
    }

    private static bool CanTouch(ref Candidate a, ref Candidate b)
    {
        if (a.Body is null && b.Body is null) return false;
        if (!a.Trigger && !b.Trigger) return false;
        return a.Body is null || b.Body is null || a.Body != b.Body;
    }

    private void AddPair(int rankA, int rankB)
    {
        if (_found == _lowRanks.Length)
        {
            Array.Resize(ref _lowRanks, _found * 2);
            Array.Resize(ref _highRanks, _found * 2);
        }
        _lowRanks[_found] = Math.Min(rankA, rankB);
        _highRanks[_found] = Math.Max(rankA, rankB);
        _found++;
    }

    /// <summary>
    /// Puts the pairs in registration order (lower collider, then higher) with two counting passes over
    /// the ranks, far cheaper than a comparison sort when there are many contacts.
    /// </summary>
    private void SortPairs(int n)
    {
        int m = _found;
        if (_sortedLow.Length < m)
        {
            _sortedLow = new int[_lowRanks.Length];
            _sortedHigh = new int[_lowRanks.Length];
        }
        if (_counts.Length < n + 1) _counts = new int[n + 1];
        CountingPass(_highRanks, _lowRanks, _highRanks, _sortedLow, _sortedHigh, m, n);
        CountingPass(_sortedLow, _sortedLow, _sortedHigh, _lowRanks, _highRanks, m, n);

        if (_current.Length < m) _current = new Pair[Math.Max(m, _current.Length * 2)];
        for (int i = 0; i < m; i++)
        {
            var low = _byRank[_lowRanks[i]];
            var high = _byRank[_highRanks[i]];
            _current[i] = new Pair { Key = ((long)low.ColliderId << 32) | (uint)high.ColliderId, Low = low, High = high };
        }
        _currentCount = m;
    }

    /// <summary>A stable counting sort of (low, high) pairs by <paramref name="by"/>.</summary>
    private void CountingPass(int[] by, int[] low, int[] high, int[] toLow, int[] toHigh, int m, int n)
    {
        var counts = _counts;
        Array.Clear(counts, 0, n + 1);
        for (int i = 0; i < m; i++) counts[by[i] + 1]++;
        for (int r = 0; r < n; r++) counts[r + 1] += counts[r];
        for (int i = 0; i < m; i++)
        {
            int at = counts[by[i]]++;
            toLow[at] = low[i];
            toHigh[at] = high[i];
        }
    }

    /// <summary>Walks both sorted lists once: which current pairs persist, which previous pairs ended.</summary>
    private void Diff()
    {
        if (_persists.Length < _currentCount) _persists = new bool[Math.Max(_currentCount, _persists.Length * 2)];
        if (_ended.Length < _previousCount) _ended = new bool[Math.Max(_previousCount, _ended.Length * 2)];
        int i = 0, j = 0;
        while (i < _currentCount || j < _previousCount)
        {
            if (j == _previousCount) { _persists[i++] = false; continue; }
            if (i == _currentCount) { _ended[j++] = true; continue; }
            long c = _current[i].Key, p = _previous[j].Key;
            if (c == p) { _persists[i++] = true; _ended[j++] = false; }
            else if (c < p) _persists[i++] = false;
            else _ended[j++] = true;
        }
    }

    private void Dispatch()
    {
        for (int i = 0; i < _currentCount; i++)
        {
            var pair = _current[i];
            var kind = _persists[i] ? ContactKind.Persists : ContactKind.Begins;
            Deliver(pair.Low, pair.High.Entity, kind);
            Deliver(pair.High, pair.Low.Entity, kind);
        }
        for (int j = 0; j < _previousCount; j++)
        {
            if (!_ended[j]) continue;
            var pair = _previous[j];
            Deliver(pair.Low, pair.High.Entity, ContactKind.Ends);
            Deliver(pair.High, pair.Low.Entity, ContactKind.Ends);
        }
        // The previous list is refilled next step; let go of what it points at now.
        Array.Clear(_previous, 0, _previousCount);
    }

    private enum ContactKind { Begins, Persists, Ends }

    private void Deliver(BoxCollider self, Entity other, ContactKind kind)
    {
        var e = self.Entity;
        if (!e.Exists || !e.IsLive || !e.ActiveInHierarchy) return;
        // Contacts reach every created component of the entity, switched on or off.
        var comps = e.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.ReceivesContacts || c.IsDestroyed || !c.HasCreation) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.Begins: c.OnContactBegins(other); break;
                    case ContactKind.Persists: c.OnContactPersists(other); break;
                    default: c.OnContactEnds(other); break;
                }
            }
            catch (Exception ex) { _world.Log.Write($"Exception in {c.GetType().Name} on '{e.Name}': {ex}"); }
            if (!e.Exists || !e.ActiveInHierarchy) return;
        }
    }
}

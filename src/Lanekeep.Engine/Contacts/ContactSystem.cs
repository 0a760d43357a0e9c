using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>
/// Trigger contacts, found once per fixed step by sort and sweep along x (the lane's axis).
/// Two enabled colliders on active entities touch when their boxes overlap, at least one of them
/// belongs to a physics body, at least one is a trigger, and they do not belong to the same body.
/// Contacts are the difference between this step's pairs and the last step's, dispatched in a
/// stable order: begins or persists for each current pair, then ends.
/// </summary>
public sealed class ContactSystem
{
    private readonly World _world;
    private readonly List<BoxCollider> _colliders = new();
    private int _nextId;
    private Candidate[] _candidates = new Candidate[64];
    private readonly List<int> _active = new();
    private HashSet<long> _previous = new();
    private HashSet<long> _current = new();
    private readonly List<long> _currentOrdered = new();
    private readonly Dictionary<int, BoxCollider> _byId = new();
    private readonly List<long> _ended = new();

    internal ContactSystem(World world) => _world = world;

    public int ColliderCount => _colliders.Count;
    /// <summary>Pairs in contact after the last fixed step.</summary>
    public int ContactCount => _current.Count;

    private struct Candidate
    {
        public BoxCollider Collider;
        public PhysicsBody? Body;
        public Vector2 Min, Max;
        public int Id;
    }

    internal void Register(BoxCollider box)
    {
        box.ColliderId = ++_nextId;
        _colliders.Add(box);
        _byId[box.ColliderId] = box;
    }

    /// <summary>Finds this step's contacts and delivers the contact moments.</summary>
    public void Step()
    {
        int n = Gather();
        Array.Sort(_candidates, 0, n, CandidateOrder.Instance);
        FindPairs(n);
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
            if (n == _candidates.Length) Array.Resize(ref _candidates, n * 2);
            var (min, max) = box.WorldBounds();
            _candidates[n++] = new Candidate { Collider = box, Body = box.Body, Min = min, Max = max, Id = box.ColliderId };
        }
        if (anyDead)
        {
            _colliders.RemoveAll(b => b.IsDestroyed || !b.Entity.Exists);
        }
        return n;
    }

    private sealed class CandidateOrder : IComparer<Candidate>
    {
        public static readonly CandidateOrder Instance = new();
        public int Compare(Candidate a, Candidate b)
        {
            int c = a.Min.X.CompareTo(b.Min.X);
            return c != 0 ? c : a.Id.CompareTo(b.Id);
        }
    }

    private void FindPairs(int n)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _currentOrdered.Clear();
        _active.Clear();
        for (int i = 0; i < n; i++)
        {
            ref var a = ref _candidates[i];
            for (int k = _active.Count - 1; k >= 0; k--)
            {
                ref var b = ref _candidates[_active[k]];
                if (b.Max.X < a.Min.X) { _active[k] = _active[^1]; _active.RemoveAt(_active.Count - 1); continue; }
                if (b.Max.Y < a.Min.Y || a.Max.Y < b.Min.Y) continue;
                if (!CanTouch(ref a, ref b)) continue;
                long key = Key(a.Id, b.Id);
                if (_current.Add(key)) _currentOrdered.Add(key);
            }
            _active.Add(i);
        }
        _currentOrdered.Sort();
    }

    private static bool CanTouch(ref Candidate a, ref Candidate b)
    {
        if (a.Body is null && b.Body is null) return false;
        if (!a.Collider.IsTrigger && !b.Collider.IsTrigger) return false;
        return a.Body is null || b.Body is null || a.Body != b.Body;
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void Dispatch()
    {
        foreach (var key in _currentOrdered)
        {
            var a = _byId[(int)(key >> 32)];
            var b = _byId[(int)(key & 0xFFFFFFFF)];
            bool persists = _previous.Contains(key);
            Deliver(a, b.Entity, persists ? 1 : 0);
            Deliver(b, a.Entity, persists ? 1 : 0);
        }
        _ended.Clear();
        foreach (var key in _previous) if (!_current.Contains(key)) _ended.Add(key);
        _ended.Sort();
        foreach (var key in _ended)
        {
            _byId.TryGetValue((int)(key >> 32), out var a);
            _byId.TryGetValue((int)(key & 0xFFFFFFFF), out var b);
            if (a is not null && b is not null)
            {
                Deliver(a, b.Entity, 2);
                Deliver(b, a.Entity, 2);
            }
        }
        // Forget colliders that are gone and no longer in any contact.
        if (_byId.Count > _colliders.Count * 2 + 64)
        {
            var keep = new HashSet<int>();
            foreach (var c in _colliders) keep.Add(c.ColliderId);
            foreach (var key in _current) { keep.Add((int)(key >> 32)); keep.Add((int)(key & 0xFFFFFFFF)); }
            foreach (var id in _byId.Keys.ToArray()) if (!keep.Contains(id)) _byId.Remove(id);
        }
    }

    private void Deliver(BoxCollider self, Entity other, int kind)
    {
        var e = self.Entity;
        if (!e.Exists || !e.IsLive || !e.ActiveInHierarchy) return;
        // Contacts reach every created component of the entity, switched on or off.
        var comps = e.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.HasCreation) continue;
            switch (kind)
            {
                case 0: _world.Invoke(c, x => x.OnContactBegins(other)); break;
                case 1: _world.Invoke(c, x => x.OnContactPersists(other)); break;
                default: _world.Invoke(c, x => x.OnContactEnds(other)); break;
            }
            if (!e.Exists || !e.ActiveInHierarchy) return;
        }
    }
}

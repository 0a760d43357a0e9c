using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Contacts;

/// <summary>
/// Trigger contacts, found once per fixed step by sort and sweep along x (the lane's axis).
/// Two enabled colliders on active entities touch when their boxes overlap, at least one of them
/// belongs to a physics body, at least one is a trigger, and they do not belong to the same body.
/// Contacts are the difference between this step's pairs and the last step's, both kept sorted by
/// the colliders' registration order, and dispatched in that order: begins or persists for each
/// current pair, then ends. A step allocates nothing once its arrays have grown to the battle's size.
/// Units move little from one step to the next, so the sweep starts from the last step's order and
/// mends it, and walks a copy of the boxes laid out in sweep order, so the walk reads memory in turn.
/// </summary>
public sealed class ContactSystem
{
    private readonly World _world;
    private readonly List<BoxCollider> _colliders = new();
    private int _nextId, _nextBodyId;

    // This step's candidates in registration order (their rank), and the colliders by rank for this
    // step and the last, so last step's pairs can still name theirs.
    private Candidate[] _candidates = new Candidate[64];
    private Candidate[] _previousCandidates = new Candidate[64];
    private BoxCollider[] _byRank = new BoxCollider[64];

    /// <summary>This step's colliders' entities by rank, and what the sweep expects to call on each: read ahead of the calls, never decides one.</summary>
    private Entity[] _entityByRank = new Entity[64];
    private object?[] _receiverHint = new object?[64];

    /// <summary>
    /// For each rank, the <see cref="TreeChanges"/> count at which its entity was last found ready for
    /// contacts with a single receiver, and that receiver list: while the count has not moved, nothing
    /// that decides the delivery has changed, and the receiver is called without looking again. The
    /// marks are cleared whenever the colliders are ranked afresh, as ranks then name others.
    /// </summary>
    private Ready[] _ready = new Ready[64];

    private struct Ready
    {
        public int At;
        public Component? Receiver;
        public Component[]? List;
    }
    private BoxCollider[] _previousByRank = new BoxCollider[64];
    private int[] _idByRank = new int[64];
    private int _candidateCount, _previousCandidateCount;

    /// <summary>The sweep order: the left edge's sortable bits above, the rank below, so equal edges keep registration order.</summary>
    private ulong[] _sweep = new ulong[64];
    private int[] _active = new int[64];

    /// <summary>The candidates in sweep order (copies), and last step's sweep order, kept to start the next from.</summary>
    private Candidate[] _swept = new Candidate[64];
    private int[] _sweptRank = new int[64];
    private int[] _lastOrder = new int[64];
    private int _lastOrderCount;
    private int _step;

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

    /// <summary>The pairs in contact after the last fixed step, in the order their moments went (for checks).</summary>
    internal IEnumerable<(BoxCollider Low, BoxCollider High)> Pairs()
    {
        for (int i = 0; i < _currentCount; i++) yield return (_byRank[_current[i].Low], _byRank[_current[i].High]);
    }

    /// <summary>As <see cref="Pairs"/>, with whether each pair's contact persists from the last step (for checks).</summary>
    internal IEnumerable<(BoxCollider Low, BoxCollider High, bool Persists)> Moments()
    {
        for (int i = 0; i < _currentCount; i++) yield return (_byRank[_current[i].Low], _byRank[_current[i].High], _unchangedStep || _persists[i]);
    }

    /// <summary>How many of the last step's pairs ended in the last fixed step (for checks).</summary>
    internal int EndedCount()
    {
        int ended = 0;
        for (int j = 0; j < _previousCount && !_unchangedStep; j++) if (_ended[j]) ended++;
        return ended;
    }

    /// <summary>The last step found every pair of the step before, all persisting.</summary>
    private bool _unchangedStep;

    private struct Candidate
    {
        /// <summary>The collider's body by number, 0 for none.</summary>
        public int Body;
        public float MinX, MaxX, MinY, MaxY;
        public bool Trigger;
    }

    /// <summary>Two colliders in contact, by their ranks in the step that found them; <see cref="Key"/> orders pairs by the lower id, then the higher.</summary>
    private struct Pair
    {
        public long Key;
        public int Low, High;
    }

    internal void Register(BoxCollider box)
    {
        box.ColliderId = ++_nextId;
        _colliders.Add(box);
    }

    /// <summary>Finds this step's contacts and delivers the contact moments.</summary>
    public void Step()
    {
        _step++;
        int n;
        bool same;
        int changes = TreeChanges.Count;
        if (changes == _gatheredAt)
        {
            // Nothing that decides which colliders take part, at which rank and on which body has
            // changed since the last gather: the ranks stay, and only the boxes are read again.
            _ranksKept = true;
            n = _candidateCount;
            _previousCandidateCount = n;
            same = ReadBoxesAgain(n) && _lastOrderCount == n;
        }
        else
        {
            _ranksKept = false;
            (_previousByRank, _byRank) = (_byRank, _previousByRank);
            (_previousCandidates, _candidates) = (_candidates, _previousCandidates);
            _previousCandidateCount = _candidateCount;
            _gatheredAt = changes;
            n = Gather();
            _candidateCount = n;
            same = SameAsLastStep(n);
        }
        // A crowd that stands fighting keeps every box where it was: the pairs are last step's, all persisting.
        if (same)
        {
            _previousCount = _currentCount;
            Dispatch(unchanged: true);
            return;
        }
        SortSweep(n);
        (_previous, _current) = (_current, _previous);
        _previousCount = _currentCount;
        if (FindPairs(n))
        {
            // The boxes moved, but not out of or into any contact: last step's pairs stand, all persisting.
            (_previous, _current) = (_current, _previous);
            Dispatch(unchanged: true);
            return;
        }
        Dispatch(unchanged: false);
    }

    /// <summary>The same colliders at the same ranks with the same boxes, bodies and trigger flags as last step.</summary>
    private bool SameAsLastStep(int n)
    {
        if (n != _previousCandidateCount || _lastOrderCount != n) return false;
        if (!_byRank.AsSpan(0, n).SequenceEqual(_previousByRank.AsSpan(0, n))) return false;
        return MemoryMarshal.AsBytes(_candidates.AsSpan(0, n))
            .SequenceEqual(MemoryMarshal.AsBytes(_previousCandidates.AsSpan(0, n)));
    }

    /// <summary>The <see cref="TreeChanges"/> count at which the candidates were last gathered and ranked.</summary>
    private int _gatheredAt = -1;

    /// <summary>This step kept the last step's ranks: last step's colliders by rank are this step's.</summary>
    private bool _ranksKept;

    private BoxCollider[] LastByRank => _ranksKept ? _byRank : _previousByRank;

    /// <summary>Counts the gathers that rank the colliders afresh; a collider ranked in the last one carries its number.</summary>
    private int _rankEpoch;

    private int Gather()
    {
        _rankEpoch++;
        Array.Clear(_ready, 0, Math.Min(_ready.Length, _candidateCount));
        int n = 0;
        bool anyDead = false;
        var colliders = _colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            var box = colliders[k];
            if (box.IsDestroyed || !box.Entity.Exists) { anyDead = true; continue; }
            if (!box.Enabled || !box.Entity.ActiveInHierarchy) continue;
            if (n == _candidates.Length) Array.Resize(ref _candidates, n * 2);
            if (n == _byRank.Length) Array.Resize(ref _byRank, n * 2);
            if (n == _sweep.Length) Array.Resize(ref _sweep, n * 2);
            if (n == _idByRank.Length) Array.Resize(ref _idByRank, n * 2);
            if (n == _entityByRank.Length)
            {
                Array.Resize(ref _entityByRank, n * 2);
                Array.Resize(ref _receiverHint, n * 2);
                Array.Resize(ref _ready, n * 2);
            }
            var (min, max) = box.WorldBounds();
            _byRank[n] = box;
            var entity = box.Entity;
            _entityByRank[n] = entity;
            _receiverHint[n] = entity.ContactReceivers is [var first, ..] ? first : entity.ContactReceivers;
            _idByRank[n] = box.ColliderId;
            _candidates[n] = new Candidate { Body = BodyIdOf(box.Body), Trigger = box.IsTrigger, MinX = min.X, MaxX = max.X, MinY = min.Y, MaxY = max.Y };
            box.SweepRank = n;
            box.RankedInStep = _rankEpoch;
            n++;
        }
        // The entities and hints stay from step to step; none beyond this step's count may be held.
        if (n < _previousCandidateCount)
        {
            Array.Clear(_entityByRank, n, _previousCandidateCount - n);
            Array.Clear(_receiverHint, n, _previousCandidateCount - n);
        }
        if (anyDead) _colliders.RemoveAll(static b => b.IsDestroyed || !b.Entity.Exists);

        return n;
    }

    /// <summary>
    /// Reads the boxes and trigger flags of the ranked candidates again, in place; true when none
    /// changed. Their entities, receivers and bodies are those of the last gather.
    /// </summary>
    private bool ReadBoxesAgain(int n)
    {
        var boxes = _byRank;
        var candidates = _candidates;
        bool same = true;
        // A long lane's boxes and entities lie beyond the cache: ask for the coming ones early.
        int readUpTo = Sse.IsSupported && n >= ReadAheadFrom ? n - 2 * BoxReadAhead : 0;
        for (int r = 0; r < n; r++)
        {
            if (r < readUpTo)
            {
                ReadSoon(boxes[r + 2 * BoxReadAhead]);
                ReadSoon(boxes[r + BoxReadAhead].Entity);
            }
            var box = boxes[r];
            var (min, max) = box.WorldBounds();
            ref var c = ref candidates[r];
            var now = new Candidate { Body = c.Body, Trigger = box.IsTrigger, MinX = min.X, MaxX = max.X, MinY = min.Y, MaxY = max.Y };
            // Compared bit for bit, as the full comparison does.
            if (same && !MemoryMarshal.AsBytes(new ReadOnlySpan<Candidate>(in now)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Candidate>(in c)))) same = false;
            c = now;
        }
        return same;
    }

    private int BodyIdOf(PhysicsBody? body)
    {
        if (body is null) return 0;
        if (body.BodyId == 0) body.BodyId = ++_nextBodyId;
        return body.BodyId;
    }

    /// <summary>The bits of a float as an unsigned number that orders as the float does (-0 as 0).</summary>
    private static uint SortableBits(float f)
    {
        uint bits = BitConverter.SingleToUInt32Bits(f + 0f);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    /// <summary>
    /// The sweep order: by left edge, equal edges in registration order. Starts from last step's order
    /// (new colliders at its end) and mends it by insertion, which costs little while things move a
    /// little; when too much has moved it sorts afresh. Either way the order is the same.
    /// </summary>
    private void SortSweep(int n)
    {
        var sweep = _sweep;
        int count = 0;
        var before = LastByRank;
        for (int k = 0; k < _lastOrderCount; k++)
        {
            var box = before[_lastOrder[k]];
            if (box.RankedInStep != _rankEpoch) continue;
            box.PlacedInStep = _step;
            sweep[count++] = KeyOf(box.SweepRank);
        }
        for (int r = 0; r < n; r++)
            if (_byRank[r].PlacedInStep != _step) sweep[count++] = KeyOf(r);

        long budget = 8L * n + 64;
        for (int i = 1; i < n && budget >= 0; i++)
        {
            ulong key = sweep[i];
            int j = i - 1;
            while (j >= 0 && sweep[j] > key) { sweep[j + 1] = sweep[j]; j--; budget--; }
            sweep[j + 1] = key;
        }
        if (budget < 0) Array.Sort(sweep, 0, n);

        if (_lastOrder.Length < n) _lastOrder = new int[Math.Max(n, _lastOrder.Length * 2)];
        if (_swept.Length < n)
        {
            _swept = new Candidate[Math.Max(n, _swept.Length * 2)];
            _sweptRank = new int[_swept.Length];
        }
        for (int s = 0; s < n; s++)
        {
            int rank = (int)(uint)sweep[s];
            _lastOrder[s] = rank;
            _swept[s] = _candidates[rank];
            _sweptRank[s] = rank;
        }
        _lastOrderCount = n;
    }

    private ulong KeyOf(int rank) => ((ulong)SortableBits(_candidates[rank].MinX) << 32) | (uint)rank;

    /// <summary>Finds this step's pairs; true when they are last step's, which then stay as they were.</summary>
    private bool FindPairs(int n)
    {
        _found = 0;
        if (_active.Length < n) _active = new int[Math.Max(n, _active.Length * 2)];
        int stride = (n + 63) >> 6;
        // A crowd as dense as last step's goes straight into the bit table, with no list of pairs to sort.
        if (UsesBitTable(n, stride, _previousCount))
        {
            int m = MarkPairs(n, stride);
            int words = n * stride;
            // A crowd fighting in place nudges its boxes without changing who touches whom.
            if (_ranksKept && _lastTableRanks == n && m == _previousCount
                && _bits.AsSpan(0, words).SequenceEqual(_lastBits.AsSpan(0, words)))
            {
                Array.Clear(_bits, 0, words);
                return true;
            }
            ReadBitTable(n, stride, m);
            (_bits, _lastBits) = (_lastBits, _bits);
            Array.Clear(_bits, 0, Math.Min(_bits.Length, _lastTableWords));
            _lastTableRanks = n;
            _lastTableWords = words;
            return false;
        }
        _lastTableRanks = -1;
        int activeCount = 0;
        var active = _active;
        var swept = _swept;
        var ranks = _sweptRank;
        for (int s = 0; s < n; s++)
        {
            ref var a = ref swept[s];
            for (int k = activeCount - 1; k >= 0; k--)
            {
                int j = active[k];
                ref var b = ref swept[j];
                if (b.MaxX < a.MinX) { active[k] = active[--activeCount]; continue; }
                if (b.MaxY < a.MinY || a.MaxY < b.MinY) continue;
                if (!CanTouch(ref a, ref b)) continue;
                AddPair(ranks[s], ranks[j]);
            }
            active[activeCount++] = s;
        }
        SortPairs(n);
        return false;
    }

    /// <summary>Last step's pairs as a bit table by rank, and the count of colliders it was made for (-1 for none).</summary>
    private ulong[] _lastBits = new ulong[64];
    private int _lastTableRanks = -1, _lastTableWords;

    /// <summary>A crowd (many pairs among few colliders, the usual battle): reading the whole table row by row costs less than sorting the pairs.</summary>
    private static bool UsesBitTable(int n, int stride, int pairs) => (long)n * stride <= 4L * pairs + 64 && n <= 2048;

    /// <summary>The sweep, marking each pair straight in the bit table by rank; returns the count of pairs.</summary>
    private int MarkPairs(int n, int stride)
    {
        int words = n * stride;
        if (_bits.Length < words) _bits = new ulong[Math.Max(words, _bits.Length * 2)];
        var bits = _bits;
        int activeCount = 0, found = 0;
        var active = _active;
        var swept = _swept;
        var ranks = _sweptRank;
        for (int s = 0; s < n; s++)
        {
            ref var a = ref swept[s];
            int rankA = ranks[s];
            for (int k = activeCount - 1; k >= 0; k--)
            {
                int j = active[k];
                ref var b = ref swept[j];
                if (b.MaxX < a.MinX) { active[k] = active[--activeCount]; continue; }
                if (b.MaxY < a.MinY || a.MaxY < b.MinY) continue;
                if (!CanTouch(ref a, ref b)) continue;
                int rankB = ranks[j];
                int low = Math.Min(rankA, rankB), high = Math.Max(rankA, rankB);
                bits[low * stride + (high >> 6)] |= 1UL << (high & 63);
                found++;
            }
            active[activeCount++] = s;
        }
        return found;
    }

    private static bool CanTouch(ref Candidate a, ref Candidate b)
    {
        if (a.Body == 0 && b.Body == 0) return false;
        if (!a.Trigger && !b.Trigger) return false;
        return a.Body == 0 || b.Body == 0 || a.Body != b.Body;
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
        if (_current.Length < m) _current = new Pair[Math.Max(m, _current.Length * 2)];
        int stride = (n + 63) >> 6;
        // A crowd: mark the pairs in a bit table by rank and read it row by row, which yields them in order without sorting.
        if (UsesBitTable(n, stride, m))
        {
            int words = n * stride;
            if (_bits.Length < words) _bits = new ulong[Math.Max(words, _bits.Length * 2)];
            var marks = _bits;
            for (int i = 0; i < m; i++)
            {
                int high = _highRanks[i];
                marks[_lowRanks[i] * stride + (high >> 6)] |= 1UL << (high & 63);
            }
            ReadBitTable(n, stride, m);
            Array.Clear(_bits, 0, words);
            return;
        }
        if (_sortedLow.Length < m)
        {
            _sortedLow = new int[_lowRanks.Length];
            _sortedHigh = new int[_lowRanks.Length];
        }
        if (_counts.Length < n + 1) _counts = new int[n + 1];
        CountingPass(_highRanks, _lowRanks, _highRanks, _sortedLow, _sortedHigh, m, n);
        CountingPass(_sortedLow, _sortedLow, _sortedHigh, _lowRanks, _highRanks, m, n);

        var ids = _idByRank;
        var current = _current;
        var lows = _lowRanks;
        var highs = _highRanks;
        for (int i = 0; i < m; i++)
        {
            int low = lows[i], high = highs[i];
            current[i] = new Pair { Key = ((long)ids[low] << 32) | (uint)ids[high], Low = low, High = high };
        }
        _currentCount = m;
        Diff();
    }

    private ulong[] _bits = new ulong[64];

    /// <summary>The marked pairs in order, row by row, leaving the table clear for the next step.</summary>
    /// <summary>
    /// The marked pairs in order, row by row; walks last
    /// step's pairs alongside, as <see cref="Diff"/> does, to tell which persist and which ended.
    /// </summary>
    private void ReadBitTable(int n, int stride, int m)
    {
        if (_current.Length < m) _current = new Pair[Math.Max(m, _current.Length * 2)];
        GrowDiff(m);
        var bits = _bits;
        var ids = _idByRank;
        var current = _current;
        var previous = _previous;
        var persists = _persists;
        var ended = _ended;
        int previousCount = _previousCount, j = 0;
        int count = 0;
        for (int low = 0; low < n; low++)
        {
            int row = low * stride;
            // Pairs name the lower rank first, so a row's bits start past its own rank.
            for (int w = (low + 1) >> 6; w < stride; w++)
            {
                ulong word = bits[row + w];
                if (word == 0) continue;
                long lowId = (long)ids[low] << 32;
                do
                {
                    int high = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(word);
                    word &= word - 1;
                    long key = lowId | (uint)ids[high];
                    while (j < previousCount && previous[j].Key < key) ended[j++] = true;
                    bool persisting = j < previousCount && previous[j].Key == key;
                    if (persisting) ended[j++] = false;
                    persists[count] = persisting;
                    current[count++] = new Pair { Key = key, Low = low, High = high };
                }
                while (word != 0);
            }
        }
        while (j < previousCount) ended[j++] = true;
        _currentCount = count;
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

    private void GrowDiff(int current)
    {
        if (_persists.Length < current) _persists = new bool[Math.Max(current, _persists.Length * 2)];
        if (_ended.Length < _previousCount) _ended = new bool[Math.Max(_previousCount, _ended.Length * 2)];
    }

    /// <summary>Walks both sorted lists once: which current pairs persist, which previous pairs ended.</summary>
    private void Diff()
    {
        GrowDiff(_currentCount);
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

    private void Dispatch(bool unchanged)
    {
        _unchangedStep = unchanged;
        // The ready receivers are called without a guard of their own (a guard per call would cost
        // every pair a frame of its own): a fault ends the run, is logged, and the step goes on after it.
        for (int next = 0; next < 2 * _currentCount;) next = DeliverCurrent(next, unchanged);
        var before = LastByRank;
        for (int j = 0; j < _previousCount && !unchanged; j++)
        {
            if (!_ended[j]) continue;
            var pair = _previous[j];
            BoxCollider low = before[pair.Low], high = before[pair.High];
            Deliver(low.Entity, high.Entity, ContactKind.Ends);
            Deliver(high.Entity, low.Entity, ContactKind.Ends);
        }
        // Last step's colliders, when ranked apart, are no longer needed; the array comes back clean as next step's.
        if (!_ranksKept) Array.Clear(before, 0, _previousCandidateCount);
    }

    /// <summary>The call under way without a guard (two a pair, the lower collider's first), -1 for none.</summary>
    private int _calling = -1;

    /// <summary>Delivers this step's pairs from call number <paramref name="from"/> on; returns where to go on after a faulty call, or the end.</summary>
    private int DeliverCurrent(int from, bool unchanged)
    {
        var entities = _entityByRank;
        var hints = _receiverHint;
        var current = _current;
        int count = _currentCount;
        // In a long lane the higher collider of a pair lies anywhere in memory: ask for it early. A
        // battle's few colliders stay in the cache, and asking would only cost.
        int readUpTo = Sse.IsSupported && _candidateCount >= ReadAheadFrom ? count - ReadAhead : 0;
        int i = from >> 1;
        bool lowDone = (from & 1) != 0;
        try
        {
            for (; i < count; i++)
            {
                if (i < readUpTo)
                {
                    int ahead = current[i + ReadAhead].High;
                    ReadSoon(entities[ahead]);
                    ReadSoon(hints[ahead]);
                    ReadSoon(ref _ready[ahead]);
                }
                var pair = current[i];
                var kind = unchanged || _persists[i] ? ContactKind.Persists : ContactKind.Begins;
                Entity low = entities[pair.Low], high = entities[pair.High];
                // Two places of call: a pair's lower collider is the same for a run of pairs, and its
                // calls, kept apart from the others', go where the processor expects them.
                if (!lowDone) DeliverByRank(pair.Low, low, high, kind, 2 * i);
                lowDone = false;
                DeliverByRank(pair.High, high, low, kind, 2 * i + 1);
            }
        }
        catch (Exception ex) when (_calling >= 0)
        {
            int call = _calling;
            _calling = -1;
            AfterFault(call, ex, unchanged);
            return call + 1;
        }
        return 2 * count;
    }

    /// <summary>What the faulty call's delivery does after the call: log the fault, then go on as after any call.</summary>
    private void AfterFault(int call, Exception ex, bool unchanged)
    {
        var pair = _current[call >> 1];
        bool lowSide = (call & 1) == 0;
        int rank = lowSide ? pair.Low : pair.High;
        Entity e = _entityByRank[rank], other = _entityByRank[lowSide ? pair.High : pair.Low];
        ref var ready = ref _ready[rank];
        var c = ready.Receiver!;
        Fault(c, ex);
        var kind = unchanged || _persists[call >> 1] ? ContactKind.Persists : ContactKind.Begins;
        // Unless the call changed the entity's receivers, this finds nothing more to do.
        AfterChange(c, e, other, kind, ready.List);
    }

    private const int ReadAhead = 8;
    private const int BoxReadAhead = 4;
    private const int ReadAheadFrom = 512;

    /// <summary>Asks the processor to bring the start of <paramref name="o"/> into its cache; a moved object only wastes the request.</summary>
    private static unsafe void ReadSoon(ref Ready ready) => Sse.Prefetch0(Unsafe.AsPointer(ref ready));

    private static unsafe void ReadSoon(object? o)
    {
        if (o is null) return;
        byte* at = *(byte**)Unsafe.AsPointer(ref o);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
    }

    private enum ContactKind { Begins, Persists, Ends }

    /// <summary>As <see cref="Deliver"/>, for this step's collider of rank <paramref name="rank"/>: an entity found ready is called again without looking while nothing changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void DeliverByRank(int rank, Entity e, Entity other, ContactKind kind, int call)
    {
        int now = TreeChanges.Count;
        ref var ready = ref _ready[rank];
        if (ready.At == now && ready.Receiver is { } c)
        {
            _calling = call;
            Moment(c, other, kind);
            _calling = -1;
            if (TreeChanges.Count != now) AfterChange(c, e, other, kind, ready.List);
            return;
        }
        DeliverLooking(rank, e, other, kind);
    }

    /// <summary>The moment just called on the ready receiver changed some tree: the entity's other receivers, if its list changed.</summary>
    private void AfterChange(Component c, Entity e, Entity other, ContactKind kind, Component[]? list)
    {
        if (e.ContactReceivers == list) return;
        if (!e.Exists || !e.ActiveInHierarchy) return;
        DeliverAfter(c, other, kind);
    }

    /// <summary>As <see cref="Deliver"/>, marking the entity ready when it has a single receiver.</summary>
    private void DeliverLooking(int rank, Entity e, Entity other, ContactKind kind)
    {
        ref var ready = ref _ready[rank];
        if (!e.Exists || !e.IsLive) return;
        var receivers = e.ContactReceivers ??= ReceiversOf(e);
        if (receivers.Length == 1 && e.ActiveInHierarchy && !receivers[0].IsDestroyed && receivers[0].HasCreation)
        {
            ready = new Ready { At = TreeChanges.Count, Receiver = receivers[0], List = receivers };
        }
        Deliver(e, other, kind);
    }

    private void Deliver(Entity e, Entity other, ContactKind kind)
    {
        if (!e.Exists || !e.IsLive) return;
        // Contacts reach every created component of the entity that takes them, switched on or off.
        var receivers = e.ContactReceivers ??= ReceiversOf(e);
        if (receivers.Length == 0 || !e.ActiveInHierarchy) return;
        for (int i = 0; i < receivers.Length; i++)
        {
            var c = receivers[i];
            if (c.IsDestroyed || !c.HasCreation) continue;
            Call(c, other, kind);
            bool unchanged = e.ContactReceivers == receivers;
            if (unchanged && i == receivers.Length - 1) return;
            if (!e.Exists || !e.ActiveInHierarchy) return;
            if (!unchanged)
            {
                // The moment changed the entity's components: go on through the changed list after this one.
                DeliverAfter(c, other, kind);
                return;
            }
        }
    }

    private void DeliverAfter(Component done, Entity other, ContactKind kind)
    {
        var e = done.Entity;
        var comps = e.ComponentList;
        for (int i = comps.IndexOf(done) + 1; i > 0 && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.ReceivesContacts || c.IsDestroyed || !c.HasCreation) continue;
            Call(c, other, kind);
            if (!e.Exists || !e.ActiveInHierarchy) return;
        }
    }

    private void Call(Component c, Entity other, ContactKind kind)
    {
        try { Moment(c, other, kind); }
        catch (Exception ex) { Fault(c, ex); }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Moment(Component c, Entity other, ContactKind kind)
    {
        switch (kind)
        {
            case ContactKind.Begins: c.OnContactBegins(other); break;
            case ContactKind.Persists: c.OnContactPersists(other); break;
            default: c.OnContactEnds(other); break;
        }
    }

    // Apart from the call, so the call's frame stays small: it runs for every pair in contact.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Fault(Component c, Exception ex) => _world.Log.Write($"Exception in {c.GetType().Name} on '{c.Entity.Name}': {ex}");

    private static Component[] ReceiversOf(Entity e)
    {
        int count = 0;
        foreach (var c in e.ComponentList) if (c.ReceivesContacts) count++;
        if (count == 0) return [];
        var receivers = new Component[count];
        count = 0;
        foreach (var c in e.ComponentList) if (c.ReceivesContacts) receivers[count++] = c;
        return receivers;
    }
}

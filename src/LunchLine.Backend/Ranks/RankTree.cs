namespace LunchLine.Backend.Ranks;

/// <summary>One ranked player as a top list shows it.</summary>
public readonly record struct RankedEntry(long AccountId, long Score, int Rank);

/// <summary>
/// An order-statistic tree (a treap whose nodes count their subtree) over one rank table. Order: higher
/// score first; on equal scores the earlier score first; then the lower account id. "My rank" walks
/// one root-to-leaf path and the top list reads the first N nodes in order, so both cost O(log n),
/// never a scan. Nodes live in parallel arrays to keep a million players compact. Thread-safe.
/// </summary>
public sealed class RankTree
{
    private const int None = -1;
    private readonly Lock _lock = new();
    private readonly Dictionary<long, int> _nodeOf = [];
    private long[] _score = new long[16];
    private long[] _time = new long[16];
    private long[] _id = new long[16];
    private int[] _left = new int[16];
    private int[] _right = new int[16];
    private int[] _size = new int[16];
    private uint[] _priority = new uint[16];
    private readonly Stack<int> _free = new();
    private int[] _path = new int[64];
    private int _used;
    private int _root = None;
    private uint _seed = 2463534242;

    /// <summary>How many players are ranked.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
                return _nodeOf.Count;
        }
    }

    /// <summary>
    /// A tree of many players at once, as a fill from the database hands them over: sorted once and linked
    /// level by level in O(n), instead of one insert each. Priorities are drawn as an insert would draw them
    /// and dealt out highest first, level by level, so the tree stays a treap that later inserts keep balanced.
    /// </summary>
    public static RankTree Build(IReadOnlyList<(long AccountId, long Score, long UpdatedAt)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var tree = new RankTree();
        var n = entries.Count;
        if (n == 0)
            return tree;
        var sorted = new (long Score, long Time, long Id)[n];
        for (var i = 0; i < n; i++)
            sorted[i] = (entries[i].Score, entries[i].UpdatedAt, entries[i].AccountId);
        // A struct comparer: the sort is compiled for it and inlines the comparison (a delegate costs a call per compare).
        sorted.AsSpan().Sort(default(RankOrder));
        tree._nodeOf.EnsureCapacity(n);
        for (var i = 0; i < n; i++)
        {
            if (!tree._nodeOf.TryAdd(sorted[i].Id, i))
            {
                // A player twice: let the inserts sort out which score stays.
                var slow = new RankTree();
                foreach (var (id, score, time) in entries)
                    slow.Set(id, score, time);
                return slow;
            }
        }
        var length = Math.Max(16, n);
        tree._score = new long[length];
        tree._time = new long[length];
        tree._id = new long[length];
        tree._left = new int[length];
        tree._right = new int[length];
        tree._size = new int[length];
        tree._priority = new uint[length];
        var priorities = new uint[n];
        for (var i = 0; i < n; i++)
            priorities[i] = tree.NextPriority();
        Array.Sort(priorities);
        var next = n - 1;
        var ranges = new Queue<(int Low, int High)>();
        ranges.Enqueue((0, n - 1));
        tree._root = (n - 1) / 2;
        while (ranges.TryDequeue(out var range))
        {
            var (low, high) = range;
            var node = low + (high - low) / 2;
            tree._score[node] = sorted[node].Score;
            tree._time[node] = sorted[node].Time;
            tree._id[node] = sorted[node].Id;
            tree._size[node] = high - low + 1;
            tree._priority[node] = priorities[next--];
            tree._left[node] = node > low ? low + (node - 1 - low) / 2 : None;
            tree._right[node] = node < high ? node + 1 + (high - node - 1) / 2 : None;
            if (node > low)
                ranges.Enqueue((low, node - 1));
            if (node < high)
                ranges.Enqueue((node + 1, high));
        }
        tree._used = n;
        return tree;
    }

    /// <summary>Sets the player's score, replacing an earlier one.</summary>
    public void Set(long accountId, long score, long updatedAt)
    {
        lock (_lock)
        {
            RemoveLocked(accountId);
            var node = NewNode(accountId, score, updatedAt);
            Split(_root, score, updatedAt, accountId, out var before, out var after);
            _root = Merge(Merge(before, node), after);
            _nodeOf[accountId] = node;
        }
    }

    /// <summary>Takes the player out of the ranking; false when they were not in it.</summary>
    public bool Remove(long accountId)
    {
        lock (_lock)
            return RemoveLocked(accountId);
    }

    /// <summary>The player's 1-based rank and score, or null when the player has no score here.</summary>
    public RankedEntry? Find(long accountId)
    {
        lock (_lock)
        {
            if (!_nodeOf.TryGetValue(accountId, out var node))
                return null;
            long score = _score[node], time = _time[node];
            var before = 0;
            for (var n = _root; n != None;)
            {
                if (Before(n, score, time, accountId))
                {
                    before += SizeOf(_left[n]) + 1;
                    n = _right[n];
                }
                else
                    n = _left[n];
            }
            return new RankedEntry(accountId, score, before + 1);
        }
    }

    /// <summary>The first <paramref name="limit"/> players in rank order.</summary>
    public RankedEntry[] Top(int limit)
    {
        lock (_lock)
        {
            var list = new RankedEntry[Math.Clamp(limit, 0, _nodeOf.Count)];
            TopLocked(list);
            return list;
        }
    }

    /// <summary>Writes the first players in rank order into <paramref name="into"/>; returns how many there were.</summary>
    public int Top(Span<RankedEntry> into)
    {
        lock (_lock)
            return TopLocked(into);
    }

    private int TopLocked(Span<RankedEntry> into)
    {
        // The path back up is kept in a buffer reused by every call; a treap's depth stays near 2 ln n.
        var count = 0;
        var depth = 0;
        var n = _root;
        while (count < into.Length && (n != None || depth > 0))
        {
            while (n != None)
            {
                if (depth == _path.Length)
                    Array.Resize(ref _path, depth * 2);
                _path[depth++] = n;
                n = _left[n];
            }
            n = _path[--depth];
            into[count] = new RankedEntry(_id[n], _score[n], count + 1);
            count++;
            n = _right[n];
        }
        return count;
    }

    private bool RemoveLocked(long accountId)
    {
        if (!_nodeOf.Remove(accountId, out var node))
            return false;
        long score = _score[node], time = _time[node];
        Split(_root, score, time, accountId, out var before, out var rest);
        // The node is the first of the rest; splitting just after it leaves it alone in the middle.
        SplitAfter(rest, score, time, accountId, out var middle, out var after);
        _root = Merge(before, after);
        _free.Push(middle);
        return true;
    }

    private int NewNode(long accountId, long score, long time)
    {
        int node;
        if (_free.Count > 0)
            node = _free.Pop();
        else
        {
            if (_used == _score.Length)
                Grow();
            node = _used++;
        }
        _score[node] = score;
        _time[node] = time;
        _id[node] = accountId;
        _left[node] = _right[node] = None;
        _size[node] = 1;
        _priority[node] = NextPriority();
        return node;
    }

    private uint NextPriority()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return _seed;
    }

    private void Grow()
    {
        var length = _score.Length * 2;
        Array.Resize(ref _score, length);
        Array.Resize(ref _time, length);
        Array.Resize(ref _id, length);
        Array.Resize(ref _left, length);
        Array.Resize(ref _right, length);
        Array.Resize(ref _size, length);
        Array.Resize(ref _priority, length);
    }

    /// <summary>True when node <paramref name="n"/> ranks before the key.</summary>
    private bool Before(int n, long score, long time, long id) =>
        _score[n] != score ? _score[n] > score : _time[n] != time ? _time[n] < time : _id[n] < id;

    private int SizeOf(int n) => n == None ? 0 : _size[n];

    private void Update(int n) => _size[n] = SizeOf(_left[n]) + SizeOf(_right[n]) + 1;

    /// <summary>Splits into the nodes before the key and the rest.</summary>
    private void Split(int t, long score, long time, long id, out int before, out int rest)
    {
        if (t == None)
        {
            before = rest = None;
            return;
        }
        if (Before(t, score, time, id))
        {
            Split(_right[t], score, time, id, out var l, out rest);
            _right[t] = l;
            before = t;
        }
        else
        {
            Split(_left[t], score, time, id, out before, out var r);
            _left[t] = r;
            rest = t;
        }
        Update(t);
    }

    /// <summary>Splits into the nodes up to and including the key and the rest.</summary>
    private void SplitAfter(int t, long score, long time, long id, out int upTo, out int rest)
    {
        if (t == None)
        {
            upTo = rest = None;
            return;
        }
        if (Before(t, score, time, id) || (_score[t] == score && _time[t] == time && _id[t] == id))
        {
            SplitAfter(_right[t], score, time, id, out var l, out rest);
            _right[t] = l;
            upTo = t;
        }
        else
        {
            SplitAfter(_left[t], score, time, id, out upTo, out var r);
            _left[t] = r;
            rest = t;
        }
        Update(t);
    }

    private int Merge(int a, int b)
    {
        if (a == None)
            return b;
        if (b == None)
            return a;
        if (_priority[a] > _priority[b])
        {
            _right[a] = Merge(_right[a], b);
            Update(a);
            return a;
        }
        _left[b] = Merge(a, _left[b]);
        Update(b);
        return b;
    }

    /// <summary>Rank order: the higher score first, then the earlier score, then the lower account id.</summary>
    private readonly struct RankOrder : IComparer<(long Score, long Time, long Id)>
    {
        public int Compare((long Score, long Time, long Id) a, (long Score, long Time, long Id) b) =>
            a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Id.CompareTo(b.Id);
    }
}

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
    public List<RankedEntry> Top(int limit)
    {
        var list = new List<RankedEntry>(Math.Min(limit, 128));
        lock (_lock)
        {
            var stack = new Stack<int>();
            var n = _root;
            while (list.Count < limit && (n != None || stack.Count > 0))
            {
                while (n != None)
                {
                    stack.Push(n);
                    n = _left[n];
                }
                n = stack.Pop();
                list.Add(new RankedEntry(_id[n], _score[n], list.Count + 1));
                n = _right[n];
            }
        }
        return list;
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
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        _priority[node] = _seed;
        return node;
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
}

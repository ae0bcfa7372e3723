namespace LunchLine.Platform.UI;

/// <summary>
/// Where the cells of a vertical list sit: cell i spans [Offset(i), Offset(i) + Size(i)) measured
/// down from the top of the content. Rebuilt on reload only, so scrolling allocates nothing.
/// </summary>
internal sealed class ListLayout
{
    private float[] offsets = [0f];

    /// <summary>Number of cells.</summary>
    public int Count { get; private set; }

    /// <summary>Height of all cells together.</summary>
    public float ContentSize => offsets[Count];

    public void Build(int count, Func<int, float> sizeOf)
    {
        count = Math.Max(0, count);
        if (offsets.Length < count + 1)
            offsets = new float[count + 1];
        offsets[0] = 0f;
        for (var i = 0; i < count; i++)
        {
            var size = sizeOf(i);
            offsets[i + 1] = offsets[i] + (float.IsFinite(size) && size > 0f ? size : 0f);
        }
        Count = count;
    }

    public float Offset(int index) => offsets[index];

    public float Size(int index) => offsets[index + 1] - offsets[index];

    /// <summary>
    /// The cells overlapping the window [top, top + height): first and last index, or (0, -1) when
    /// none. Zero-sized cells at the edges are left out.
    /// </summary>
    public (int First, int Last) Visible(float top, float height)
    {
        if (Count == 0 || height <= 0f)
            return (0, -1);
        var bottom = top + height;
        var first = CellAt(top);
        var last = CellAt(bottom);
        // A cell that only touches the window's lower edge is not shown.
        while (last > first && offsets[last] >= bottom)
            last--;
        if (offsets[first + 1] <= top && first < last)
            first++;
        if (offsets[first] >= bottom || offsets[last + 1] <= top)
            return (0, -1);
        return (first, last);
    }

    /// <summary>The cell holding content position <paramref name="position"/> (clamped to the list).</summary>
    public int CellAt(float position)
    {
        if (position <= 0f)
            return 0;
        if (position >= offsets[Count])
            return Count - 1;
        int lo = 0, hi = Count;
        // Last index with offsets[index] <= position.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (offsets[mid] <= position)
                lo = mid;
            else
                hi = mid;
        }
        return lo;
    }
}

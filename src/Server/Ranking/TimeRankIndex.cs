namespace RankingServer.Ranking;

/// <summary>
/// Counts of best times (1 … <see cref="Limits.MaxTime"/>) answering "how many are below t" in O(log range).
/// Two levels of Fenwick trees: one over blocks of times, one inside each block, allocated when the block first
/// holds a time, so a few players cost a few kilobytes and a million stay near the full 24 MB.
/// Not thread-safe: <see cref="MemoryRankBoard"/> guards it.
/// </summary>
internal sealed class TimeRankIndex
{
    private const int BlockBits = 12;
    private const int BlockSize = 1 << BlockBits;
    private static readonly int BlockCount = (Limits.MaxTime >> BlockBits) + 1;

    private readonly int[] _blockTotals = new int[BlockCount + 1];
    private readonly int[]?[] _blocks = new int[BlockCount][];

    public int Count { get; private set; }

    public void Add(int time) => Change(time, +1);

    public void Remove(int time) => Change(time, -1);

    /// <summary>Number of stored times strictly below <paramref name="time"/>.</summary>
    public int CountBelow(int time)
    {
        if (time <= Limits.MinTime) return 0;
        if (time > Limits.MaxTime) return Count;
        var last = time - 1;
        var block = last >> BlockBits;
        var count = Prefix(_blockTotals, block);
        if (_blocks[block] is { } inner) count += Prefix(inner, (last & (BlockSize - 1)) + 1);
        return count;
    }

    private void Change(int time, int delta)
    {
        if (time < Limits.MinTime || time > Limits.MaxTime) throw new ArgumentOutOfRangeException(nameof(time), time, "Not a valid best time.");
        var block = time >> BlockBits;
        var inner = _blocks[block] ??= new int[BlockSize + 1];
        Update(inner, (time & (BlockSize - 1)) + 1, delta);
        Update(_blockTotals, block + 1, delta);
        Count += delta;
    }

    // Fenwick tree over 1-based positions: tree[i] sums the range (i - lowbit(i), i].
    private static void Update(int[] tree, int position, int delta)
    {
        for (var i = position; i < tree.Length; i += i & -i) tree[i] += delta;
    }

    private static int Prefix(int[] tree, int count)
    {
        var sum = 0;
        for (var i = count; i > 0; i -= i & -i) sum += tree[i];
        return sum;
    }
}

namespace Shardkeep.Engine.Physics;

/// <summary>
/// Finds the colliders whose swept bounds meet, in time that grows with their number rather than its
/// square. Every collider that is not a solid dynamic one (static and kinematic shapes, all triggers)
/// is binned each step into a uniform grid of cells about as large as a typical one of them, kept in a
/// hash table so the world has no edge; each moving collider then looks only in the cells its swept
/// bounds cover. Solid dynamic colliders never meet each other, so they are never binned. Shapes too
/// large for the grid, or whose bounds are not finite, are kept aside and tried against every mover.
/// <para>
/// The colliders also stay sorted by the left edge of their swept bounds, stably (ties keep the last
/// step's order): that order, not the cells, decides in which order the world handles the pairs and
/// meets colliders in queries, so results never depend on the grid.
/// </para>
/// </summary>
internal sealed class BroadPhase
{
    private const int RadixBits = 11;
    private const int RadixBuckets = 1 << RadixBits;

    private const byte Participating = 1;
    private const byte Moving = 2;
    private const byte Binned = 4;
    private const byte Trigger = 8;

    // What a step needs of each collider, kept in the world's order: reading the colliders themselves
    // in that order jumps all over memory once there are thousands of them.
    // Room for a busy level from the start (its colliders, their pairs and cells), so a step in
    // play does not grow an array the first time a crowd is larger than any before it.
    private const int InitialColliders = 512;
    private const int InitialPairs = 4096;

    private Aabb[] bounds = new Aabb[InitialColliders];
    private byte[] flags = new byte[InitialColliders];
    private int count;

    private int[] pairs = new int[InitialPairs];
    private readonly CellBuckets cells = new(InitialColliders, InitialPairs);
    private int[] seen = new int[InitialColliders];
    private int stamp;

    private uint[] sortKeys = new uint[InitialColliders];
    private uint[] sortKeysScratch = new uint[InitialColliders];
    private int[] sortScratch = new int[InitialColliders];
    private Aabb[] boundsScratch = new Aabb[InitialColliders];
    private byte[] flagsScratch = new byte[InitialColliders];
    private readonly int[] histogram = new int[3 * RadixBuckets];

    /// <summary>The cell size of the last step (world units).</summary>
    public float CellSize { get; private set; } = 1f;

    /// <summary>Pairs found by the last <see cref="FindPairs"/>.</summary>
    public int PairCount { get; private set; }

    /// <summary>The reference for tests: every moving collider tries every other one.</summary>
    public bool CheckEveryPair { get; set; }

    /// <summary>Makes room for a step over <paramref name="shapeCount"/> colliders.</summary>
    public void Begin(int shapeCount)
    {
        count = shapeCount;
        if (bounds.Length >= shapeCount)
            return;
        var size = Math.Max(shapeCount, bounds.Length * 2);
        bounds = new Aabb[size];
        flags = new byte[size];
        boundsScratch = new Aabb[size];
        flagsScratch = new byte[size];
        sortKeys = new uint[size];
        sortKeysScratch = new uint[size];
        sortScratch = new int[size];
        seen = new int[size];
        stamp = 0;
    }

    /// <summary>Takes the step's state of the collider at place <paramref name="index"/> in the world's order.</summary>
    public void Set(int index, in ColliderStep step)
    {
        bounds[index] = step.SweptBounds;
        flags[index] = step.Participates
            ? (byte)(Participating | (step.Moving ? Moving : 0) | (step.Trigger || !step.Dynamic ? Binned : 0) | (step.Trigger ? Trigger : 0))
            : (byte)0;
    }

    /// <summary>
    /// Sorts <paramref name="order"/> (the colliders' slots, each place <see cref="Set"/> this step) by
    /// swept left edge and finds every pair of participating colliders, at least one moving, whose
    /// swept bounds meet (touching counts), each pair once: read them with <see cref="GetPair"/>, the
    /// earlier one first.
    /// </summary>
    public void FindPairs(Span<int> order)
    {
        PairCount = 0;
        SortByLeftEdge(order);
        if (CheckEveryPair)
        {
            for (var i = 0; i < count; i++)
            {
                for (var j = i + 1; j < count; j++)
                {
                    if ((flags[i] & flags[j] & Participating) != 0 && ((flags[i] | flags[j]) & Moving) != 0 && bounds[i].Overlaps(bounds[j]))
                        AddPair(i, j);
                }
            }
            return;
        }
        Bin();
        if (cells.BinnedCount + cells.OversizedCount == 0)
            return;
        for (var i = 0; i < count; i++)
        {
            if ((flags[i] & (Participating | Moving)) == (Participating | Moving))
                Query(i);
        }
    }

    public (int First, int Second) GetPair(int index) => (pairs[2 * index], pairs[2 * index + 1]);

    /// <summary>Whether the collider at <paramref name="index"/> (in the sorted order) is a moving trigger in play.</summary>
    public bool IsMovingTrigger(int index) => (flags[index] & (Participating | Moving | Trigger)) == (Participating | Moving | Trigger);

    private void Bin()
    {
        cells.Clear(count);
        for (var i = 0; i < count; i++)
        {
            if ((flags[i] & (Participating | Binned)) == (Participating | Binned))
                cells.Add(i);
        }
        if (cells.BinnedCount > 0)
            CellSize = cells.Build(bounds);
    }

    private void Query(int index)
    {
        var moverBinned = (flags[index] & Binned) != 0;
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            stamp = 1;
        }

        // A query over more cells than there are binned shapes reads the shapes instead.
        if (cells.TryCellRange(bounds[index], out var x0, out var y0, out var x1, out var y1, out var covered) && covered <= Math.Max(16, cells.BinnedCount))
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    foreach (var other in cells.ItemsNear(x, y))
                    {
                        if (seen[other] == stamp)
                            continue;
                        seen[other] = stamp;
                        Consider(index, moverBinned, other);
                    }
                }
            }
        }
        else
        {
            for (var k = 0; k < cells.BinnedCount; k++)
                Consider(index, moverBinned, cells.Binned(k));
        }
        for (var k = 0; k < cells.OversizedCount; k++)
            Consider(index, moverBinned, cells.Oversized(k));
    }

    private void Consider(int index, bool moverBinned, int other)
    {
        if (other == index)
            return;
        // Two binned movers find each other twice: the earlier one keeps the pair.
        if (moverBinned && other < index && (flags[other] & Moving) != 0)
            return;
        if (!bounds[index].Overlaps(bounds[other]))
            return;
        if (other < index)
            AddPair(other, index);
        else
            AddPair(index, other);
    }

    private void AddPair(int first, int second)
    {
        if (2 * PairCount + 2 > pairs.Length)
            Array.Resize(ref pairs, pairs.Length * 2);
        pairs[2 * PairCount] = first;
        pairs[2 * PairCount + 1] = second;
        PairCount++;
    }

    /// <summary>
    /// A stable sort by swept left edge. The order barely changes between steps, so an insertion sort
    /// does it; when the colliders are crowded and many overtake one another, a radix sort takes over
    /// (the half-sorted prefix keeps equal keys in their old order, so the result is the same).
    /// </summary>
    private void SortByLeftEdge(Span<int> order)
    {
        // Past about one move per collider the radix sort is cheaper.
        var budget = count + 64;
        var i = 1;
        for (; i < count && budget >= 0; i++)
        {
            var item = order[i];
            var itemBounds = bounds[i];
            var itemFlags = flags[i];
            var key = itemBounds.Min.X;
            var j = i - 1;
            while (j >= 0 && bounds[j].Min.X > key)
            {
                order[j + 1] = order[j];
                bounds[j + 1] = bounds[j];
                flags[j + 1] = flags[j];
                j--;
                budget--;
            }
            order[j + 1] = item;
            bounds[j + 1] = itemBounds;
            flags[j + 1] = itemFlags;
        }
        if (i < count)
            RadixSort(order);
    }

    private void RadixSort(Span<int> order)
    {
        Array.Clear(histogram);
        for (var i = 0; i < count; i++)
        {
            var key = SortKey(bounds[i].Min.X);
            sortKeys[i] = key;
            histogram[key & (RadixBuckets - 1)]++;
            histogram[RadixBuckets + ((key >> RadixBits) & (RadixBuckets - 1))]++;
            histogram[2 * RadixBuckets + (key >> (2 * RadixBits))]++;
        }

        Span<int> from = order;
        Span<int> to = sortScratch.AsSpan(0, count);
        var fromKeys = sortKeys;
        var toKeys = sortKeysScratch;
        var fromBounds = bounds;
        var toBounds = boundsScratch;
        var fromFlags = flags;
        var toFlags = flagsScratch;
        var inScratch = false;
        for (var pass = 0; pass < 3; pass++)
        {
            var counts = histogram.AsSpan(pass * RadixBuckets, RadixBuckets);
            var shift = pass * RadixBits;
            // A digit every key shares moves nothing.
            if (counts[(int)((fromKeys[0] >> shift) & (RadixBuckets - 1))] == count)
                continue;
            var offset = 0;
            for (var b = 0; b < RadixBuckets; b++)
            {
                var n = counts[b];
                counts[b] = offset;
                offset += n;
            }
            for (var i = 0; i < count; i++)
            {
                var key = fromKeys[i];
                var slot = counts[(int)((key >> shift) & (RadixBuckets - 1))]++;
                to[slot] = from[i];
                toKeys[slot] = key;
                toBounds[slot] = fromBounds[i];
                toFlags[slot] = fromFlags[i];
            }
            var swap = from;
            from = to;
            to = swap;
            (fromKeys, toKeys) = (toKeys, fromKeys);
            (fromBounds, toBounds) = (toBounds, fromBounds);
            (fromFlags, toFlags) = (toFlags, fromFlags);
            inScratch = !inScratch;
        }
        if (inScratch)
        {
            from.CopyTo(order);
            // The sorted copies become the step's arrays.
            (bounds, boundsScratch) = (boundsScratch, bounds);
            (flags, flagsScratch) = (flagsScratch, flags);
        }
    }

    /// <summary>Maps a float to an unsigned key in the same order (−0 and +0 alike, as the comparison sees them).</summary>
    private static uint SortKey(float value)
    {
        if (value == 0f)
            value = 0f;
        var bits = BitConverter.SingleToUInt32Bits(value);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }
}

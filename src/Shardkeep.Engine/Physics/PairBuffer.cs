namespace Shardkeep.Engine.Physics;

/// <summary>A growable, reusable list of contact pairs, sorted by key for merging and look-ups.</summary>
internal sealed class PairBuffer
{
    // Room for the contacts of a busy level, so the buffers do not grow in play.
    private ContactPair[] items = new ContactPair[256];
    private ContactPair[] sorted = new ContactPair[256];
    private long[] keys = new long[256];
    private int[] places = new int[256];
    private long[] keysScratch = new long[256];
    private int[] placesScratch = new int[256];

    // Thousands of pairs (a crowd in trigger zones) sort faster by digits than by comparing.
    private const int RadixFrom = 512;
    private const int RadixBits = 11;
    private const int RadixBuckets = 1 << RadixBits;
    private const int RadixPasses = 6;
    private readonly int[] histogram = new int[RadixPasses * RadixBuckets];

    public int Count { get; private set; }

    public ref ContactPair this[int index] => ref items[index];

    public void Clear()
    {
        // Drop the references so destroyed objects are not kept alive by an old step.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public ref ContactPair Add()
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            sorted = new ContactPair[items.Length];
        }
        return ref items[Count++];
    }

    /// <summary>Sorts by key and keeps the first added of each run of equal keys.</summary>
    public void SortUnique()
    {
        if (Count < 2)
            return;
        // Sorting the keys with their places is much cheaper than moving whole pairs about.
        if (keys.Length < Count)
        {
            keys = new long[items.Length];
            places = new int[items.Length];
            keysScratch = new long[items.Length];
            placesScratch = new int[items.Length];
            sorted = new ContactPair[items.Length];
        }
        for (var i = 0; i < Count; i++)
        {
            keys[i] = items[i].Key;
            places[i] = i;
        }
        if (Count >= RadixFrom)
            RadixSort();
        else
            Array.Sort(keys, places, 0, Count);
        var write = 0;
        var read = 0;
        while (read < Count)
        {
            // The sort is not stable: of equal keys, keep the one added first.
            var key = keys[read];
            var first = places[read];
            for (read++; read < Count && keys[read] == key; read++)
                first = Math.Min(first, places[read]);
            sorted[write] = items[first];
            write++;
        }
        Array.Clear(items, 0, Count);
        (items, sorted) = (sorted, items);
        Count = write;
    }

    /// <summary>A stable sort of the keys (never negative: two ids) with their places, by 11-bit digits.</summary>
    private void RadixSort()
    {
        Array.Clear(histogram);
        for (var i = 0; i < Count; i++)
        {
            var key = (ulong)keys[i];
            for (var pass = 0; pass < RadixPasses; pass++)
                histogram[pass * RadixBuckets + (int)((key >> (pass * RadixBits)) & (RadixBuckets - 1))]++;
        }
        var (fromKeys, toKeys) = (keys, keysScratch);
        var (fromPlaces, toPlaces) = (places, placesScratch);
        for (var pass = 0; pass < RadixPasses; pass++)
        {
            var counts = histogram.AsSpan(pass * RadixBuckets, RadixBuckets);
            var shift = pass * RadixBits;
            // A digit every key shares moves nothing.
            if (counts[(int)(((ulong)fromKeys[0] >> shift) & (RadixBuckets - 1))] == Count)
                continue;
            var offset = 0;
            for (var b = 0; b < RadixBuckets; b++)
            {
                var n = counts[b];
                counts[b] = offset;
                offset += n;
            }
            for (var i = 0; i < Count; i++)
            {
                var key = fromKeys[i];
                var slot = counts[(int)(((ulong)key >> shift) & (RadixBuckets - 1))]++;
                toKeys[slot] = key;
                toPlaces[slot] = fromPlaces[i];
            }
            (fromKeys, toKeys) = (toKeys, fromKeys);
            (fromPlaces, toPlaces) = (toPlaces, fromPlaces);
        }
        // The sorted copies become the buffer's arrays.
        (keys, keysScratch) = (fromKeys, toKeys);
        (places, placesScratch) = (fromPlaces, toPlaces);
    }

    /// <summary>Index of the pair with this key, or -1 (the buffer must be sorted).</summary>
    public int IndexOf(long key)
    {
        int low = 0, high = Count - 1;
        while (low <= high)
        {
            var middle = (low + high) >> 1;
            var at = items[middle].Key;
            if (at == key)
                return middle;
            if (at < key)
                low = middle + 1;
            else
                high = middle - 1;
        }
        return -1;
    }
}

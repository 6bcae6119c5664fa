namespace Shardkeep.Engine.Physics;

/// <summary>A growable, reusable list of contact pairs, sorted by key for merging and look-ups.</summary>
internal sealed class PairBuffer
{
    // Room for the contacts of a busy level, so the buffer does not grow in play.
    private ContactPair[] items = new ContactPair[256];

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
            Array.Resize(ref items, items.Length * 2);
        ref var pair = ref items[Count];
        pair.Sequence = Count++;
        return ref pair;
    }

    /// <summary>Sorts by key and keeps the first of each run of equal keys.</summary>
    public void SortUnique()
    {
        if (Count < 2)
            return;
        items.AsSpan(0, Count).Sort();
        var write = 1;
        for (var read = 1; read < Count; read++)
        {
            if (items[read].Key != items[write - 1].Key)
                items[write++] = items[read];
        }
        Array.Clear(items, write, Count - write);
        Count = write;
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

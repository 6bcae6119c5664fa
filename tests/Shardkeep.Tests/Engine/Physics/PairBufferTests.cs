using System.Numerics;
using Shardkeep.Engine.Physics;

namespace Shardkeep.Tests.Engine.Physics;

public sealed class PairBufferTests
{
    [Fact]
    public void Sorting_keeps_the_first_added_of_each_key_in_key_order()
    {
        // Many repeats of a few keys, so the unstable sort underneath shuffles equal keys about.
        var buffer = new PairBuffer();
        var random = new Random(5);
        var firstPoint = new Dictionary<long, float>();
        for (var i = 0; i < 500; i++)
        {
            long key = random.Next(40);
            ref var pair = ref buffer.Add();
            pair.Key = key;
            pair.Point = new Vector2(i, 0f);
            firstPoint.TryAdd(key, i);
        }

        buffer.SortUnique();

        var kept = Enumerable.Range(0, buffer.Count).Select(i => (buffer[i].Key, buffer[i].Point.X)).ToList();
        Assert.Equal(firstPoint.OrderBy(p => p.Key).Select(p => (p.Key, p.Value)), kept);
        Assert.All(Enumerable.Range(0, kept.Count), i => Assert.Equal(i, buffer.IndexOf(kept[i].Key)));
    }
}

using System.Numerics;
using Shardkeep.Engine.Physics;

namespace Shardkeep.Tests.Engine.Physics;

public sealed class PairBufferTests
{
    [Theory]
    [InlineData(500, 40, 0)] // many repeats of a few keys, so the unstable sort underneath shuffles equal keys about
    [InlineData(3000, 60, 0)] // a crowd: sorted by digits
    [InlineData(3000, 3000, 40)] // ids in both halves of the key, digits spread over all of it
    public void Sorting_keeps_the_first_added_of_each_key_in_key_order(int count, int distinct, int highShift)
    {
        var buffer = new PairBuffer();
        var random = new Random(5);
        var firstPoint = new Dictionary<long, float>();
        for (var i = 0; i < count; i++)
        {
            var pick = random.Next(distinct);
            var key = highShift == 0 ? pick : ((long)(pick % 97 + 1) << highShift) | (uint)(pick * 104729 % 1000003);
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

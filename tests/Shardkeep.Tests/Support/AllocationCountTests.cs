namespace Shardkeep.Tests.Support;

public sealed class AllocationCountTests
{
    /// <summary>The collection that starts a window must not hide what is made in it, small or large.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(100_000)]
    public void A_window_counts_every_array_made_in_it(int length)
    {
        var start = AllocationCount.Start();
        var made = new byte[length];
        var counted = AllocationCount.Since(start);
        GC.KeepAlive(made);
        Assert.InRange(counted, length, length + 64);
    }
}

/*
 * Checks when a StreamStallWatch decides that a stream has stopped taking data. The rows show that
 * idle time runs from the last taken look, or from the first look if nothing was taken: after
 * taken@9, idle@18 is 9 ticks and passes, while idle@19 is 10 and stalls. A stall then outlasts
 * later takes.
 */
using Shardkeep.Engine.RaylibBackend;

namespace Shardkeep.Tests.Engine.Raylib;

public sealed class StreamStallWatchTests
{
    /// <summary>Looks as "taken@tick" or "idle@tick"; the limit is 10 ticks.</summary>
    [Theory]
    [InlineData("taken@0 idle@5 idle@9", false)]
    [InlineData("taken@0 idle@5 idle@10", true)]
    [InlineData("idle@0 idle@9", false)]
    [InlineData("idle@0 idle@10", true)]
    [InlineData("taken@0 idle@8 taken@9 idle@18", false)]
    [InlineData("taken@0 idle@8 taken@9 idle@19", true)]
    [InlineData("taken@0 taken@500 idle@505", false)]
    [InlineData("taken@0 idle@10 taken@11 taken@12", true)]
    public void AStreamThatTakesNothingForTheLimitStaysStalled(string looks, bool stalled)
    {
        var watch = new StreamStallWatch(limitTicks: 10);
        var last = false;
        foreach (var look in looks.Split(' '))
        {
            var parts = look.Split('@');
            last = watch.Observe(parts[0] == "taken", long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(stalled, last);
        Assert.Equal(stalled, watch.IsStalled);
    }
}

/*
 * Tests that the named streams of a GameRandom are independent of its main source and of each
 * other, and that seed and name alone fix their values. Draws turns a source into an array, so two
 * sequences can be compared whole.
 */
using Shardkeep.Engine.Hosting;

namespace Shardkeep.Tests.Engine.Core;

public sealed class GameRandomStreamTests
{
    private static int[] Draws(GameRandom random, int count)
    {
        var draws = new int[count];
        for (var i = 0; i < count; i++)
            draws[i] = random.Next(0, 1_000_000);
        return draws;
    }

    [Theory]
    [InlineData("camera")]
    [InlineData("sounds")]
    [InlineData("spawner")]
    public void Drawing_from_a_stream_leaves_the_main_source_and_the_other_streams_as_they_were(string stream)
    {
        var untouched = new GameRandom(11);
        var drawnFrom = new GameRandom(11);
        // These 50 draws are thrown away; if state were shared, the sequences compared below would
        // be shifted.
        Draws(drawnFrom.Stream(stream), 50);

        Assert.Equal(Draws(untouched, 20), Draws(drawnFrom, 20));
        Assert.Equal(Draws(untouched.Stream("weather"), 20), Draws(drawnFrom.Stream("weather"), 20));
    }

    [Fact]
    public void A_stream_is_fixed_by_the_seed_and_its_name_and_starts_again_on_a_reseed()
    {
        var random = new GameRandom(11);
        var first = Draws(random.Stream("drops"), 10);
        Assert.Equal(first, Draws(new GameRandom(11).Stream("drops"), 10));
        Assert.NotEqual(first, Draws(new GameRandom(11).Stream("effects"), 10));
        Assert.NotEqual(first, Draws(new GameRandom(12).Stream("drops"), 10));
        // Fixed across processes (no string hash code): a recording made on one machine replays on another.
        Assert.Equal(1719166587, GameRandom.DeriveSeed(7, "levels"));

        // The "drops" stream has already given 10 values, so matching them again shows that it
        // restarted.
        random.Reseed(11);
        Assert.Equal(first, Draws(random.Stream("drops"), 10));
    }
}

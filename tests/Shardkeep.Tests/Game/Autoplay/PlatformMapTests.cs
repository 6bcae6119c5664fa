using Shardkeep.Game.Autoplay;
using Shardkeep.Game.Levels;

namespace Shardkeep.Tests.Game.Autoplay;

public sealed class PlatformMapTests
{
    // Rows top first; the floor last. A staircase on the left, a high shelf reached only by it,
    // a platform with another stacked on it (only the top one is stood on), and a lone ledge.
    private static readonly string[] Arena =
    [
        "|............................|",
        "|.>..........................|",
        "|............................|",
        "|............................|",
        "|..............=====.........|",
        "|............................|",
        "|............................|",
        "|..........====..............|",
        "|............................|",
        "|............................|",
        "|......=====..........=====..|",
        "|......=====.................|",
        "|............................|",
        "|..====......................|",
        "|............................|",
        "|.........................C..|",
        "##############################",
    ];

    private static PlatformMap Map() => new(LevelTemplateParser.Parse("arena.level", Arena));

    private static int Find(PlatformMap map, int row, int left)
    {
        for (var i = 0; i < map.Surfaces.Count; i++)
        {
            if (map.Surfaces[i].Row == row && map.Surfaces[i].Left == left)
                return i;
        }
        throw new Xunit.Sdk.XunitException($"no surface at row {row} from column {left}");
    }

    [Fact]
    public void Surfaces_are_the_runs_stood_on_and_the_floor_between_the_walls()
    {
        var map = Map();
        Assert.Equal(
            [new(0, 1, 28), new(3, 3, 6), new(6, 7, 11), new(6, 22, 26), new(9, 11, 14), new(12, 15, 19)],
            map.Surfaces.OrderBy(s => s.Row).ThenBy(s => s.Left));
    }

    [Theory]
    [InlineData(0, 5, 3, 5, true)]    // three rows up, under it
    [InlineData(0, 5, 4, 5, false)]   // four rows is past the jump
    [InlineData(3, 3, 6, 10, true)]   // up three rows, two columns beyond the end
    [InlineData(3, 3, 6, 11, false)]  // three columns beyond is too far
    [InlineData(6, 7, 6, 15, true)]   // across a gap of three
    [InlineData(6, 7, 6, 16, false)]  // across a gap of four
    [InlineData(12, 15, 0, 5, true)]  // any fall
    public void One_move_reaches_what_a_jump_or_a_fall_can(int fromRow, int fromLeft, int toRow, int toLeft, bool reachable)
    {
        var from = new PlatformSurface(fromRow, fromLeft, fromLeft + 4);
        var to = new PlatformSurface(toRow, toLeft, toLeft + 4);
        Assert.Equal(reachable, PlatformMap.CanMove(from, to));
    }

    [Fact]
    public void The_route_to_the_high_shelf_climbs_the_stairs_one_step_at_a_time()
    {
        var map = Map();
        var floor = Find(map, 0, 1);
        var shelf = Find(map, 12, 15);
        var path = new List<int> { floor };
        while (path[^1] != shelf && path.Count < 10)
            path.Add(map.NextStep(path[^1], shelf));
        Assert.Equal([0, 3, 6, 9, 12], path.Select(i => map.Surfaces[i].Row));
        Assert.Equal(shelf, map.NextStep(Find(map, 9, 11), shelf));
    }

    [Fact]
    public void A_move_given_up_is_routed_around_until_every_move_is_given_back()
    {
        var map = Map();
        var floor = Find(map, 0, 1);
        var stair = Find(map, 3, 3);
        var shelf = Find(map, 12, 15);
        Assert.Equal(stair, map.NextStep(floor, shelf));

        // The stairs are the only way up: without the first step the shelf is out of reach.
        map.Block(floor, stair);
        Assert.True(map.HasBlockedMoves);
        Assert.Equal(-1, map.NextStep(floor, shelf));
        Assert.Equal(floor, map.NextStep(stair, floor));

        map.Unblock();
        Assert.False(map.HasBlockedMoves);
        Assert.Equal(stair, map.NextStep(floor, shelf));
    }

    [Theory]
    [InlineData(15f, 1f, 0, 1)]     // on the floor
    [InlineData(8f, 7f, 6, 7)]      // on the stacked platform's top
    [InlineData(8f, 9.5f, 6, 7)]    // in the air above it: the one it falls onto
    [InlineData(27.5f, 7f, 6, 22)]  // standing over the run's end
    public void The_surface_under_the_feet_is_the_nearest_below(float x, float feetY, int row, int left)
    {
        var map = Map();
        Assert.Equal(Find(map, row, left), map.SurfaceUnder(x, feetY));
    }
}

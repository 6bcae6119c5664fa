/*
 * Pins down the answers of rays, casts and overlaps with numbers worked out by hand from a small
 * fixed room. The constructor builds the room anew for each test case, since xUnit makes a new
 * instance each time, so a test may change layers or query settings freely. No test steps the
 * arena, so the queries must answer for colliders that were only just added.
 */
using System.Numerics;
using Shardkeep.Engine.Physics;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Physics;

/// <summary>
/// The walled arena with a 2 × 2 block at (10, 5), a circle of radius 1 at (20, 5), a 2 × 2 trigger at
/// (15, 10) and a one-way platform along y = 12..13 from x = 4 to 9.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class QueryTests : IDisposable
{
    private readonly PhysicsArena arena = new();
    private readonly PhysicsWorld physics;

    public QueryTests()
    {
        // The rows array is static and shared by other tests, so the platform goes into a copy.
        var rows = (string[])PhysicsArena.Walled.Clone();
        // Rows run from the top, so index 16 - 12 = 4 is the row at y = 12. The text must stay 30
        // characters long: 9 + 20 + 1.
        rows[16 - 12] = "#...=====" + new string('.', 20) + "#";
        arena.Tiles(rows);
        arena.Box("block", new Vector2(10f, 5f), new Vector2(2f, 2f));
        arena.Circle("circle", new Vector2(20f, 5f), 1f);
        arena.Box("trigger", new Vector2(15f, 10f), new Vector2(2f, 2f), trigger: true);
        physics = arena.Physics;
    }

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Each row gives origin, direction, collider name, hit point, normal and distance. Distance is
    /// in world units whatever the direction's length: from (6, 2) along (1, 1) the ray covers 3 on
    /// each axis to (9, 5), which is 3√2 ≈ 4.243.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 1f, 0f, "block", 9f, 5f, -1f, 0f, 4f)]
    [InlineData(10f, 11f, 0f, -1f, "block", 10f, 6f, 0f, 1f, 5f)]
    [InlineData(15f, 5f, 1f, 0f, "circle", 19f, 5f, -1f, 0f, 4f)]
    [InlineData(20f, 11f, 0f, -1f, "circle", 20f, 6f, 0f, 1f, 5f)]
    [InlineData(5f, 5f, -1f, 0f, "tiles", 1f, 5f, 1f, 0f, 4f)]
    [InlineData(5f, 5f, 0f, -3f, "tiles", 5f, 1f, 0f, 1f, 4f)] // the direction need not be a unit vector
    [InlineData(15f, 7f, 0f, 1f, "trigger", 15f, 9f, 0f, -1f, 2f)]
    [InlineData(6f, 2f, 1f, 1f, "block", 9f, 5f, -1f, 0f, 4.2426405f)]
    [InlineData(10f, 5f, 1f, 0f, "block", 10f, 5f, -1f, 0f, 0f)] // starts inside: distance 0, facing back
    public void Raycasts_hit_the_nearest_surface_with_its_normal(float ox, float oy, float dx, float dy, string name, float px, float py, float nx, float ny, float distance)
    {
        var hit = physics.Raycast(new Vector2(ox, oy), new Vector2(dx, dy));

        Assert.True(hit.Hit);
        Assert.Equal(name, hit.Collider!.Name);
        AssertClose(new Vector2(px, py), hit.Point);
        AssertClose(new Vector2(nx, ny), hit.Normal);
        Assert.Equal(distance, hit.Distance, 3);
    }

    /// <summary>
    /// Distance is how far the box's centre travels, so its half size comes off: from x = 5 the
    /// leading edge is at 5.5 and meets the block at 9 after 3.5. On the flank, the box's left edge
    /// at 20.3 meets the circle at y = 5 + √(1 - 0.3²) ≈ 5.954, and the bottom edge falls there
    /// from 10.5, which is 4.546.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 1f, 1f, 1f, 0f, "block", -1f, 0f, 3.5f)]
    [InlineData(10f, 11f, 1f, 1f, 0f, -1f, "block", 0f, 1f, 4.5f)]
    [InlineData(15f, 5f, 1f, 1f, 1f, 0f, "circle", -1f, 0f, 3.5f)]
    [InlineData(20.8f, 11f, 1f, 1f, 0f, -1f, "circle", 0.3f, 0.9539392f, 4.546f)] // meets the circle on its rounded flank
    [InlineData(5f, 3f, 1f, 1f, 0f, -1f, "tiles", 0f, 1f, 1.5f)]
    [InlineData(3f, 5.8f, 2f, 0.5f, 1f, 0f, "block", -1f, 0f, 5f)]
    [InlineData(10.5f, 5f, 1f, 1f, 1f, 0f, "block", -1f, 0f, 0f)] // starts overlapping
    public void Box_casts_report_where_the_box_stops(float cx, float cy, float w, float h, float dx, float dy, string name, float nx, float ny, float distance)
    {
        var hit = physics.BoxCast(new Vector2(cx, cy), new Vector2(w, h), new Vector2(dx, dy));

        Assert.True(hit.Hit);
        Assert.Equal(name, hit.Collider!.Name);
        AssertClose(new Vector2(nx, ny), hit.Normal);
        Assert.Equal(distance, hit.Distance, 3);
    }

    /// <summary>
    /// An expected distance of -1 marks the rows that pass up through the platform and are checked
    /// by height instead. The platform's top is y = 13 and the floor's is y = 1, so a unit box
    /// starting at 15 stops after 15 - 0.5 - 13 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(false, 15f, -1f, 2f)] // from above: stops on the top
    [InlineData(false, 11f, 1f, -1f)] // from below: straight through to the ceiling
    [InlineData(false, 12.5f, -1f, 11.5f)] // from inside: ignored, the floor is hit
    [InlineData(true, 15f, -1f, 1.5f)]
    [InlineData(true, 11f, 1f, -1f)]
    [InlineData(true, 12.5f, -1f, 11f)]
    public void One_way_platforms_stop_rays_and_casts_only_from_above(bool box, float originY, float directionY, float expectedDistance)
    {
        var origin = new Vector2(6f, originY);
        var direction = new Vector2(0f, directionY);
        var hit = box ? physics.BoxCast(origin, Vector2.One, direction) : physics.Raycast(origin, direction);

        Assert.True(hit.Hit);
        Assert.Equal("tiles", hit.Collider!.Name);
        if (expectedDistance >= 0f)
        {
            Assert.Equal(expectedDistance, hit.Distance, 3);
            AssertClose(directionY < 0f ? Vector2.UnitY : -Vector2.UnitY, hit.Normal);
        }
        else
        {
            // Up through the platform, the first thing met is the ceiling at y = 16.
            Assert.Equal(16f, hit.Point.Y, 3);
        }
    }

    [Fact]
    public void Overlaps_find_colliders_by_shape_layer_and_trigger_setting()
    {
        Assert.Equal("block", physics.OverlapPoint(new Vector2(10f, 6f))!.Name); // edges count
        Assert.Null(physics.OverlapPoint(new Vector2(12f, 8f)));
        Assert.Null(physics.OverlapBox(new Vector2(10f, 7f), new Vector2(1f, 2f))); // touching the top is not overlapping
        // The box now reaches down to 5.95, just below the block's top at 6.
        Assert.Equal("block", physics.OverlapBox(new Vector2(10f, 7f), new Vector2(1f, 2.1f))!.Name);
        // The centres are 2.5 apart and the radii add up to 2.6.
        Assert.Equal("circle", physics.OverlapCircle(new Vector2(20f, 7.5f), 1.6f)!.Name);
        // The centres are about 2.12 apart and the radii add up to only 1.6, yet the squares
        // around the two circles do overlap, so a test of bounds alone would fail here.
        Assert.Null(physics.OverlapCircle(new Vector2(21.5f, 6.5f), 0.6f)); // in the corner, outside the round edge
        Assert.Equal("tiles", physics.OverlapPoint(new Vector2(6f, 12.5f))!.Name); // one-way cells are there for overlaps

        var buffer = new Collider[8];
        // The box spans x 8 to 22 and y 0.9 to 11.1, so it dips 0.1 into the floor. The tilemap
        // counts once, however many of its cells are covered.
        var count = physics.OverlapBoxAll(new Vector2(15f, 6f), new Vector2(14f, 10.2f), buffer);
        Assert.Equal(["block", "circle", "tiles", "trigger"], buffer[..count].Select(c => c!.Name).Order());
        // With room for two, the result is the number written, not the four that match.
        Assert.Equal(2, physics.OverlapBoxAll(new Vector2(15f, 6f), new Vector2(14f, 10.2f), buffer.AsSpan(0, 2)));

        var block = arena.Test.Graph.Find("block")!;
        // The new layer must count in the very next query, with no step between.
        block.Layer = 5;
        Assert.Null(physics.OverlapPoint(new Vector2(10f, 5f), ~PhysicsLayers.MaskOf(5)));
        Assert.NotNull(physics.OverlapPoint(new Vector2(10f, 5f), PhysicsLayers.MaskOf(5)));

        physics.QueriesHitTriggers = false;
        Assert.Null(physics.OverlapPoint(new Vector2(15f, 10f)));
        // The trigger at y = 9 would be hit first; with triggers off, the ray goes on to the
        // ceiling.
        Assert.Equal("tiles", physics.Raycast(new Vector2(15f, 7f), Vector2.UnitY).Collider!.Name);
    }

    [Fact]
    public void All_hit_casts_are_nearest_first_and_fit_the_buffer()
    {
        var hits = new PhysicsHit[4];
        // From x = 2 the surfaces at 9, 19 and 29 give distances 7, 17 and 27; the tilemap appears
        // once, for the right wall.
        var count = physics.RaycastAll(new Vector2(2f, 5f), Vector2.UnitX, float.PositiveInfinity, hits);
        Assert.Equal(3, count);
        Assert.Equal(["block", "circle", "tiles"], hits[..count].Select(h => h.Collider!.Name));
        Assert.Equal([7f, 17f, 27f], hits[..count].Select(h => MathF.Round(h.Distance, 3)));

        // A single slot must hold the nearest hit, not whichever collider was looked at first.
        Assert.Equal(1, physics.RaycastAll(new Vector2(2f, 5f), Vector2.UnitX, 100f, hits.AsSpan(0, 1)));
        Assert.Equal("block", hits[0].Collider!.Name);
        Assert.Equal(1, physics.RaycastAll(new Vector2(2f, 5f), Vector2.UnitX, 10f, hits));
        // The box's half width of 0.25 makes the distances 6.75, 16.75 and 26.75, so only two lie
        // within 20.
        Assert.Equal(2, physics.BoxCastAll(new Vector2(2f, 5f), new Vector2(0.5f, 0.5f), Vector2.UnitX, 20f, hits));
        // A zero direction gives no hit rather than an error.
        Assert.False(physics.Raycast(new Vector2(2f, 5f), Vector2.Zero).Hit);
    }

    /// <summary>
    /// Allows a distance of 0.001 between the two points, because computed points and normals carry
    /// rounding errors.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

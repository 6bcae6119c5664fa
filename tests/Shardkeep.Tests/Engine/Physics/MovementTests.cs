/*
 * Checks how bodies move against tiles, boxes and moving platforms: landing, stopping at walls,
 * sliding, rolling, riding and bouncing. Each test places shapes in a fresh arena, sets
 * velocities, steps, and compares positions with values worked out from the geometry. arena.Step()
 * advances a frame, while arena.Physics.Step() runs exactly one physics step.
 */
using System.Numerics;
using Shardkeep.Engine.Physics;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Physics;

[Collection(GameHostCollection.Name)]
public sealed class MovementTests : IDisposable
{
    private readonly PhysicsArena arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Rows run from top to bottom and the last one is y 0 to 1. The solid floor's top is therefore
    /// y = 1, and the one-way platform fills y 4 to 5 over x 10 to 20.
    /// </summary>
    private static string[] FloorWithPlatform() =>
    [
        "..........==========..........",
        "..............................",
        "..............................",
        "..............................",
        "##############################",
    ];

    /// <summary>
    /// Feet rise by v² / (2 × 9.81). A speed of 11 gives 6.2, to about 7.2 and clear of the top at
    /// 5; 8.3 gives 3.5, to about 4.5, inside the platform.
    /// </summary>
    [Theory]
    [InlineData(7f, 0f, 5f)] // dropped from above: lands on the platform
    [InlineData(1f, 11f, 5f)] // jumps up through it, comes down on top
    [InlineData(1f, 8.3f, 1f)] // the jump peaks with the feet inside it: falls back to the floor
    public void One_way_platforms_catch_bodies_from_above_only(float startBottom, float jumpSpeed, float restingBottom)
    {
        arena.Tiles(FloorWithPlatform());
        var box = arena.Box("box", new Vector2(15f, startBottom + 0.5f), Vector2.One, BodyType.Dynamic).AttachedBody!;
        box.Velocity = new Vector2(0f, jumpSpeed);

        arena.Step(90);

        Assert.Equal(restingBottom, box.Position.Y - 0.5f, 3);
        Assert.True(box.IsGrounded);
    }

    [Fact]
    public void A_body_rising_from_inside_a_one_way_platform_is_not_snapped_onto_it()
    {
        arena.Tiles(FloorWithPlatform());
        // The feet start at 4.1, already inside the platform, and the body moves up, so a snap
        // would show as a jump of 0.9.
        var box = arena.Box("box", new Vector2(15f, 4.6f), Vector2.One, BodyType.Dynamic).AttachedBody!;
        box.Velocity = new Vector2(0f, 2f);

        arena.Physics.Step();

        // Exactly where free flight puts it: v = 2 − 9.81 × 0.02, then y += v × 0.02.
        Assert.Equal(4.6f + (2f - 9.81f * 0.02f) * 0.02f, box.Position.Y, 4);
        Assert.False(box.IsGrounded);
    }

    /// <summary>
    /// The room's inner faces are x = 1 and 29, y = 1 and 16, so a mover of half size 0.5 must stop
    /// with its centre at 1.5 or 28.5, and 1.5 or 15.5. At speed 150 it covers 150 × 0.02 = 3 units
    /// a step, more than a wall's thickness.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 30f, false, 28.5f, 8.5f)]
    [InlineData(-1f, 0f, 30f, false, 1.5f, 8.5f)]
    [InlineData(0f, 1f, 30f, false, 15f, 15.5f)]
    [InlineData(0f, -1f, 30f, false, 15f, 1.5f)]
    [InlineData(1f, 0f, 30f, true, 28.5f, 8.5f)]
    [InlineData(0f, 1f, 30f, true, 15f, 15.5f)]
    [InlineData(0.6f, -0.8f, 30f, false, 28.5f, 1.5f)] // lands, slides into the right wall
    [InlineData(-1f, 0f, 150f, false, 1.5f, 8.5f)] // three tiles per step
    [InlineData(0f, -1f, 150f, true, 15f, 1.5f)]
    public void Nothing_tunnels_through_one_tile_walls(float dx, float dy, float speed, bool circle, float expectedX, float expectedY)
    {
        arena.Tiles(PhysicsArena.Walled);
        var center = new Vector2(15f, 8.5f);
        var collider = circle
            ? (Collider)arena.Circle("mover", center, 0.5f, BodyType.Dynamic)
            : arena.Box("mover", center, Vector2.One, BodyType.Dynamic);
        var body = collider.AttachedBody!;
        body.GravityScale = 0f;
        body.Velocity = new Vector2(dx, dy) * speed;

        // Bounds are checked every frame, so a mover that slips into a wall and is pushed back out
        // fails too.
        for (var frame = 0; frame < 60; frame++)
        {
            arena.Step();
            Assert.InRange(body.Position.X, 1.5f - 1e-3f, 28.5f + 1e-3f);
            Assert.InRange(body.Position.Y, 1.5f - 1e-3f, 15.5f + 1e-3f);
        }
        Assert.Equal(expectedX, body.Position.X, 3);
        Assert.Equal(expectedY, body.Position.Y, 3);
    }

    [Theory]
    [InlineData(true)] // one tilemap floor, merged into a single run
    [InlineData(false)] // thirty separate static boxes, seam after seam
    public void A_box_slides_along_a_floor_without_catching_on_seams(bool tilemapFloor)
    {
        if (tilemapFloor)
        {
            var floor = arena.Tiles(new string('#', 30));
            // Confirms that the row became one shape; otherwise both cases would test seams.
            Assert.Equal(1, floor.ShapeCount);
        }
        else
        {
            for (var x = 0; x < 30; x++)
                arena.Box($"floor{x}", new Vector2(x + 0.5f, 0.5f), Vector2.One);
        }
        var box = arena.Box("box", new Vector2(2.5f, 1.5f), Vector2.One, BodyType.Dynamic);
        // With no friction, any loss of speed can only come from catching on an edge.
        box.Material = PhysicsMaterial.Frictionless;
        var body = box.AttachedBody!;
        body.Velocity = new Vector2(6f, 0f);

        for (var frame = 0; frame < 60; frame++)
        {
            arena.Step();
            Assert.Equal(6f, body.Velocity.X, 4);
            Assert.Equal(1.5f, body.Position.Y, 4);
            Assert.True(body.IsGrounded);
        }
        // At speed 6 this range is 11 to 12.1 units, or roughly two seconds for the 60 frames.
        Assert.InRange(body.Position.X, 13.5f, 14.6f);
    }

    [Theory]
    [InlineData(-360f, 0f, 1)] // spun clockwise: rolls right
    [InlineData(360f, 0f, -1)] // counter-clockwise: rolls left
    [InlineData(0f, 3f, 1)] // pushed right: friction starts it turning clockwise
    public void A_circle_on_the_ground_rolls_the_way_its_spin_drives_it(float spin, float speed, int direction)
    {
        arena.Tiles(new string('#', 30));
        var ball = arena.Circle("ball", new Vector2(10f, 1.5f), 0.5f, BodyType.Dynamic);
        var body = ball.AttachedBody!;
        body.AngularVelocity = spin;
        body.Velocity = new Vector2(speed, 0f);

        arena.Step(30);

        Assert.Equal(direction, Math.Sign(body.Velocity.X));
        Assert.True(MathF.Abs(body.Velocity.X) > 0.5f);
        // Rolling without slipping: the rim at the ground is still, v = −ω r.
        var rim = body.Velocity.X + body.AngularVelocity * (MathF.PI / 180f) * 0.5f;
        Assert.InRange(rim, -0.05f, 0.05f);
        Assert.Equal(-direction, Math.Sign(body.Rotation));
        Assert.Equal(1.5f, body.Position.Y, 3);
    }

    [Fact]
    public void A_body_rides_a_kinematic_platform_and_bouncy_things_bounce()
    {
        arena.Tiles(new string('#', 30));
        var platform = arena.Box("platform", new Vector2(6f, 3f), new Vector2(4f, 0.5f), BodyType.Kinematic).AttachedBody!;
        platform.Velocity = new Vector2(2f, 0f);
        var rider = arena.Box("rider", new Vector2(6f, 4f), Vector2.One, BodyType.Dynamic).AttachedBody!;
        var coin = arena.Circle("coin", new Vector2(20f, 5f), 0.25f, BodyType.Dynamic);
        coin.Material = new PhysicsMaterial(0.4f, 0.6f);
        var coinBody = coin.AttachedBody!;

        var offset = 0f;
        var bounced = false;
        for (var frame = 1; frame <= 60; frame++)
        {
            arena.Step();
            bounced |= coinBody.Velocity.Y > 1f;
            // By now the rider has landed and friction has brought it to the platform's speed. It
            // may have slipped before that, so the later check asks for an unchanged offset, not a
            // zero one.
            if (frame == 30)
                offset = rider.Position.X - platform.Position.X;
        }

        Assert.True(rider.IsGrounded);
        Assert.Same(platform, rider.GroundCollider!.AttachedBody);
        Assert.Equal(offset, rider.Position.X - platform.Position.X, 3);
        // The platform's top is 3 + 0.25 and the rider's half height 0.5, giving 3.75.
        Assert.Equal(3.75f, rider.Position.Y, 3);
        Assert.True(bounced);
    }
}

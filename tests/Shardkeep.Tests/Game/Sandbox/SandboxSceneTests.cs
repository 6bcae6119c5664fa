/*
 * Plays the sandbox scene on a test host and checks that coins, barrel, crate, one-way ledges,
 * pressure plates and particles behave as one world. Each test starts its own host with the
 * sandbox as first scene, finds objects by name through Root and Children, advances frames and
 * then reads component state. Input is queued for frames after the current one, so it has to be
 * scheduled before the step that should see it. Positions are in world units, with the floor's top
 * at y = 1.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Sandbox;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Sandbox;

[Collection(GameHostCollection.Name)]
public sealed class SandboxSceneTests
{
    [Fact]
    public void Runs_300_frames_with_coins_settling_on_solid_ground_drops_splashing_and_the_barrel_rolling_then_allocates_nothing()
    {
        using var game = new GameTestHost(firstScene: SandboxScene.SCENE_NAME);
        var root = Root(game);
        var coins = Children(root, "Coin");
        Assert.InRange(coins.Count, 6, 10);
        var barrel = root.FindChild("Barrel")!;
        var barrelStart = barrel.Transform.Position;

        // Bounces are sampled after every frame because they cannot be seen at the end: by then
        // each coin must lie still.
        var bounced = false;
        for (var frame = 0; frame < 300; frame++)
        {
            game.Step();
            foreach (var coin in coins)
                bounced |= coin.GetComponent<Body>()!.Velocity.Y > 1f;
        }

        Assert.Equal(SandboxScene.SCENE_NAME, game.Scene);
        Assert.True(bounced, "no coin bounced");
        foreach (var coin in coins)
        {
            var body = coin.GetComponent<Body>()!;
            var radius = coin.GetComponent<CircleCollider>()!.Radius;
            var bottom = coin.Transform.Position.Y - radius;
            Assert.True(body.IsGrounded && body.Velocity.Length() < 0.05f, $"coin at {coin.Transform.Position} still moves at {body.Velocity}");
            // Resting on the top of a floor, ledge or perch row: every surface top is a whole number above the floor.
            Assert.InRange(bottom, 1f - 0.01f, 16f);
            // A coin's bottom is its centre minus its radius, so a coin of radius 0.25 centred at
            // y = 3.25 rests at 3, and a bottom of 3.1 would fail as hanging between surfaces.
            Assert.Equal(MathF.Round(bottom), bottom, 0.02f);
        }

        var fountain = root.FindChild("Fountain")!;
        Assert.True(fountain.FindChild("Spout")!.GetComponent<ParticleSystem>()!.ParticleCount > 20);
        Assert.True(fountain.GetComponent<FountainSplash>()!.Splashes > 50);
        Assert.True(Vector2.Distance(barrel.Transform.Position, barrelStart) > 3f, "the barrel did not roll");

        // Counting starts after the 300 frames and the checks above, so start-up work and the
        // message strings built for the asserts stay out of the total.
        var allocated = AllocationCount.Start();
        game.Step(60);
        Assert.Equal(0L, AllocationCount.Since(allocated));
    }

    [Fact]
    public void Held_right_moves_the_crate_and_a_jump_carries_it_up_through_the_ledge_above()
    {
        using var game = new GameTestHost(firstScene: SandboxScene.SCENE_NAME);
        var crate = Root(game).FindChild("Crate")!;
        game.Step(5);
        var start = crate.Transform.Position;

        // The key is down for 12 of the 24 frames; the other 12 let the crate come to rest before
        // its position is read.
        game.Input.HoldKey(Key.Right, game.Frame + 1, game.Frame + 12);
        game.Step(24);
        var walked = crate.Transform.Position;
        Assert.InRange(walked.X - start.X, 1.5f, 3.5f);
        Assert.Equal(start.Y, walked.Y, 0.01f);
        // Under the first ledge (one-way, top at y = 4).
        Assert.True(SandboxArena.IsLedge((int)walked.X, 3));

        game.Input.HoldKey(Key.Space, game.Frame + 1, game.Frame + 20);
        var body = crate.GetComponent<Body>()!;
        // The take-off is awaited first because the crate is still grounded when the key goes
        // down, and waiting for the landing alone could end before the jump.
        game.StepUntil(() => body.Velocity.Y > 1f, 5, "the take-off");
        game.StepUntil(() => body.IsGrounded, 60, "the landing");
        game.Step(10);
        // The crate's centre rests half a unit above its support: ledge top 4 plus 0.5.
        Assert.Equal(4.5f, crate.Transform.Position.Y, 0.01f);
        Assert.True(body.IsGrounded);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_plate_lights_while_the_crate_stands_on_it_and_goes_dark_when_it_leaves(int index)
    {
        using var game = new GameTestHost(firstScene: SandboxScene.SCENE_NAME);
        var root = Root(game);
        // Without the barrel, nothing rolling about can touch the plate or push the crate.
        root.FindChild("Barrel")!.SetActive(false);
        var plate = Children(root, "Plate")[index].GetComponent<PressurePlate>()!;
        var plateSprite = plate.SceneObject.GetComponent<SpriteRenderer>()!;
        var crate = root.FindChild("Crate")!;
        game.Step(3);
        Assert.False(plate.IsLit);

        var spot = SandboxScene.PlateSpots[index];
        // The crate's base starts one unit above the spot, so it has to fall onto the plate.
        crate.Transform.Position = spot + new Vector2(0f, 1.5f);
        game.StepUntil(() => plate.IsLit, 30, "the plate lighting");
        // Ten more frames show that the plate stays lit under a resting crate and does not just
        // flash on contact.
        game.Step(10);
        Assert.True(plate.IsLit);
        Assert.Same(plate.onSprite, plateSprite.Sprite);
        Assert.Equal(spot.Y + 0.5f, crate.Transform.Position.Y, 0.01f);

        // Three units to the left, with the centre at 1.5, the crate's base is level with the
        // floor's top and clear of the plate.
        crate.Transform.Position = new Vector2(spot.X - 3f, 1.5f);
        game.Step(2);
        Assert.False(plate.IsLit);
        Assert.Same(plate.offSprite, plateSprite.Sprite);
    }

    [Fact]
    public void Particles_meet_solid_geometry_and_find_triggers_through_the_physics_adapter()
    {
        using var game = new GameTestHost(firstScene: SandboxScene.SCENE_NAME);
        game.Step(2);
        var world = new PhysicsParticleWorld(game.Host.Physics);
        var plate = Children(Root(game), "Plate")[0].GetComponent<BoxCollider>()!;
        var x = SandboxScene.PlateSpots[0].X;

        // Straight down through the first ledge's underside is clear; from above it is a surface;
        // the plate's trigger is passed through on the way to the floor.
        Assert.False(world.Linecast(new Vector2(x, 2.5f), new Vector2(x, 3.9f), -1, out _));
        Assert.True(world.Linecast(new Vector2(x, 4.5f), new Vector2(x, 3.5f), -1, out var ledge));
        Assert.Equal(new Vector2(x, 4f), ledge.Point);
        Assert.Equal(Vector2.UnitY, ledge.Normal);
        Assert.True(world.Linecast(new Vector2(x, 1.9f), new Vector2(x, 0.5f), -1, out var floor));
        Assert.Equal(1f, floor.Point.Y, 0.001f);
        Assert.NotSame(plate, floor.Collider);

        // A point query answers the opposite way to a line: it reports the plate's trigger, yet
        // finds nothing at y = 0.5 inside the solid floor.
        Assert.Same(plate, world.OverlapPoint(new Vector2(x, 1.1f), -1));
        Assert.Null(world.OverlapPoint(new Vector2(x, 0.5f), -1));
    }

    private static SceneObject Root(GameTestHost game) => game.Host.Graph.Find(SandboxScene.SCENE_NAME)!;

    /// <summary>
    /// Collects direct children only, in hierarchy order. The plate tests pair this order with
    /// SandboxScene.PlateSpots by index, so the two must agree.
    /// </summary>
    private static List<SceneObject> Children(SceneObject root, string name)
    {
        var found = new List<SceneObject>();
        foreach (var child in root.Transform.Children)
        {
            if (child.Name == name)
                found.Add(child.SceneObject);
        }
        return found;
    }
}

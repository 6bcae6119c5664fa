/*
 * Checks which contact callbacks a physics step raises, for whom and in what order. Each test
 * builds a scene in the arena, steps it, then compares what ContactLog components recorded. Logged
 * hands them one shared list, so line order is callback order across objects. xUnit makes a new
 * instance per test, so arena and log start fresh, and Dispose releases the arena afterwards.
 */
using System.Numerics;
using Shardkeep.Engine.Physics;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Physics;

[Collection(GameHostCollection.Name)]
public sealed class ContactTests : IDisposable
{
    private readonly PhysicsArena arena = new();
    private readonly List<string> log = [];

    public void Dispose() => arena.Dispose();

    private T Logged<T>(T collider, bool fixedUpdate = false) where T : Collider
    {
        collider.SceneObject.AddComponent(new ContactLog { Lines = log, LogFixedUpdate = fixedUpdate });
        return collider;
    }

    /// <summary>
    /// Counts physics steps, not frames, because one arena.Step() is a frame and may run a
    /// different number of them. Returns at once if the target has been reached.
    /// </summary>
    private void StepUntilPhysicsStep(long step)
    {
        while (arena.Physics.StepCount < step)
            arena.Step();
    }

    [Fact]
    public void Triggers_report_enter_then_stay_every_step_then_exit_after_fixed_update()
    {
        // The zone spans x 9..11; the mover (half width 0.25) moves 0.2 per step from x = 7,
        // so it overlaps from step 9 (x = 8.8) to step 21 (x = 11.2).
        Logged(arena.Box("zone", new Vector2(10f, 5f), new Vector2(2f, 2f), trigger: true));
        var mover = Logged(arena.Box("mover", new Vector2(7f, 5f), new Vector2(0.5f, 0.5f), BodyType.Kinematic), fixedUpdate: true);
        mover.AttachedBody!.Velocity = new Vector2(10f, 0f);

        StepUntilPhysicsStep(25);

        var expected = new List<string>();
        for (var step = 1; step <= 25; step++)
        {
            expected.Add($"{step} mover fixed");
            // Edges decide each case: at step 9 the mover's right edge is 8.8 + 0.25 = 9.05, just
            // past 9. At step 21 its left edge is 11.2 - 0.25 = 10.95, still inside 11, and at
            // step 22 it is 11.15, so the exit comes then.
            var what = step switch { 9 => "enter", >= 10 and <= 21 => "stay", 22 => "exit", _ => null };
            if (what is null)
                continue;
            expected.Add($"{step} zone {what} mover");
            expected.Add($"{step} mover {what} zone");
        }
        // Comparing whole lists also pins the order within a step (fixed update, zone, mover) and
        // rules out extra lines.
        Assert.Equal(expected, log);
    }

    [Theory]
    [InlineData("deactivate", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("destroy", false)]
    [InlineData("disable collider", true)]
    [InlineData("stop simulating", true)]
    public void Leaving_the_world_ends_trigger_contacts_with_one_exit(string how, bool leaverStillHears)
    {
        Logged(arena.Box("zone", new Vector2(10f, 5f), new Vector2(2f, 2f), trigger: true));
        var parent = arena.Test.Create("parent");
        var mover = Logged(arena.Box("mover", new Vector2(10f, 5f), Vector2.One, BodyType.Dynamic));
        mover.Transform.SetParent(parent.Transform);
        // Without gravity the mover stays at the zone's centre, so only the change under test can
        // end the contact.
        mover.AttachedBody!.GravityScale = 0f;
        arena.Step(2);
        // Proves the contact was established; otherwise a missing exit later could just mean there
        // was never an enter.
        Assert.Contains(log, line => line.EndsWith("zone stay mover", StringComparison.Ordinal));

        switch (how)
        {
            case "deactivate": mover.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": arena.Test.Graph.Destroy(mover.SceneObject); break;
            case "disable collider": mover.Enabled = false; break;
            default: mover.AttachedBody!.Simulated = false; break;
        }
        // Cleared after the change and before stepping, so the exit has to be delivered by the
        // following steps, not from inside the call that made the change.
        log.Clear();
        arena.Step(4);

        Assert.Single(log, line => line.EndsWith("zone exit mover", StringComparison.Ordinal));
        // The zone hears the exit in all five cases. The mover hears it only when its object stays
        // active, as when just the collider or the body's simulation is switched off.
        Assert.Equal(leaverStillHears ? 1 : 0, log.Count(line => line.EndsWith("mover exit zone", StringComparison.Ordinal)));
        // After the exit nothing more is reported between them.
        var exitAt = log.FindIndex(line => line.Contains("exit", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Skip(exitAt + 1), line => line.Contains("stay", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, null, false)] // two bare colliders are scenery
    [InlineData(BodyType.Static, null, false)]
    [InlineData(BodyType.Static, BodyType.Static, false)]
    [InlineData(BodyType.Dynamic, null, true)]
    [InlineData(BodyType.Kinematic, null, true)]
    [InlineData(null, BodyType.Dynamic, true)]
    [InlineData(BodyType.Dynamic, BodyType.Dynamic, true)] // bodies do not push each other, but triggers still see them
    public void Triggers_need_a_moving_body_on_one_side(BodyType? triggerBody, BodyType? otherBody, bool reported)
    {
        // The trigger spans x 4.5 to 5.5 and the other box 5 to 6, so they overlap by 0.5 from the
        // start and one step is enough to report it.
        Logged(arena.Box("trigger", new Vector2(5f, 5f), Vector2.One, triggerBody, trigger: true));
        arena.Box("other", new Vector2(5.5f, 5f), Vector2.One, otherBody);
        foreach (var name in new[] { "trigger", "other" })
        {
            if (arena.Test.Graph.Find(name)!.GetComponent<Body>() is { } body)
                body.GravityScale = 0f;
        }

        arena.Step();

        // The leading 1 is the step number: the enter must come in the very first physics step.
        Assert.Equal(reported, log.Contains("1 trigger enter other"));
    }

    [Fact]
    public void Collision_enter_comes_once_per_landing_on_both_sides()
    {
        var floor = Logged(arena.Tiles(new string('#', 30)));
        var box = Logged(arena.Box("box", new Vector2(5f, 3f), Vector2.One, BodyType.Dynamic));
        var boxLog = box.GetComponent<ContactLog>()!;
        var floorLog = floor.GetComponent<ContactLog>()!;

        // The floor's top is y = 1 and the box's bottom starts at 2.5. The frames left after
        // landing show that resting contact raises no further enter.
        arena.Step(60);
        Assert.Single(boxLog.Collisions);
        Assert.Single(floorLog.Collisions);
        var landing = boxLog.Collisions[0];
        Assert.Same(floor, landing.Collider);
        Assert.Same(box, landing.OwnCollider);
        // The normal points towards the object whose log holds it: up for the box here, down for
        // the floor below.
        Assert.Equal(Vector2.UnitY, landing.Normal);
        // Falling 1.5 units gives about √(2 × 9.81 × 1.5) = 5.4, so this is the speed going into
        // the landing, not the one left after it.
        Assert.True(landing.RelativeVelocity.Y < -5f);
        Assert.Equal(1f, landing.Point.Y, 3);
        Assert.Equal(-Vector2.UnitY, floorLog.Collisions[0].Normal);
        Assert.Same(box, floorLog.Collisions[0].Collider);
        Assert.True(box.IsTouching(floor));

        box.AttachedBody!.AddImpulse(new Vector2(0f, 4f));
        arena.Step(60);
        // The list still holds the first landing, so 2 means that leaving the floor and coming
        // back added exactly one.
        Assert.Equal(2, boxLog.Collisions.Count);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_layer_matrix_decides_which_layers_meet(bool playerMeetsGround, bool playerMeetsZone)
    {
        var layers = arena.Physics.Layers;
        layers.Define(3, "Player");
        layers.Define(6, "Ground");
        layers.Define(9, "Zone");
        layers.SetCollision("Player", "Ground", playerMeetsGround);
        layers.SetCollision("Player", "Zone", playerMeetsZone);

        // Two rows put the floor's top at y = 2. The zone spans y 3.5 to 4.5 right under the box,
        // so the box has to pass through it on its way down, whatever the matrix says about the
        // ground.
        var floor = arena.Tiles(new string('#', 30), new string('#', 30));
        floor.SceneObject.Layer = layers.IndexOf("Ground");
        var zone = Logged(arena.Box("zone", new Vector2(5f, 4f), new Vector2(3f, 1f), trigger: true));
        zone.SceneObject.Layer = layers.IndexOf("Zone");
        var box = arena.Box("box", new Vector2(5f, 6f), Vector2.One, BodyType.Dynamic);
        box.SceneObject.Layer = layers.IndexOf("Player");

        arena.Step(30);

        // A box held by the floor rests with its centre at 2.5. One that ignores it has dropped
        // over 4 units from y = 6 by now, so its centre is below 2.
        Assert.Equal(playerMeetsGround, box.Transform.Position.Y > 2f);
        Assert.Equal(playerMeetsZone, log.Any(line => line.EndsWith("zone enter box", StringComparison.Ordinal)));
    }

    [Fact]
    public void Layer_names_resolve_to_indices_and_masks()
    {
        var layers = arena.Physics.Layers;
        layers.Define(8, "Player");
        layers.Define(9, "Enemy");

        Assert.Equal(0, layers.IndexOf("Default"));
        Assert.Equal(8, layers.IndexOf("Player"));
        // An unknown name gives -1 here, but GetMask below throws for it, so callers of IndexOf
        // must check the result themselves.
        Assert.Equal(-1, layers.IndexOf("Nobody"));
        Assert.Equal("Enemy", layers.GetName(9));
        Assert.Equal((1 << 8) | (1 << 9), layers.GetMask("Player", "Enemy"));
        Assert.Throws<ArgumentException>(() => layers.GetMask("Nobody"));
        Assert.Throws<ArgumentException>(() => layers.Define(10, "Player"));

        layers.SetCollision(8, 9, false);
        // Set as (8, 9) and asked as (9, 8): the matrix is symmetric. The mask below has every bit
        // but 9 set, so pairs left alone still meet.
        Assert.False(layers.Collides(9, 8));
        Assert.Equal(~(1 << 9), layers.GetCollisionMask(8));
    }

    [Fact]
    public void Steps_allocate_nothing_once_buffers_have_grown()
    {
        arena.Tiles(PhysicsArena.Walled);
        var counters = new List<ContactLog>();
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector2(2f + i * 0.6f, 3f + i % 5);
            var mover = i % 2 == 0
                ? (Collider)arena.Box($"b{i}", at, new Vector2(0.8f, 0.8f), BodyType.Dynamic)
                : arena.Circle($"b{i}", at, 0.4f, BodyType.Dynamic);
            mover.Material = new PhysicsMaterial(0.2f, 0.9f);
            mover.AttachedBody!.Velocity = new Vector2(i % 3 - 1, 4f) * 3f;
            counters.Add(mover.SceneObject.AddComponent(new ContactLog { Quiet = true }));
            var zone = arena.Box($"t{i}", new Vector2(2f + i * 0.65f, 2f + i % 7), Vector2.One, trigger: true);
            counters.Add(zone.SceneObject.AddComponent(new ContactLog { Quiet = true }));
        }
        arena.Step(); // wakes the counters
        // Warms up by calling the physics step directly, so buffers reach their working size and
        // the measured loop leaves out the rest of a frame.
        for (var i = 0; i < 300; i++)
            arena.Physics.Step();

        // Summed before counting starts, since LINQ may allocate; for the same reason the
        // allocation is read before the next Sum.
        var calls = counters.Sum(c => c.Calls);
        var before = AllocationCount.Start();
        for (var i = 0; i < 100; i++)
            arena.Physics.Step();
        var allocated = AllocationCount.Since(before);

        // Guards against an empty result: a scene that had gone silent would allocate nothing too.
        // More than one callback per step on average is required.
        Assert.True(counters.Sum(c => c.Calls) > calls + 100, "the scene should keep reporting contacts");
        Assert.Equal(0, allocated);
    }
}

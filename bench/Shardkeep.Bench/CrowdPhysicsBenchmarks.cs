using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Engine.Time;

namespace Shardkeep.Bench;

/// <summary>
/// One physics step of a crowded room the size of a level's screen (30 × 17 units): the tile room with
/// walls, floor, ceiling and platforms, a few static boxes and ramps of crates, two kinematic lifts,
/// a hundred trigger zones that hear every contact, and thousands of dynamic boxes and balls of the
/// game's sizes (a quarter unit to one unit) bouncing for ever. Shows how a step grows with the bodies.
/// </summary>
[MemoryDiagnoser]
public class CrowdPhysicsBenchmarks
{
    private GameHost host = null!;
    private PhysicsWorld physics = null!;
    private readonly List<Body> lifts = [];
    private int lift;

    [Params(5000, 20000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = BenchRoom.StartHost(seed: 3);
        physics = host.Physics;
        var random = host.Random;
        BenchRoom.AddTiles(host, "room", BenchRoom.Arena);

        // Static boxes: crates on the floor and ledges in the air.
        for (var i = 0; i < 24; i++)
        {
            var crate = new SceneObject("crate");
            crate.Transform.Position = new Vector2(2f + i * 1.1f, i % 2 == 0 ? 1.5f : 6.5f + (i % 5));
            crate.AddComponent(new BoxCollider { Size = new Vector2(1f, 1f), Material = new PhysicsMaterial(0f, 1f) });
            host.Graph.Add(crate);
        }

        for (var i = 0; i < 2; i++)
        {
            var platform = new SceneObject("lift");
            platform.Transform.Position = new Vector2(8f + i * 14f, 8f);
            lifts.Add(platform.AddComponent(new Body { Type = BodyType.Kinematic }));
            platform.AddComponent(new BoxCollider { Size = new Vector2(3f, 0.5f), Material = new PhysicsMaterial(0f, 1f) });
            host.Graph.Add(platform);
        }

        for (var i = 0; i < 100; i++)
        {
            var zone = new SceneObject("zone");
            zone.Transform.Position = new Vector2(random.Range(1.5f, 28.5f), random.Range(1.5f, 15.5f));
            zone.AddComponent(new BoxCollider { Size = new Vector2(0.8f, 0.8f), IsTrigger = true });
            zone.AddComponent<TriggerCounter>();
            host.Graph.Add(zone);
        }

        for (var i = 0; i < Bodies; i++)
        {
            var obj = new SceneObject("mover");
            obj.Transform.Position = new Vector2(random.Range(2f, 28f), random.Range(1.5f, 2.5f) + (i % 6) * 2.4f);
            var body = obj.AddComponent(new Body { Velocity = new Vector2(random.Range(-8f, 8f), random.Range(-4f, 8f)) });
            var size = random.Range(0.25f, 1f);
            Collider collider = i % 2 == 0
                ? obj.AddComponent(new BoxCollider { Size = new Vector2(size, size) })
                : obj.AddComponent(new CircleCollider { Radius = size * 0.5f });
            collider.Material = new PhysicsMaterial(0f, 1f);
            body.AngularVelocity = random.Range(-180f, 180f);
            host.Graph.Add(obj);
        }

        // Past the start-up: behaviours started, buffers grown, bodies spread over the room.
        host.RunFrame();
        for (var i = 0; i < 300; i++)
            OneStep();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneStep()
    {
        // The lifts go up and down two units every two seconds.
        lift++;
        var rise = (lift / 50) % 2 == 0 ? 2f : -2f;
        foreach (var body in lifts)
            body.Velocity = new Vector2(0f, rise);
        physics.Step();
    }

    /// <summary>
    /// A frame's worth of queries between steps, as enemies and particles ask them: 100 short rays
    /// and 100 small overlap boxes over the room.
    /// </summary>
    [Benchmark]
    public int Queries()
    {
        var found = 0;
        for (var i = 0; i < 100; i++)
        {
            var at = new Vector2(1.5f + i * 0.27f, 1.5f + i % 14);
            if (physics.Raycast(at, new Vector2(1f, -1f), 2f).Hit)
                found++;
            if (physics.OverlapBox(at, new Vector2(0.5f, 0.5f)) is not null)
                found++;
        }
        return found;
    }

    private sealed class TriggerCounter : Behaviour
    {
        public int Calls;

        protected override void OnTriggerEnter(Collider other) => Calls++;
        protected override void OnTriggerStay(Collider other) => Calls++;
        protected override void OnTriggerExit(Collider other) => Calls++;
    }
}

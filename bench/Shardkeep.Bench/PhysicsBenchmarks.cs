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
/// One physics step of a busy arena: the 30 × 17 tile room (walls, floor, ceiling, solid and one-way
/// platforms), 200 dynamic boxes and balls that bounce forever (frictionless, perfectly bouncy), and 200 trigger zones whose behaviours hear
/// every enter, stay and exit. Measured after a warm-up, when every buffer has grown.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private GameHost host = null!;
    private PhysicsWorld physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchRoom.StartHost(seed: 1);
        physics = host.Physics;
        var random = host.Random;
        BenchRoom.AddTiles(host, "arena", BenchRoom.Arena);

        for (var i = 0; i < 200; i++)
        {
            var obj = new SceneObject("mover");
            obj.Transform.Position = new Vector2(random.Range(2f, 28f), random.Range(1.5f, 2.5f) + (i % 6) * 2.4f);
            var body = obj.AddComponent(new Body { Velocity = new Vector2(random.Range(-8f, 8f), random.Range(-4f, 8f)) });
            Collider collider = i % 2 == 0
                ? obj.AddComponent(new BoxCollider { Size = new Vector2(0.5f, 0.5f) })
                : obj.AddComponent(new CircleCollider { Radius = 0.25f });
            collider.Material = new PhysicsMaterial(0f, 1f);
            body.AngularVelocity = random.Range(-180f, 180f);
            host.Graph.Add(obj);
        }

        for (var i = 0; i < 200; i++)
        {
            var obj = new SceneObject("zone");
            obj.Transform.Position = new Vector2(random.Range(1.5f, 28.5f), random.Range(1.5f, 15.5f));
            obj.AddComponent(new BoxCollider { Size = new Vector2(0.8f, 0.8f), IsTrigger = true });
            obj.AddComponent<TriggerCounter>();
            host.Graph.Add(obj);
        }

        // Past the start-up: behaviours started, buffers grown, bodies spread out and bouncing.
        host.RunFrame();
        for (var i = 0; i < 2000; i++)
            physics.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneStep() => physics.Step();

    private sealed class TriggerCounter : Behaviour
    {
        public int Calls;

        protected override void OnTriggerEnter(Collider other) => Calls++;
        protected override void OnTriggerStay(Collider other) => Calls++;
        protected override void OnTriggerExit(Collider other) => Calls++;
    }
}

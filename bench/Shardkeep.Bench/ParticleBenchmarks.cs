using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Time;

namespace Shardkeep.Bench;

/// <summary>
/// One headless frame (update and software drawing) with a fountain held at its limit of live
/// particles, as 1-pixel squares or 3 × 3 sprites; 0 particles is the cost of the frame itself.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private GameHost host = null!;

    [Params(0, 2000)]
    public int Particles { get; set; }

    [Params(false, true)]
    public bool Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new HeadlessPlatform(), new HostOptions { Clock = new FixedStepClock(), Seed = 1 });
        host.Log.Sink = null;
        host.Scenes.Register("Bench", _ => { });
        host.Start("Bench");

        var white = new Rgba32(255, 255, 255, 255);
        var texture = host.Rendering.Device.CreateTexture(3, 3, [white, white, white, white, white, white, white, white, white]);
        var system = new ParticleSystem(Math.Max(Particles, 1))
        {
            // More than the limit can hold, so the count stays at the limit as particles die and are replaced.
            EmissionRate = Particles * 1.25f,
            StartLifetime = new FloatRange(0.8f, 1.2f),
            StartSpeed = new FloatRange(1f, 4f),
            StartColor = new ColorRange(Color.FromHex("feae34"), Color.FromHex("e43b44")),
            GravityModifier = 0.3f,
            ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0.2f)),
            SizeOverLifetime = new ParticleCurve(1f, 2f),
            Sprite = Sprites ? new Sprite("spark", texture, new RectInt(0, 0, 3, 3), new Vector2(1, 1)) : null,
        };
        system.Shape.Type = ParticleShapeType.Circle;
        system.Shape.Radius = 5f;
        host.Graph.Create("fountain", new Vector2(15f, 8f)).AddComponent(system);
        for (var i = 0; i < 60; i++)
            host.RunFrame();
        if (system.ParticleCount < Particles * 0.95f)
            throw new InvalidOperationException($"the fountain holds {system.ParticleCount} particles, not {Particles}");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void UpdateAndDraw() => host.RunFrame();
}

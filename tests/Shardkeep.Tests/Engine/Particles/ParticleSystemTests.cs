/*
 * Runs particle systems in a headless host and checks emission, bursts, collisions, triggers,
 * simulation space, drawing and allocation. Each test gets a quiet system from Spawn, changes the
 * settings it needs, then steps the host and looks at the particles, the events or the captured
 * frame. Floor and Zone answer the system's world queries with plain geometry and hand back a
 * Marker as the collider. A step is 1/30 s, and the expected counts and positions rest on that.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Particles;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own host. Pixels are
    /// on because some tests read the drawn frame back.
    /// </summary>
    private readonly TestHost test = new(drawPixels: true);

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Has no behaviour of its own; it gives the tests a component whose identity can be checked in
    /// the events.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    /// <summary>Solid ground below y = 0.</summary>
    private sealed class Floor(Component collider) : IParticleCollisionWorld
    {
        /// <summary>
        /// Reports only a downward crossing, from at or above 0 to below it, so a particle leaving
        /// the ground is not hit again. The layer mask is ignored.
        /// </summary>
        public bool Linecast(Vector2 from, Vector2 to, int layerMask, out ParticleWorldHit hit)
        {
            hit = default;
            if (from.Y < 0f || to.Y >= 0f)
                return false;
            // The share of the path above ground. From y 0.3 to -0.1 it is 0.3 / 0.4 = 0.75. The
            // check above ensures that the divisor is positive.
            var t = from.Y / (from.Y - to.Y);
            hit = new ParticleWorldHit(Vector2.Lerp(from, to, t), Vector2.UnitY, collider);
            return true;
        }
    }

    private sealed class Zone(Rect area, Component collider) : IParticleTriggerSource
    {
        /// <summary>
        /// Ignores the layer mask; null means the point is outside.
        /// </summary>
        public Component? OverlapPoint(Vector2 point, int layerMask) => area.Contains(point) ? collider : null;
    }

    /// <summary>A system that lives long and emits nothing unless told, at a point, not playing.</summary>
    private ParticleSystem Spawn(Action<ParticleSystem>? setup = null, Vector2 position = default)
    {
        var obj = new SceneObject("fx");
        obj.Transform.LocalPosition = position;
        // The limit is 500 particles. The lifetime of 100 s outlasts these tests, so unless a case
        // shortens it, particles vanish only through what is being tested.
        var system = new ParticleSystem(500) { PlayOnAwake = false, StartLifetime = 100f, StartSpeed = 0f, EmissionRate = 0f };
        system.Shape.Angle = 0f;
        // Runs after the quiet defaults, so it can override them, and before the system joins the
        // object and the graph.
        setup?.Invoke(system);
        obj.AddComponent(system);
        test.Graph.Add(obj);
        return system;
    }

    /// <summary>
    /// At 30 frames a second, 120 frames are 4 s, and 7.5 × 4 = 30. None dies in that time, so the
    /// live count equals the number emitted.
    /// </summary>
    [Theory]
    [InlineData(10f, 60, 20)]
    [InlineData(30f, 30, 30)]
    [InlineData(7.5f, 120, 30)]
    public void A_steady_rate_emits_rate_times_seconds(float rate, int frames, int expected)
    {
        var system = Spawn(s => s.EmissionRate = rate);
        system.Play();
        test.Step(frames);
        Assert.Equal(expected, system.ParticleCount);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 20)]
    public void A_paused_game_holds_the_emission_unless_the_system_runs_on_real_time(bool unscaled, int expected)
    {
        var system = Spawn(s =>
        {
            s.EmissionRate = 10f;
            s.UseUnscaledTime = unscaled;
        });
        // Scaled time stands still from here on; on real time, 60 frames are 2 s and 10 per second
        // give 20.
        test.Host.Time.TimeScale = 0f;
        system.Play();
        test.Step(60);
        Assert.Equal(expected, system.ParticleCount);
    }

    [Theory]
    [InlineData(true, 45, true)]
    [InlineData(false, 15, false)]
    public void Bursts_fire_their_cycles_in_every_pass_and_a_pass_that_does_not_loop_ends_emission(bool looping, int expected, bool playing)
    {
        var system = Spawn(s =>
        {
            s.Duration = 1f;
            s.Looping = looping;
            // Five particles at 0.25, 0.35 and 0.45 s of a pass make 15 per pass. The 75 frames
            // are 2.5 s, enough for the bursts of three looping passes, or 45. Without looping,
            // playing ends after 1 s though the 15 particles live on.
            s.Bursts.Add(new ParticleBurst(0.25f, 5, 5, Cycles: 3, Interval: 0.1f));
        });
        system.Play();
        test.Step(75);
        Assert.Equal(expected, system.ParticleCount);
        Assert.Equal(playing, system.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_while_live_particles_finish_and_clear_emit_and_the_limit_behave()
    {
        var system = Spawn(s =>
        {
            s.EmissionRate = 30f;
            s.StartLifetime = 0.5f;
        });
        system.Play();
        test.Step(10);
        var live = system.ParticleCount;
        // Ten frames are a third of a second, so 30 per second comes to 10, or 9 if rounding holds
        // the last one back.
        Assert.InRange(live, 9, 10);

        system.Stop();
        // The oldest particle is now about 0.43 s into its 0.5 s, so some must still be alive, but
        // no new ones may appear.
        test.Step(3);
        Assert.True(system.IsAlive());
        Assert.InRange(system.ParticleCount, 1, live);
        // Another half second outlasts even the youngest particle.
        test.Step(15);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive());

        // Emitting by hand works after Stop, and what goes beyond the limit of 500 is dropped.
        system.Emit(600);
        Assert.Equal(500, system.ParticleCount);
        system.Clear();
        Assert.Equal(0, system.ParticleCount);
        system.Play();
        system.Emit(3);
        system.Stop(clear: true);
        Assert.False(system.IsAlive());
    }

    [Theory]
    [InlineData(0.5f, 0.2f, 0f, 0f, true)]
    [InlineData(1f, 0f, 1f, 0f, false)] // loses all its lifetime
    [InlineData(1f, 0f, 0f, 100f, false)] // slower than the kill speed
    public void Falling_particles_hit_the_world_with_events_at_the_point_of_impact_and_bounce(float bounce, float dampen, float lifetimeLoss, float minKillSpeed, bool survive)
    {
        var ground = test.Create("ground").AddComponent<Marker>();
        var system = Spawn(s =>
        {
            s.GravityModifier = 1f;
            s.Collision.World = new Floor(ground);
            s.Collision.Bounce = bounce;
            s.Collision.Dampen = dampen;
            s.Collision.LifetimeLoss = lifetimeLoss;
            s.Collision.MinKillSpeed = minKillSpeed;
        });
        var hits = new List<ParticleCollisionEvent>();
        system.Collided += (_, e) => hits.Add(e);
        // Three particles 2 units up, drifting sideways at different speeds: they land together.
        system.SetParticles([Drifting(-1f, -1f), Drifting(0f, 0.5f), Drifting(1f, 2f)]);

        // Stops at the frame of impact, so the velocities read below come straight from the
        // bounce, before gravity has worked on them for another frame. The limit of 30 frames ends
        // the loop if nothing ever lands.
        for (var i = 0; i < 30 && hits.Count == 0; i++)
            test.Step();

        Assert.Equal(3, hits.Count);
        Assert.All(hits, hit =>
        {
            Assert.Equal(0f, hit.Point.Y, 4);
            // Within the one second allowed, the drifts reach at most from -1 - 1 = -2 to 1 + 2 =
            // 3.
            Assert.InRange(hit.Point.X, -2f, 3f);
            Assert.Equal(Vector2.UnitY, hit.Normal);
            Assert.True(hit.Velocity.Y < -5f, "arrives falling about 6 units/s");
            Assert.Same(ground, hit.Collider);
        });
        if (!survive)
        {
            // Both killing cases get here after reporting all three hits: the events come even for
            // particles that do not survive.
            Assert.Equal(0, system.ParticleCount);
            return;
        }
        var after = new Particle[3];
        Assert.Equal(3, system.GetParticles(after));
        foreach (var p in after)
        {
            // Pairs a particle with its hit by x alone, which works because the bounce leaves it
            // right above the point of impact and the three points are far apart.
            var hit = hits.Single(h => MathF.Abs(h.Point.X - p.Position.X) < 1e-4f);
            Assert.Equal(system.Collision.Radius, p.Position.Y, 5);
            // With bounce 0.5 and dampen 0.2, falling at 6 becomes rising at 6 × 0.5 × 0.8 = 2.4.
            // Sideways speed is only dampened, so 2 becomes 1.6.
            Assert.Equal(-hit.Velocity.Y * bounce * (1f - dampen), p.Velocity.Y, 4);
            Assert.Equal(hit.Velocity.X * (1f - dampen), p.Velocity.X, 4);
        }
    }

    private static Particle Drifting(float x, float speed) =>
        new() { Position = new Vector2(x, 2f), Velocity = new Vector2(speed, 0f), Lifetime = 100f, Size = 1f, Color = Color.White };

    /// <summary>
    /// Of the 20 frames in the zone the first reports Enter and the other 19 Inside, so four
    /// particles give 4 × 19 = 76. Kill still reports the entry but removes the particle, so
    /// nothing follows; Ignore reports nothing and lets it live.
    /// </summary>
    [Theory]
    [InlineData(ParticleTriggerAction.Callback, ParticleTriggerAction.Callback, ParticleTriggerAction.Callback, 4, 76, 4, 4)]
    [InlineData(ParticleTriggerAction.Kill, ParticleTriggerAction.Callback, ParticleTriggerAction.Callback, 4, 0, 0, 0)]
    [InlineData(ParticleTriggerAction.Callback, ParticleTriggerAction.Ignore, ParticleTriggerAction.Ignore, 4, 0, 0, 4)]
    public void Particles_crossing_a_trigger_report_enter_inside_and_exit_as_asked(
        ParticleTriggerAction enter, ParticleTriggerAction inside, ParticleTriggerAction exit, int enters, int insides, int exits, int survivors)
    {
        // Flying right at 0.1 units a frame through x 2.05..4.05: in it for frames 21 to 40.
        var zone = test.Create("zone").AddComponent<Marker>();
        var system = Spawn(s =>
        {
            s.StartSpeed = 3f;
            // Turns the emission to the right; at 3 units per second that is 0.1 per frame.
            s.Shape.Rotation = -90f;
            s.Trigger.Source = new Zone(new Rect(2.05f, -10f, 2f, 20f), zone);
            s.Trigger.Enter = enter;
            s.Trigger.Inside = inside;
            s.Trigger.Exit = exit;
        });
        var events = new List<ParticleTriggerEvent>();
        system.Triggered += (_, e) => events.Add(e);
        // Emit alone is enough: the particles fly although Play is not called.
        system.Emit(4);

        test.Step(60);

        Assert.Equal(enters, events.Count(e => e.Type == ParticleTriggerEventType.Enter));
        Assert.Equal(insides, events.Count(e => e.Type == ParticleTriggerEventType.Inside));
        Assert.Equal(exits, events.Count(e => e.Type == ParticleTriggerEventType.Exit));
        Assert.All(events, e => Assert.Same(zone, e.Collider));
        // Entry is noticed at the first position past the edge, so at most one step of 0.1 beyond
        // 2.05.
        Assert.All(events.Where(e => e.Type == ParticleTriggerEventType.Enter), e => Assert.InRange(e.Position.X, 2.05f, 2.15f));
        Assert.Equal(survivors, system.ParticleCount);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(550, 554)] // past the 500 the system had room for when it got its triggers
    public void Triggers_given_while_particles_fly_meet_those_and_later_ones(int emittedAfter, int enters)
    {
        var zone = test.Create("zone").AddComponent<Marker>();
        var system = Spawn(s =>
        {
            s.StartSpeed = 3f;
            s.Shape.Rotation = -90f;
        });
        system.Emit(4);
        // The first four are at x 0.5 by now, still short of the zone, when the system gets its
        // triggers.
        test.Step(5);
        system.Trigger.Source = new Zone(new Rect(2.05f, -10f, 2f, 20f), zone);
        system.Trigger.Exit = ParticleTriggerAction.Callback;
        if (emittedAfter > 0)
        {
            // The limit has to be raised first, or Emit would stop at 500 in all. With 554 alive,
            // inside and outside must be tracked for more particles than there was room for when
            // the triggers were set.
            system.MaxParticles = 600;
            system.Emit(emittedAfter);
        }
        var events = new List<ParticleTriggerEvent>();
        system.Triggered += (_, e) => events.Add(e);

        // Sixty frames carry even the later particles to x 6, past the zone's right edge at 4.05.
        test.Step(60);

        Assert.Equal(enters, events.Count(e => e.Type == ParticleTriggerEventType.Enter));
        Assert.Equal(enters, events.Count(e => e.Type == ParticleTriggerEventType.Exit));
    }

    [Fact]
    public void Simulating_ahead_and_writing_particles_feed_the_same_simulation()
    {
        var system = Spawn(s => s.EmissionRate = 20f);
        // Runs a whole second at once, without stepping the host: 20 per second gives 20
        // particles, the oldest nearly 1 s old, and leaves the system playing.
        system.Simulate(1f);
        var read = new Particle[50];
        Assert.Equal(20, system.GetParticles(read));
        Assert.InRange(read.Max(p => p.Age), 0.9f, 1f);
        Assert.True(system.IsPlaying);

        // Stopped first, so emission adds nothing to the single particle that replaces the twenty.
        system.Stop();
        system.SetParticles([new Particle { Position = new Vector2(1f, 1f), Velocity = new Vector2(3f, 0f), Lifetime = 5f, Size = 1f, Color = Color.White }]);
        test.Step(3);
        Assert.Equal(1, system.GetParticles(read));
        // 1 + 3 × 0.1 s = 1.3, and the age is the same 0.1 s.
        Assert.Equal(1.3f, read[0].Position.X, 4);
        Assert.Equal(0.1f, read[0].Age, 4);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 16)]
    [InlineData(ParticleSimulationSpace.Local, 32)]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_follow_it(ParticleSimulationSpace space, int pixelX)
    {
        var system = Spawn(s =>
        {
            s.SimulationSpace = space;
            s.StartColor = Color.FromHex("e43b44");
        }, new Vector2(1f, 1f));
        // Emitted before the move, so the particle starts at (1, 1) in both cases; only the space
        // decides whether it shifts along.
        system.Emit(1);
        system.Transform.Position = new Vector2(2f, 1f);
        test.Step();

        // World (1, 1) is pixel (16, 254) with the default camera; (2, 1) is 16 px to the right.
        var frame = test.Host.Platform.Graphics.CaptureFrame();
        Assert.Equal(new Rgba32(228, 59, 68, 255), frame[254 * 480 + pixelX]);
        // 48 - pixelX is the other candidate, 32 for 16 and 16 for 32. It must be background, so
        // the particle is not drawn in both places.
        Assert.Equal(new Rgba32(0, 0, 0, 255), frame[254 * 480 + 48 - pixelX]);
    }

    [Fact]
    public void Colour_and_size_over_life_scale_the_start_values_when_drawn()
    {
        var blue = Color.FromHex("0099db");
        var system = Spawn(s =>
        {
            // Flat on both sides of a short change between 0.4 and 0.45. The particle is at 0.5 of
            // its life and the step moves it on only slightly, so the result does not hang on its
            // exact age.
            s.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.4f, Color.White), (0.45f, blue), (1f, blue));
            s.SizeOverLifetime = new ParticleCurve((0f, 1f), (0.4f, 1f), (0.45f, 3f), (1f, 3f));
        });
        system.SetParticles([new Particle { Position = new Vector2(1f, 1f), Age = 1f, Lifetime = 2f, Size = 1f, Color = Color.White }]);
        test.Step();

        // Half way through its life: a 3 × 3 blue square about pixel (16, 254).
        var frame = test.Host.Platform.Graphics.CaptureFrame();
        // The area checked is one pixel wider than the square on every side, so a square that is
        // too large or out of place fails too.
        for (var y = 252; y <= 256; y++)
        {
            for (var x = 14; x <= 18; x++)
            {
                var inside = x is >= 15 and <= 17 && y is >= 253 and <= 255;
                Assert.Equal(inside, frame[y * 480 + x] == blue.ToRgba32());
            }
        }
    }

    [Fact]
    public void Playing_with_collisions_triggers_and_sprites_allocates_nothing_per_frame()
    {
        var ground = test.Create("ground").AddComponent<Marker>();
        var texture = test.Host.Rendering.Device.CreateTexture(2, 2, [.. Enumerable.Repeat(new Rgba32(255, 255, 255, 255), 4)]);
        var hits = 0;
        var system = Spawn(s =>
        {
            // Random rates, lifetimes and speeds keep particles being born and dying throughout
            // the measured frames.
            s.EmissionRate = new FloatRange(200f, 400f);
            s.StartLifetime = new FloatRange(0.5f, 1.5f);
            s.StartSpeed = new FloatRange(1f, 4f);
            s.GravityModifier = 1f;
            s.Shape.Type = ParticleShapeType.Circle;
            s.Shape.Radius = 1f;
            s.Sprite = new Shardkeep.Engine.Drawing.Sprite("dot", texture, new RectInt(0, 0, 2, 2), Vector2.One);
            s.ColorOverLifetime = new ColorGradient(Color.White, Color.Clear);
            s.SizeOverLifetime = new ParticleCurve(1f, 2f);
            s.Collision.World = new Floor(ground);
            s.Collision.Bounce = 0.5f;
            s.Trigger.Source = new Zone(new Rect(-1f, 0f, 2f, 1f), ground);
            s.Trigger.Inside = ParticleTriggerAction.Callback;
            s.Trigger.Exit = ParticleTriggerAction.Kill;
        }, new Vector2(10f, 3f));
        // The handlers only raise a captured counter, so they add no allocation of their own to
        // the measurement.
        system.Collided += (_, _) => hits++;
        system.Triggered += (_, _) => hits++;
        system.Play();
        // Two seconds exceed the longest lifetime of 1.5 s, so the population has levelled off and
        // buffers have had time to grow before counting starts.
        test.Step(60);

        var before = AllocationCount.Start();
        test.Step(120);
        Assert.Equal(0, AllocationCount.Since(before));
        // Makes sure the zero was measured on a busy system, with over a hundred live particles
        // and at least one event, and not on an idle one.
        Assert.True(system.ParticleCount > 100 && hits > 0);
    }
}

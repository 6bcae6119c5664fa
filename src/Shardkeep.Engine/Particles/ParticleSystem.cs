using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Particles;

/// <summary>
/// CPU particles drawn as sprites or 1-pixel squares. Storage is fixed at <see cref="MaxParticles"/>
/// and nothing is allocated while playing: emission past the limit is dropped, dead particles are
/// swapped out, and collision and trigger events are gathered in fixed buffers, then raised after
/// the step. Each frame (Update phase, scaled time) the live particles age, fall and move, meeting
/// the world and triggers; then, while playing, the rate and the bursts emit. Play starts a pass of
/// <see cref="Duration"/> seconds, repeated while <see cref="Looping"/>; Stop ends emission and
/// lets the live particles finish.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public const int DefaultMaxParticles = 1000;
    public static readonly Vector2 Gravity = new(0f, -9.81f);

    private Particle[] particles;
    // Made only once the system meets the world or triggers: most never do, and a level holds a
    // couple of thousand systems (the weapons' trails, the effects in the pools).
    private Component?[] insideTrigger = [];
    private ParticleCollisionEvent[] collisionEvents = [];
    private ParticleTriggerEvent[] triggerEvents = [];
    private int count;
    private int collisionCount;
    private int triggerCount;
    private float time;
    private float duration = 5f;
    private double emissionCarry;
    private float currentRate;
    private float rateTimer;
    private GameRandom? ownRandom;

    public ParticleSystem()
        : this(DefaultMaxParticles)
    {
    }

    public ParticleSystem(int maxParticles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxParticles, 1);
        particles = new Particle[maxParticles];
        Collision = new ParticleCollision(MakeCollisionRoom);
        Trigger = new ParticleTrigger(MakeTriggerRoom);
    }

    /// <summary>Raised after each step for every particle that hit the world in it.</summary>
    public event Action<ParticleSystem, ParticleCollisionEvent>? Collided;

    /// <summary>Raised after each step for the trigger contacts the <see cref="Trigger"/> actions report.</summary>
    public event Action<ParticleSystem, ParticleTriggerEvent>? Triggered;

    /// <summary>How many particles can live at once. Changing it (not while playing, ideally) keeps the oldest that fit.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == particles.Length)
                return;
            Array.Resize(ref particles, value);
            count = Math.Min(count, value);
            if (collisionEvents.Length != 0)
                collisionEvents = new ParticleCollisionEvent[value];
            if (insideTrigger.Length != 0)
            {
                Array.Resize(ref insideTrigger, value);
                triggerEvents = new ParticleTriggerEvent[value * 2];
            }
        }
    }

    public int ParticleCount => count;

    /// <summary>Emitting: between Play and Stop, or the end of a pass that does not loop.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current pass.</summary>
    public float Time => time;

    public float Duration
    {
        get => duration;
        set => duration = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a duration is more than 0 seconds");
    }

    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 2f;
    public FloatRange StartSize { get; set; } = 1f;
    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the world's gravity (0, −9.81).</summary>
    public float GravityModifier { get; set; }

    public float SimulationSpeed { get; set; } = 1f;

    /// <summary>Steps on real time, so it moves on while the game's time scale stands at 0.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Choose before emitting; live particles are not converted.</summary>
    public ParticleSimulationSpace SimulationSpace { get; set; }

    /// <summary>Particles per second while playing, drawn afresh within the range at Play and every second after.</summary>
    public FloatRange EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];
    public ParticleShape Shape { get; } = new();

    /// <summary>Multiplies each particle's start colour over its life; null leaves it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies each particle's start size over its life; null leaves it.</summary>
    public ParticleCurve? SizeOverLifetime { get; set; }

    public ParticleCollision Collision { get; }
    public ParticleTrigger Trigger { get; }

    /// <summary>Draws every particle's sprite mirrored (for after-images of something that turned round).</summary>
    public bool FlipX { get; set; }

    /// <summary>Drawn at each particle (about its pivot, scaled by size); null draws squares of size pixels.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Starts emitting from the start of a pass; does nothing while already playing.</summary>
    public void Play()
    {
        if (IsPlaying)
            return;
        IsPlaying = true;
        time = 0f;
        emissionCarry = 0;
        currentRate = EmissionRate.Pick(Random);
        rateTimer = 1f;
    }

    /// <summary>Ends emission; the live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear()
    {
        count = 0;
        Array.Clear(insideTrigger);
    }

    /// <summary>True while emitting or while any particle lives.</summary>
    public bool IsAlive() => IsPlaying || count > 0;

    /// <summary>Emits particles at once from the shape, playing or not (as many as fit).</summary>
    public void Emit(int particleCount)
    {
        if (particleCount <= 0)
            return;
        var random = Random;
        var toWorld = LocalToWorld();
        for (var i = 0; i < particleCount && count < particles.Length; i++)
            Spawn(random, toWorld);
    }

    /// <summary>
    /// Runs the system ahead by <paramref name="seconds"/> in frame-sized steps, events included; with
    /// <paramref name="restart"/> it first clears and plays from the start.
    /// </summary>
    public void Simulate(float seconds, bool restart = true)
    {
        if (restart)
        {
            Clear();
            IsPlaying = false;
            Play();
        }
        if (!(seconds > 0f) || !float.IsFinite(seconds))
            return;
        // Equal steps of at most a frame, so the steps add up to the time asked for.
        var steps = (int)MathF.Ceiling(seconds * 30f - 1e-3f);
        var dt = seconds / Math.Max(steps, 1);
        for (var i = 0; i < steps; i++)
            Advance(dt);
    }

    /// <summary>Copies the live particles into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        var n = Math.Min(count, destination.Length);
        particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>Replaces the live particles with <paramref name="source"/> (as many as fit).</summary>
    public void SetParticles(ReadOnlySpan<Particle> source)
    {
        count = Math.Min(source.Length, particles.Length);
        source[..count].CopyTo(particles);
        Array.Clear(insideTrigger);
    }

    internal override void OnAttachedToGraph()
    {
        base.OnAttachedToGraph();
        SceneObject.AddComponent(new ParticleSystemDriver { System = this });
    }

    private GameRandom Random => Host?.Random.Stream(GameRandom.PARTICLES_STREAM) ?? (ownRandom ??= new GameRandom(0));

    /// <summary>One step of <paramref name="deltaTime"/> scaled seconds (before <see cref="SimulationSpeed"/>).</summary>
    internal void Advance(float deltaTime)
    {
        var dt = deltaTime * SimulationSpeed;
        if (dt <= 0f || !float.IsFinite(dt))
            return;
        var random = Random;
        var toWorld = LocalToWorld();
        collisionCount = 0;
        triggerCount = 0;
        UpdateParticles(dt, toWorld);
        if (IsPlaying)
            EmitOverTime(dt, random, toWorld);
        RaiseEvents();
    }

    private void UpdateParticles(float dt, Matrix3x2 toWorld)
    {
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var toLocal = Matrix3x2.Identity;
        if (local && !Matrix3x2.Invert(toWorld, out toLocal))
            return;
        var gravity = Gravity * (GravityModifier * dt);
        if (local)
            gravity = Vector2.TransformNormal(gravity, toLocal);
        var world = Collision.World;
        var triggers = Trigger.Source;

        // Backwards, so that the particle swapped into a dead one's place has already moved.
        for (var i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                RemoveAt(i);
                continue;
            }
            p.Velocity += gravity;
            var next = p.Position + p.Velocity * dt;
            if (world is null)
            {
                p.Position = next;
            }
            else if (Collide(world, ref p, next, local, toWorld, toLocal))
            {
                RemoveAt(i);
                continue;
            }
            if (triggers is not null && Touch(triggers, i, local ? Vector2.Transform(p.Position, toWorld) : p.Position))
                RemoveAt(i);
        }
    }

    /// <summary>Moves the particle to <paramref name="next"/> or to the surface in the way; true when the hit kills it.</summary>
    private bool Collide(IParticleCollisionWorld world, ref Particle p, Vector2 next, bool local, Matrix3x2 toWorld, Matrix3x2 toLocal)
    {
        var from = local ? Vector2.Transform(p.Position, toWorld) : p.Position;
        var to = local ? Vector2.Transform(next, toWorld) : next;
        if (from == to || !world.Linecast(from, to, Collision.LayerMask, out var hit))
        {
            p.Position = next;
            return false;
        }

        var velocity = local ? Vector2.TransformNormal(p.Velocity, toWorld) : p.Velocity;
        if (collisionCount < collisionEvents.Length)
            collisionEvents[collisionCount++] = new ParticleCollisionEvent(hit.Point, hit.Normal, velocity, hit.Collider);
        var into = Vector2.Dot(velocity, hit.Normal) * hit.Normal;
        velocity = (velocity - into - into * Collision.Bounce) * (1f - Collision.Dampen);
        var rest = hit.Point + hit.Normal * Collision.Radius;
        p.Position = local ? Vector2.Transform(rest, toLocal) : rest;
        p.Velocity = local ? Vector2.TransformNormal(velocity, toLocal) : velocity;
        p.Age += p.Lifetime * Collision.LifetimeLoss;
        return p.Age >= p.Lifetime || velocity.Length() < Collision.MinKillSpeed;
    }

    /// <summary>Compares the trigger under the particle with the one it was in; true when an action kills it.</summary>
    private bool Touch(IParticleTriggerSource source, int index, Vector2 position)
    {
        var now = source.OverlapPoint(position, Trigger.LayerMask);
        var before = insideTrigger[index];
        insideTrigger[index] = now;
        var kill = false;
        if (now != before)
        {
            if (before is not null)
                kill |= Report(Trigger.Exit, ParticleTriggerEventType.Exit, position, before);
            if (now is not null)
                kill |= Report(Trigger.Enter, ParticleTriggerEventType.Enter, position, now);
        }
        else if (now is not null)
        {
            kill |= Report(Trigger.Inside, ParticleTriggerEventType.Inside, position, now);
        }
        return kill;
    }

    private bool Report(ParticleTriggerAction action, ParticleTriggerEventType type, Vector2 position, Component collider)
    {
        if (action == ParticleTriggerAction.Ignore)
            return false;
        if (triggerCount < triggerEvents.Length)
            triggerEvents[triggerCount++] = new ParticleTriggerEvent(type, position, collider);
        return action == ParticleTriggerAction.Kill;
    }

    /// <summary>Rate and bursts over the step, pass by pass: a burst fires when its time falls in [start, end) of a stretch.</summary>
    private void EmitOverTime(float dt, GameRandom random, Matrix3x2 toWorld)
    {
        var remaining = dt;
        while (remaining > 0f && IsPlaying)
        {
            var toEnd = duration - time;
            var reachesEnd = remaining >= toEnd;
            var stretch = reachesEnd ? toEnd : remaining;
            var end = reachesEnd ? duration : time + stretch;

            for (var b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                for (var c = 0; c < burst.Cycles; c++)
                {
                    var at = burst.Time + c * burst.Interval;
                    if (at >= time && at < end)
                        EmitNow(random.Next(burst.MinCount, burst.MaxCount + 1), random, toWorld);
                }
            }

            rateTimer -= stretch;
            if (rateTimer <= 0f)
            {
                rateTimer += 1f;
                currentRate = EmissionRate.Pick(random);
            }
            emissionCarry += (double)currentRate * stretch;
            // The tolerance keeps 10/s × 2 s at 20 despite float frame times.
            var due = (int)Math.Floor(emissionCarry + 1e-3);
            if (due > 0)
            {
                emissionCarry -= due;
                EmitNow(due, random, toWorld);
            }

            remaining -= stretch;
            if (!reachesEnd)
            {
                time = end;
            }
            else if (Looping)
            {
                time = 0f;
            }
            else
            {
                time = duration;
                IsPlaying = false;
            }
        }
    }

    private void EmitNow(int particleCount, GameRandom random, Matrix3x2 toWorld)
    {
        for (var i = 0; i < particleCount && count < particles.Length; i++)
            Spawn(random, toWorld);
    }

    private void Spawn(GameRandom random, Matrix3x2 toWorld)
    {
        Shape.Sample(random, out var position, out var direction);
        var velocity = direction * StartSpeed.Pick(random);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Vector2.Transform(position, toWorld);
            // The object's rotation turns the flight; its scale only stretches the shape.
            velocity = MathUtil.Rotate(velocity, IsAttached ? Transform.Rotation : 0f);
        }
        if (insideTrigger.Length != 0)
            insideTrigger[count] = null;
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = StartLifetime.Pick(random),
            Size = StartSize.Pick(random),
            Color = StartColor.Pick(random),
        };
    }

    private void RemoveAt(int index)
    {
        count--;
        particles[index] = particles[count];
        if (insideTrigger.Length == 0)
            return;
        insideTrigger[index] = insideTrigger[count];
        insideTrigger[count] = null;
    }

    private void MakeCollisionRoom()
    {
        if (collisionEvents.Length == 0)
            collisionEvents = new ParticleCollisionEvent[particles.Length];
    }

    private void MakeTriggerRoom()
    {
        if (insideTrigger.Length != 0)
            return;
        insideTrigger = new Component?[particles.Length];
        triggerEvents = new ParticleTriggerEvent[particles.Length * 2];
    }

    private void RaiseEvents()
    {
        if (Collided is { } collided)
        {
            for (var i = 0; i < collisionCount; i++)
                collided(this, collisionEvents[i]);
        }
        if (Triggered is { } triggered)
        {
            for (var i = 0; i < triggerCount; i++)
                triggered(this, triggerEvents[i]);
        }
        collisionCount = 0;
        triggerCount = 0;
    }

    private Matrix3x2 LocalToWorld()
    {
        if (!IsAttached)
            return Matrix3x2.Identity;
        var transform = Transform;
        return Matrix3x2.CreateScale(transform.LossyScale)
            * Matrix3x2.CreateRotation(transform.Rotation * MathUtil.Deg2Rad)
            * Matrix3x2.CreateTranslation(transform.Position);
    }

    protected internal override void Draw(DrawContext context)
    {
        if (count == 0)
            return;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? LocalToWorld() : Matrix3x2.Identity;
        var device = context.Device;
        var sprite = Sprite;
        var world = Space == DrawSpace.World;
        var colorOverLife = ColorOverLifetime;
        var sizeOverLife = SizeOverLifetime;
        var extent = sprite is null ? 1f : MathF.Max(sprite.Width, sprite.Height);
        float width = device.TargetWidth, height = device.TargetHeight;
        var draw = new SpriteDraw();
        if (sprite is not null)
        {
            draw.Texture = sprite.Texture;
            draw.Source = sprite.Source;
            draw.Origin = sprite.Pivot;
            draw.FlipX = FlipX;
        }

        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var life = p.NormalizedAge;
            var color = colorOverLife is null ? p.Color : p.Color * colorOverLife.Evaluate(life);
            var size = sizeOverLife is null ? p.Size : p.Size * sizeOverLife.Evaluate(life);
            if (color.A <= 0f || size <= 0f)
                continue;
            var position = local ? Vector2.Transform(p.Position, toWorld) : p.Position;
            var screen = world ? context.WorldToScreen(position) : position;
            var reach = extent * size;
            if (screen.X < -reach || screen.Y < -reach || screen.X > width + reach || screen.Y > height + reach)
                continue;
            if (sprite is null)
            {
                device.FillRect(new Rect(screen.X - size * 0.5f, screen.Y - size * 0.5f, size, size), color);
                continue;
            }
            draw.Position = screen;
            draw.Scale = new Vector2(size, size);
            draw.Tint = color;
            device.DrawSprite(draw);
        }
    }
}

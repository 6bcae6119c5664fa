using System.Numerics;
using Shardkeep.Engine.Particles;

namespace Shardkeep.Game.World.Transfer;

/// <summary>
/// The pull both transfer effects put on their live particles each frame: every particle moves
/// towards the target at a fixed speed and is removed once it has arrived, so none overshoots.
/// </summary>
public static class TransferParticleSteering
{
    /// <summary>Units per second a particle is pulled towards the target.</summary>
    public const float SPEED = 20f;

    /// <summary>A particle nearer than this to the target has arrived and disappears.</summary>
    public const float ARRIVAL_DISTANCE = 0.1f;

    /// <summary>
    /// Pulls the live particles of <paramref name="system"/> towards the world point
    /// <paramref name="target"/> by <see cref="SPEED"/> × <paramref name="frameTime"/>, dropping the
    /// ones that have arrived. <paramref name="buffer"/> must hold the system's maximum particles.
    /// </summary>
    public static void Steer(ParticleSystem system, Particle[] buffer, Vector2 target, float frameTime)
    {
        // Live particles of a local system are relative to its object.
        if (system.SimulationSpace == ParticleSimulationSpace.Local)
            target = system.Transform.InverseTransformPoint(target);
        var count = system.GetParticles(buffer);
        var step = SPEED * frameTime;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var particle = buffer[i];
            var toTarget = target - particle.Position;
            var distance = toTarget.Length();
            if (distance < ARRIVAL_DISTANCE)
                continue;
            particle.Position = distance <= step ? target : particle.Position + toTarget * (step / distance);
            buffer[kept++] = particle;
        }
        system.SetParticles(buffer.AsSpan(0, kept));
    }

    /// <summary>The buffer for <paramref name="system"/>, made again only when its capacity changed.</summary>
    public static Particle[] EnsureBuffer(Particle[] buffer, ParticleSystem system) =>
        buffer.Length == system.MaxParticles ? buffer : new Particle[system.MaxParticles];
}

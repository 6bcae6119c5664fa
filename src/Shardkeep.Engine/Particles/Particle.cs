using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Particles;

/// <summary>
/// One live particle, as read and written through <see cref="ParticleSystem.GetParticles"/> and
/// <see cref="ParticleSystem.SetParticles"/>. Position and velocity are in world units (y up), relative
/// to the system's object in local simulation space. Size and colour are the start values; the
/// over-lifetime gradients scale them when drawn.
/// </summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;

    /// <summary>Seconds lived; the particle dies when this reaches <see cref="Lifetime"/>.</summary>
    public float Age;

    public float Lifetime;

    /// <summary>1 draws the sprite at its own size, or a 1-pixel square without a sprite.</summary>
    public float Size;

    public Color Color;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;

    public readonly float RemainingLifetime => Lifetime - Age;
}

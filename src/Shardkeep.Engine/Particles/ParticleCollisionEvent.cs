using System.Numerics;
using Shardkeep.Engine.Core;

namespace Shardkeep.Engine.Particles;

/// <summary>A particle hitting the world: the point of impact and surface normal, the velocity it arrived with (world units).</summary>
public readonly record struct ParticleCollisionEvent(Vector2 Point, Vector2 Normal, Vector2 Velocity, Component? Collider);

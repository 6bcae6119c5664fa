using System.Numerics;
using Shardkeep.Engine.Core;

namespace Shardkeep.Engine.Particles;

/// <summary>Where a segment first meets a solid surface: the point, the unit normal facing the segment's start, the collider.</summary>
public readonly record struct ParticleWorldHit(Vector2 Point, Vector2 Normal, Component? Collider);

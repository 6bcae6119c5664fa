using System.Numerics;
using Shardkeep.Engine.Core;

namespace Shardkeep.Engine.Particles;

/// <summary>A particle entering, staying in or leaving a trigger collider, at its world position.</summary>
public readonly record struct ParticleTriggerEvent(ParticleTriggerEventType Type, Vector2 Position, Component Collider);

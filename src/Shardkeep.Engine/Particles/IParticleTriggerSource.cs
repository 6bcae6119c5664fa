using System.Numerics;
using Shardkeep.Engine.Core;

namespace Shardkeep.Engine.Particles;

/// <summary>The trigger colliders as particles see them; the physics world provides it.</summary>
public interface IParticleTriggerSource
{
    /// <summary>A trigger collider on the layers of the mask that contains the world point, or null.</summary>
    Component? OverlapPoint(Vector2 point, int layerMask);
}

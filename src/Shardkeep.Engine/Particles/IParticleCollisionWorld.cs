using System.Numerics;

namespace Shardkeep.Engine.Particles;

/// <summary>The solid world as particles see it; the physics world provides it.</summary>
public interface IParticleCollisionWorld
{
    /// <summary>The first solid surface on the segment from <paramref name="from"/> to <paramref name="to"/> (world units) on the layers of the mask.</summary>
    bool Linecast(Vector2 from, Vector2 to, int layerMask, out ParticleWorldHit hit);
}

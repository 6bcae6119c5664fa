namespace Shardkeep.Engine.Particles;

/// <summary>
/// How particles meet the world. With a <see cref="World"/> each particle casts its step's movement;
/// at a hit it stops at the surface (its radius away), keeps <see cref="Bounce"/> of its speed into the
/// surface (reflected), loses <see cref="Dampen"/> of its whole speed and <see cref="LifetimeLoss"/> of
/// its lifetime, and dies if slower than <see cref="MinKillSpeed"/>. At most one hit per particle per step.
/// </summary>
public sealed class ParticleCollision
{
    private readonly Action worldGiven;
    private IParticleCollisionWorld? world;

    /// <param name="worldGiven">The system makes its room for hits once it has a world to hit.</param>
    internal ParticleCollision(Action worldGiven) => this.worldGiven = worldGiven;

    public IParticleCollisionWorld? World
    {
        get => world;
        set
        {
            world = value;
            if (value is not null)
                worldGiven();
        }
    }
    public int LayerMask { get; set; } = -1;
    public float Bounce { get; set; } = 1f;
    public float Dampen { get; set; }
    public float LifetimeLoss { get; set; }
    public float MinKillSpeed { get; set; }

    /// <summary>World units; half a pixel by default.</summary>
    public float Radius { get; set; } = 1f / 32f;
}

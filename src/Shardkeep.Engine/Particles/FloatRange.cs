using Shardkeep.Engine.Hosting;

namespace Shardkeep.Engine.Particles;

/// <summary>A value picked at random between two bounds (both included); equal bounds are a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value)
        : this(value, value)
    {
    }

    public float Pick(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);

    public static implicit operator FloatRange(float value) => new(value);
}

using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Particles;

/// <summary>A colour picked at random on the line between two colours; equal ends are a constant.</summary>
public readonly record struct ColorRange(Color From, Color To)
{
    public ColorRange(Color color)
        : this(color, color)
    {
    }

    public Color Pick(GameRandom random) => From == To ? From : Color.Lerp(From, To, random.Value);

    public static implicit operator ColorRange(Color color) => new(color);
}

using Shardkeep.Engine.Hosting;

namespace Shardkeep.Game.Core;

/// <summary>The seeded generator of level construction: the same seed builds the same levels.</summary>
public sealed class ImRandom
{
    private readonly Random random;

    public ImRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>Seeds itself from the host's random stream <paramref name="stream"/> (one of <see cref="RandomStreams"/>).</summary>
    public ImRandom(string stream)
        : this((GameHost.Current ?? throw new InvalidOperationException("no game host is running to draw a seed from")).Random.Stream(stream).Next(0, int.MaxValue))
    {
    }

    public int Seed { get; }

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="max"/>.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);
}

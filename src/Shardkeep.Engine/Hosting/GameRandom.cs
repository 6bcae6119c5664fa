namespace Shardkeep.Engine.Hosting;

/// <summary>
/// The host's global random source. Seeded at start-up (from --seed or the clock) so a whole
/// run can be replayed; game code never makes its own unseeded generators. Each subsystem that
/// draws for its own ends (the camera's shake, effects, weather, sounds) takes a named stream
/// derived from the same seed, so its draws never shift anyone else's: switching the shake off,
/// or a sound choosing another clip, leaves the enemies and the levels as they were.
/// </summary>
public sealed class GameRandom
{
    private readonly Dictionary<string, GameRandom> streams = new(StringComparer.Ordinal);
    private Random random;

    public GameRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>Starts again from <paramref name="seed"/>; every named stream starts again from its seed too.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
        foreach (var (name, stream) in streams)
            stream.Reseed(DeriveSeed(seed, name));
    }

    /// <summary>The engine's own streams, made with the host so no frame in play makes one.</summary>
    public const string CAMERA_STREAM = "camera";
    public const string PARTICLES_STREAM = "particles";

    /// <summary>The stream called <paramref name="name"/>: its own generator, seeded from this one's seed and the name alone.</summary>
    public GameRandom Stream(string name)
    {
        if (!streams.TryGetValue(name, out var stream))
        {
            stream = new GameRandom(DeriveSeed(Seed, name));
            streams.Add(name, stream);
        }
        return stream;
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Next(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)random.NextDouble();

    /// <summary>
    /// A seed from the parent's and the name's characters (FNV-1a, then a finaliser that spreads
    /// the bits): fixed across processes and machines, unlike the string's own hash code.
    /// </summary>
    public static int DeriveSeed(int seed, string name)
    {
        var hash = 14695981039346656037UL ^ (uint)seed;
        foreach (var c in name)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        hash ^= hash >> 33;
        hash *= 0xFF51AFD7ED558CCDUL;
        hash ^= hash >> 33;
        return (int)(hash & int.MaxValue);
    }
}

namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>
/// The noise voice's generator, fully determined by its seed: white noise (xorshift, values in
/// -1..1) or "metal", a 93-step loop of a 15-bit shift register that sounds pitched and hard.
/// </summary>
internal struct NoiseSource
{
    private readonly bool metal;
    private uint state;

    public NoiseSource(uint seed, bool metal)
    {
        this.metal = metal;
        state = metal ? (seed % 32767u) + 1u : (seed == 0 ? 0x6D2B79F5u : seed);
    }

    public double Next()
    {
        if (metal)
        {
            var bit = (state ^ (state >> 6)) & 1u;
            state = (state >> 1) | (bit << 14);
            return (state & 1u) == 0 ? 1.0 : -1.0;
        }
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2.0 / 16777216.0) - 1.0;
    }
}

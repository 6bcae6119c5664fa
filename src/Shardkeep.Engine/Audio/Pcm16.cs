namespace Shardkeep.Engine.Audio;

/// <summary>
/// Clips are kept as 16-bit samples: half the memory of floats, and what the WAV export and the
/// sound card get anyway. Full scale is ±32767, so -1, 0 and 1 round-trip exactly.
/// </summary>
public static class Pcm16
{
    public const float Scale = 32767f;
    public const float ToFloatFactor = 1f / Scale;

    /// <summary>-1..1 to a 16-bit sample, rounded; out-of-range values are clamped and NaN is silence.</summary>
    public static short FromFloat(float sample)
    {
        if (float.IsNaN(sample))
            return 0;
        return (short)Math.Clamp(MathF.Round(sample * Scale), -32768f, 32767f);
    }

    public static float ToFloat(short sample) => sample * ToFloatFactor;

    public static short[] FromFloats(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = FromFloat(samples[i]);
        return pcm;
    }

    public static float[] ToFloats(ReadOnlySpan<short> samples)
    {
        var floats = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            floats[i] = samples[i] * ToFloatFactor;
        return floats;
    }
}

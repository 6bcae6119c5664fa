/*
 * Maps a particle's normalized age to a number, such as a size factor, through parallel arrays of
 * times and values. The constructor copies the keys and rejects times out of order, since Evaluate
 * searches forward and takes the first key at or after t as the end of its segment.
 */
namespace Shardkeep.Engine.Particles;

/// <summary>Values at points of a particle's life (0 = birth, 1 = death), linear between and held past the ends.</summary>
public sealed class ParticleCurve
{
    private readonly float[] times;
    private readonly float[] values;

    public ParticleCurve(float from, float to)
        : this((0f, from), (1f, to))
    {
    }

    /// <summary>Keys in order of time, each time in 0..1.</summary>
    public ParticleCurve(params ReadOnlySpan<(float Time, float Value)> keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("a curve needs at least one key", nameof(keys));
        times = new float[keys.Length];
        values = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            // Only times are limited to 0..1; values may be any float.
            if (keys[i].Time is < 0f or > 1f || (i > 0 && keys[i].Time < times[i - 1]))
                throw new ArgumentException("curve keys are times from 0 to 1 in order", nameof(keys));
            times[i] = keys[i].Time;
            values[i] = keys[i].Value;
        }
    }

    public float Evaluate(float t)
    {
        if (t <= times[0])
            return values[0];
        for (var i = 1; i < times.Length; i++)
        {
            if (t <= times[i])
            {
                var span = times[i] - times[i - 1];
                // With keys (0, 2), (0.5, 4) and (1, 0), t = 0.75 falls in the last segment: 4 +
                // (0 - 4) * 0.25 / 0.5 = 2.
                return span <= 0f ? values[i] : values[i - 1] + (values[i] - values[i - 1]) * (t - times[i - 1]) / span;
            }
        }
        return values[^1];
    }
}

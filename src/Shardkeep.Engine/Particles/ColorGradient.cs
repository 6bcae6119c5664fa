/*
 * Maps a particle's normalized age to a colour through two parallel arrays, where index i in both
 * is one key. The constructor copies and checks the keys, and Evaluate relies on their ascending
 * order to stop at the first key not before t.
 */
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Particles;

/// <summary>Colours at points of a particle's life (0 = birth, 1 = death), blended linearly between and held past the ends.</summary>
public sealed class ColorGradient
{
    private readonly float[] times;
    private readonly Color[] colors;

    public ColorGradient(Color from, Color to)
        : this((0f, from), (1f, to))
    {
    }

    /// <summary>Keys in order of time, each time in 0..1.</summary>
    public ColorGradient(params ReadOnlySpan<(float Time, Color Color)> keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        times = new float[keys.Length];
        colors = new Color[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            // Equal neighbouring times pass, which allows a sudden change: Evaluate gives the
            // earlier colour at that time and blends from the later one just after it.
            if (keys[i].Time is < 0f or > 1f || (i > 0 && keys[i].Time < times[i - 1]))
                throw new ArgumentException("gradient keys are times from 0 to 1 in order", nameof(keys));
            times[i] = keys[i].Time;
            colors[i] = keys[i].Color;
        }
    }

    public Color Evaluate(float t)
    {
        if (t <= times[0])
            return colors[0];
        for (var i = 1; i < times.Length; i++)
        {
            if (t <= times[i])
            {
                var span = times[i] - times[i - 1];
                // With keys at 0 and 0.5, t = 0.25 blends halfway.
                return span <= 0f ? colors[i] : Color.Lerp(colors[i - 1], colors[i], (t - times[i - 1]) / span);
            }
        }
        return colors[^1];
    }
}

namespace Shardkeep.Engine.Audio;

/// <summary>
/// The last stage of the mix: a peak limiter that never lets a frame past <see cref="Ceiling"/>
/// (it ducks at once and recovers over about 100 ms), so any number of loud sounds cannot clip.
/// Non-finite samples (a broken clip) become silence.
/// </summary>
internal sealed class MasterLimiter
{
    /// <summary>-1 dBFS.</summary>
    public const float Ceiling = 0.8912509f;

    private readonly float recovery;
    private float gain = 1f;

    public MasterLimiter(int sampleRate) => recovery = 1f - MathF.Exp(-1f / (0.1f * sampleRate));

    /// <summary>The gain applied to the last frame (1 = untouched).</summary>
    public float Gain => gain;

    public void Process(Span<float> stereo)
    {
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var left = stereo[i];
            var right = stereo[i + 1];
            var peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            if (!float.IsFinite(peak))
            {
                left = 0f;
                right = 0f;
                peak = 0f;
            }
            var allowed = peak > Ceiling ? Ceiling / peak : 1f;
            gain = MathF.Min(allowed, gain + (1f - gain) * recovery);
            stereo[i] = left * gain;
            stereo[i + 1] = right * gain;
        }
    }
}

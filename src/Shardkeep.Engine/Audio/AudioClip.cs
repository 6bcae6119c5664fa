namespace Shardkeep.Engine.Audio;

/// <summary>
/// A sound in memory: float PCM (interleaved when stereo) at a sample rate. A looping source plays
/// the clip to its end, then goes on from <see cref="LoopStart"/>; music clips set the loop start
/// past an intro, effects loop whole.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    /// <summary>Makes a clip over <paramref name="samples"/> (not copied; it must not change afterwards).</summary>
    public AudioClip(string name, int sampleRate, int channels, float[] samples, int loopStart = 0, bool hasLoop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < 8000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rates are 8000..192000 Hz");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips are mono or stereo");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole {channels}-channel frames", nameof(samples));
        var frames = samples.Length / channels;
        if (loopStart < 0 || (frames > 0 && loopStart >= frames) || (frames == 0 && loopStart != 0))
            throw new ArgumentOutOfRangeException(nameof(loopStart), loopStart, $"the loop start must be a frame of the clip (0..{frames - 1})");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.samples = samples;
        FrameCount = frames;
        LoopStart = loopStart;
        HasLoop = hasLoop;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The frame a looping source goes back to after the last one.</summary>
    public int LoopStart { get; }

    /// <summary>True for clips made to loop (music); false for clips that end (effects, stings).</summary>
    public bool HasLoop { get; }

    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}

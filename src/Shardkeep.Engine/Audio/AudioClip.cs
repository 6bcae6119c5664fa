namespace Shardkeep.Engine.Audio;

/// <summary>
/// A sound in memory: 16-bit PCM (interleaved when stereo) at a sample rate. A looping source plays
/// the clip to its end, then goes on from <see cref="LoopStart"/>; music clips set the loop start
/// past an intro, effects loop whole.
/// <para>
/// A library clip may still be rendering on a loader thread: until <see cref="IsReady"/> it has
/// no frames, so a one-shot of it is skipped and a source told to play it waits. The loader fills
/// it once; everything is published by the one volatile write of the ready flag, so the main
/// thread sees either nothing or the whole clip. A clip loaded on demand (music) can be released
/// again on the main thread, and is then not ready until it is loaded once more.
/// </para>
/// </summary>
public sealed class AudioClip
{
    private short[] samples;
    private int channels;
    private int frameCount;
    private int loopStart;
    private bool hasLoop;
    private MusicStream? stream;
    private volatile bool ready;

    /// <summary>Makes a clip of float samples in -1..1, kept as 16-bit.</summary>
    public AudioClip(string name, int sampleRate, int channels, float[] samples, int loopStart = 0, bool hasLoop = false)
        : this(name, sampleRate, channels, Pcm16.FromFloats(samples ?? throw new ArgumentNullException(nameof(samples))), loopStart, hasLoop)
    {
    }

    /// <summary>Makes a clip over 16-bit <paramref name="samples"/> (not copied; they must not change afterwards).</summary>
    public AudioClip(string name, int sampleRate, int channels, short[] samples, int loopStart = 0, bool hasLoop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        CheckRate(sampleRate);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips are mono or stereo");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole {channels}-channel frames", nameof(samples));
        var frames = samples.Length / channels;
        if (loopStart < 0 || (frames > 0 && loopStart >= frames) || (frames == 0 && loopStart != 0))
            throw new ArgumentOutOfRangeException(nameof(loopStart), loopStart, $"the loop start must be a frame of the clip (0..{frames - 1})");
        Name = name;
        SampleRate = sampleRate;
        this.channels = channels;
        this.samples = samples;
        frameCount = frames;
        this.loopStart = loopStart;
        this.hasLoop = hasLoop;
        ready = true;
    }

    /// <summary>A clip whose samples are still being made; <see cref="Complete"/> fills it.</summary>
    internal AudioClip(string name, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        CheckRate(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        samples = [];
        channels = 1;
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>Set for a clip kept in memory only while it plays: a source that plays it asks for it.</summary>
    internal IClipDemand? Demand { get; set; }

    /// <summary>False while the clip is still being rendered or read from the cache.</summary>
    public bool IsReady => ready;

    public int Channels => ready ? channels : 1;

    /// <summary>0 until the clip is ready.</summary>
    public int FrameCount => ready ? frameCount : 0;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The frame a looping source goes back to after the last one.</summary>
    public int LoopStart => ready ? loopStart : 0;

    /// <summary>True for clips made to loop (music); false for clips that end (effects, stings).</summary>
    public bool HasLoop => ready && hasLoop;

    /// <summary>The 16-bit samples (empty until ready).</summary>
    public ReadOnlySpan<short> Samples => Data;

    /// <summary>The samples as floats in -1..1 (a copy; for tools and tests).</summary>
    public float[] ToFloatSamples() => Pcm16.ToFloats(Data);

    /// <summary>Bytes the samples take while the clip is ready (for a streamed clip, its read-ahead slots).</summary>
    public long SampleBytes => ready && stream is not null ? stream.ResidentBytes : Data.LongLength * sizeof(short);

    /// <summary>Empty for a streamed clip: its samples come from <see cref="Stream"/>.</summary>
    internal short[] Data => ready ? samples : [];

    /// <summary>Set while the clip plays from its sound-cache file instead of from memory.</summary>
    internal MusicStream? Stream => ready ? stream : null;

    /// <summary>Fills a clip that is not ready with a loaded one's samples (shared, not copied).</summary>
    internal void Complete(AudioClip rendered)
    {
        ArgumentNullException.ThrowIfNull(rendered);
        if (ready)
            throw new InvalidOperationException($"the clip '{Name}' is already complete");
        if (!rendered.IsReady || rendered.SampleRate != SampleRate)
            throw new ArgumentException($"'{rendered.Name}' cannot complete '{Name}' ({rendered.SampleRate} Hz, ready: {rendered.IsReady})", nameof(rendered));
        samples = rendered.samples;
        channels = rendered.channels;
        frameCount = rendered.frameCount;
        loopStart = rendered.loopStart;
        hasLoop = rendered.hasLoop;
        ready = true;
    }

    /// <summary>Fills a clip that is not ready with a stream over its cache file; the clip's samples stay on disk.</summary>
    internal void CompleteStreamed(MusicStream streamed)
    {
        ArgumentNullException.ThrowIfNull(streamed);
        if (ready)
            throw new InvalidOperationException($"the clip '{Name}' is already complete");
        samples = [];
        stream = streamed;
        channels = streamed.Channels;
        frameCount = streamed.FrameCount;
        loopStart = streamed.LoopStart;
        hasLoop = streamed.HasLoop;
        ready = true;
    }

    /// <summary>
    /// Main thread: a streamed clip whose file failed takes the whole clip loaded instead (the same
    /// frames and loop, so a voice's position stays good); its stream is closed.
    /// </summary>
    internal void ReplaceStream(AudioClip whole)
    {
        ArgumentNullException.ThrowIfNull(whole);
        if (!ready || stream is null || whole.frameCount != frameCount || whole.channels != channels || whole.loopStart != loopStart)
            return;
        stream.Dispose();
        samples = whole.samples;
        stream = null;
    }

    /// <summary>
    /// Drops the samples of a ready clip; it is not ready until completed again. Main thread only,
    /// where the mixer reads, so no mix ever sees a clip half released.
    /// </summary>
    internal void Release()
    {
        if (!ready)
            return;
        ready = false;
        stream?.Dispose();
        stream = null;
        samples = [];
        frameCount = 0;
        loopStart = 0;
        hasLoop = false;
    }

    public override string ToString() => ready ? $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)" : $"{Name} (not ready)";

    private static void CheckRate(int sampleRate)
    {
        if (sampleRate is < 8000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rates are 8000..192000 Hz");
    }
}

using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Time;

namespace Shardkeep.Engine.Audio;

/// <summary>
/// Mixes every live <see cref="AudioSource"/> into the device once per frame, after drawing. Play
/// positions advance by real time (the device's clock when it has one, the frame's unscaled time
/// otherwise), so sound goes on while the game is paused. Each voice is scaled by its source,
/// group and master gains, the sum goes through a limiter, and the block goes to the device; the
/// frames mixed in the last frame stay readable in <see cref="LastMix"/>.
/// </summary>
public sealed class AudioSystem : IHostSystem
{
    public const int DefaultSampleRate = 44100;

    /// <summary>A fresh start or a seek ramps up over this many frames (about 1.5 ms).</summary>
    internal const int RampInFrames = 64;

    /// <summary>A cut voice fades out over this many frames (about 3 ms).</summary>
    internal const int FadeOutFrames = 128;

    internal const int MaxFadingVoices = 32;

    /// <summary>Requests per frame are capped, in case a device keeps asking.</summary>
    private const int MaxRequestsPerFrame = 8;

    private readonly GameHost host;
    private readonly List<AudioSource> sources = [];
    private readonly AudioVoice[] fading = new AudioVoice[MaxFadingVoices];
    private readonly MasterLimiter limiter;
    private float[] frameMix;
    private int frameMixFrames;
    private double pendingFrames;
    private bool audible;

    public AudioSystem(GameHost host, IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(device);
        this.host = host;
        Device = device;
        SampleRate = device.SampleRate;
        limiter = new MasterLimiter(SampleRate);
        // Room for the longest frame the clock allows, plus a few device blocks.
        frameMix = new float[2 * (int)(SampleRate * (GameTime.MaximumDeltaTime + 0.25f))];
        if (device.Problem is { } problem)
            host.Log.Warning($"sound is off: {problem}");
        audible = device.IsAudible;
    }

    public AudioMixer Mixer { get; } = new();
    public IAudioDevice Device { get; }
    public int SampleRate { get; }

    /// <summary>Frames mixed since the host started.</summary>
    public long MixedFrames { get; private set; }

    /// <summary>Everything mixed during the last frame, interleaved stereo, after the limiter.</summary>
    public ReadOnlySpan<float> LastMix => frameMix.AsSpan(0, 2 * frameMixFrames);

    /// <summary>The limiter's gain on the last mixed frame (1 = nothing was too loud).</summary>
    public float LimiterGain => limiter.Gain;

    /// <summary>Sources in live, active objects.</summary>
    public int SourceCount => sources.Count;

    public void AfterInputPolled() { }

    public void AfterFrameDrawn()
    {
        pendingFrames += host.Time.UnscaledDeltaTime * (double)SampleRate;
        var elapsed = (int)pendingFrames;
        pendingFrames -= elapsed;
        frameMixFrames = 0;
        var wanted = Device.RequestFrames(elapsed);
        if (audible && !Device.IsAudible)
        {
            // The device lost its sound card during play; it goes on taking frames silently.
            audible = false;
            host.Log.Warning($"sound is off: {Device.Problem ?? "the sound device stopped playing"}");
        }
        for (var request = 0; wanted > 0 && request < MaxRequestsPerFrame; request++)
        {
            if (2 * (frameMixFrames + wanted) > frameMix.Length)
            {
                // Only a device asking for more than the buffer ever held gets here; keep the newest block.
                frameMixFrames = 0;
                if (2 * wanted > frameMix.Length)
                    frameMix = new float[2 * wanted];
            }
            var block = frameMix.AsSpan(2 * frameMixFrames, 2 * wanted);
            Mix(block);
            Device.Submit(block);
            frameMixFrames += wanted;
            wanted = Device.RequestFrames(0);
        }
    }

    /// <summary>Mixes the next frames of every source into <paramref name="block"/> (interleaved stereo).</summary>
    internal void Mix(Span<float> block)
    {
        block.Clear();
        var frames = block.Length / 2;
        var sfxGain = Mixer.GetOutputGain(AudioGroup.Sfx);
        var musicGain = Mixer.GetOutputGain(AudioGroup.SoundTrack);
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            source.MixInto(block, frames, source.Output == AudioGroup.SoundTrack ? musicGain : sfxGain, SampleRate);
        }
        for (var i = 0; i < fading.Length; i++)
        {
            if (fading[i].IsActive)
                MixFading(ref fading[i], block, frames);
        }
        limiter.Process(block);
        MixedFrames += frames;
    }

    /// <summary>A source holds the clip, or a voice of it is still fading out.</summary>
    internal bool IsInUse(AudioClip clip)
    {
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i].Holds(clip))
                return true;
        }
        for (var i = 0; i < fading.Length; i++)
        {
            if (ReferenceEquals(fading[i].Clip, clip))
                return true;
        }
        return false;
    }

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source))
            sources.Add(source);
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    /// <summary>Takes over a voice that was cut (stop, seek, restart) and fades it out.</summary>
    internal void FadeOut(in AudioVoice voice)
    {
        var slot = 0;
        for (var i = 0; i < fading.Length; i++)
        {
            if (!fading[i].IsActive)
            {
                slot = i;
                break;
            }
            if (fading[i].FadeFramesLeft < fading[slot].FadeFramesLeft)
                slot = i;
        }
        fading[slot] = voice;
        fading[slot].RampIn = false;
        fading[slot].FadeFramesLeft = FadeOutFrames;
    }

    private void MixFading(ref AudioVoice voice, Span<float> block, int frames)
    {
        var left = voice.FadeFramesLeft;
        var count = Math.Min(frames, left);
        var end = voice.Gain * (left - count) / left;
        var playing = VoiceMixer.Mix(ref voice, block, count, SampleRate, voice.Gain, end, count);
        voice.Gain = end;
        voice.FadeFramesLeft = left - count;
        if (!playing || voice.FadeFramesLeft <= 0)
            voice = default;
    }
}

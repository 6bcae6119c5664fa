namespace Shardkeep.Engine.Audio;

/// <summary>
/// The silent device of headless runs: it takes as many frames as real time has passed and drops
/// them, so play positions advance exactly as with a sound card.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public NullAudioDevice(int sampleRate = AudioSystem.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }
    public bool IsAudible => false;
    public string? Problem => null;

    public int RequestFrames(int elapsedFrames) => elapsedFrames;

    public void Submit(ReadOnlySpan<float> interleavedStereo) { }

    public void Dispose() { }
}

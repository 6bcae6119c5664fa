namespace Shardkeep.Engine.Audio;

/// <summary>
/// Where the mixed sound goes: a sink for interleaved stereo float PCM at a fixed rate, fed from the
/// main thread once per frame by <see cref="AudioSystem"/>. A device that cannot play still takes
/// the frames, so mixing and play positions run the same with or without sound.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Frames per second of the PCM the device takes.</summary>
    int SampleRate { get; }

    /// <summary>True when the frames are actually heard.</summary>
    bool IsAudible { get; }

    /// <summary>Why a real sound device could not be opened, or null (fine, or silent on purpose).</summary>
    string? Problem { get; }

    /// <summary>
    /// How many frames the device takes now. <paramref name="elapsedFrames"/> is the real time since
    /// the previous frame in frames on the first call of a frame and 0 on the calls that follow; the
    /// mixer asks again after each <see cref="Submit"/> until the answer is 0. A device with its own
    /// clock answers with its free buffer space; one without answers with the elapsed frames.
    /// </summary>
    int RequestFrames(int elapsedFrames);

    /// <summary>Takes exactly the frames last requested, interleaved left/right, each in -1..1.</summary>
    void Submit(ReadOnlySpan<float> interleavedStereo);
}

using Raylib_cs;
using Shardkeep.Engine.Audio;

namespace Shardkeep.Engine.RaylibBackend;

/// <summary>
/// The sound card through Raylib: one float stereo stream of two 50 ms blocks (100 ms of buffering,
/// enough for a 30 fps loop), refilled from the main thread whenever Raylib has played a block.
/// Without a sound device the game runs silent: the frames are taken and dropped.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private readonly AudioStream stream;
    private readonly int blockFrames;
    private bool open;

    public RaylibAudioDevice(int sampleRate = AudioSystem.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
        blockFrames = sampleRate / 20;

        // A missing sound card is reported once by the audio system, not by Raylib's own warnings.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Problem = "no sound device could be opened";
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(blockFrames);
            stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Problem = "the sound device refused a stereo float stream";
                return;
            }
            Raylib.PlayAudioStream(stream);
            open = true;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public int SampleRate { get; }
    public bool IsAudible => open;
    public string? Problem { get; }

    public int RequestFrames(int elapsedFrames)
    {
        if (!open)
            return elapsedFrames;
        return Raylib.IsAudioStreamProcessed(stream) ? blockFrames : 0;
    }

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (!open || interleavedStereo.Length < 2)
            return;
        fixed (float* data = interleavedStereo)
            Raylib.UpdateAudioStream(stream, data, interleavedStereo.Length / 2);
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}

using System.Diagnostics;
using Raylib_cs;
using Shardkeep.Engine.Audio;

namespace Shardkeep.Engine.RaylibBackend;

/// <summary>
/// The sound card through Raylib: one float stereo stream of two 50 ms blocks (100 ms of buffering,
/// enough for a 30 fps loop), refilled from the main thread whenever Raylib has played a block.
/// Without a sound device the game runs silent: the frames are taken and dropped. A stream that
/// stops taking blocks (the sound server went away) turns the device silent the same way, and
/// closing never waits long on a backend that no longer answers.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>A stream that has taken nothing for this long has lost its sound server.</summary>
    public static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(2);

    /// <summary>How long quitting waits for the sound backend to close.</summary>
    public static readonly TimeSpan CloseLimit = TimeSpan.FromMilliseconds(500);

    // Raylib's audio is one global device; while a close that never returned still holds it, a new
    // device would reuse state a stuck backend thread is touching.
    private static volatile bool closeStuck;

    private readonly AudioStream stream;
    private readonly int blockFrames;
    private readonly StreamStallWatch stallWatch;
    private bool open;
    private bool lost;

    public RaylibAudioDevice(int sampleRate = AudioSystem.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
        blockFrames = sampleRate / 20;
        stallWatch = new StreamStallWatch((long)(StallLimit.TotalSeconds * Stopwatch.Frequency));
        if (closeStuck)
        {
            Problem = "the sound device did not close last time; sound stays off until the game restarts";
            return;
        }

        // A missing sound card is reported once by the audio system, not by Raylib's own warnings
        // nor the sound libraries' lines on stderr.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            using (new QuietNativeStandardError())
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
                Close();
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

    /// <summary>True while a sound backend that never finished closing holds Raylib's audio.</summary>
    public static bool IsCloseStuck => closeStuck;

    public int SampleRate { get; }
    public bool IsAudible => open && !lost;
    public string? Problem { get; private set; }

    public int RequestFrames(int elapsedFrames)
    {
        if (!open || lost)
            return elapsedFrames;
        var taken = Raylib.IsAudioStreamProcessed(stream);
        if (stallWatch.Observe(taken, Stopwatch.GetTimestamp()))
        {
            lost = true;
            Problem = "the sound device stopped playing";
            return elapsedFrames;
        }
        return taken ? blockFrames : 0;
    }

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (!open || lost || interleavedStereo.Length < 2)
            return;
        fixed (float* data = interleavedStereo)
            Raylib.UpdateAudioStream(stream, data, interleavedStereo.Length / 2);
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        var playing = stream;
        Close(() =>
        {
            Raylib.StopAudioStream(playing);
            Raylib.UnloadAudioStream(playing);
        });
    }

    /// <summary>
    /// Closes Raylib's audio on a worker and waits at most <see cref="CloseLimit"/>. A close that does
    /// not come back (its backend waits for a dead server) is left behind: the process can still exit,
    /// and no new device opens until it returns.
    /// </summary>
    private static void Close(Action? beforeClose = null)
    {
        closeStuck = true;
        var finished = BoundedShutdown.TryRun(
            "sound device shutdown",
            () =>
            {
                // Not quietened: a close that never returns would keep stderr closed for good.
                beforeClose?.Invoke();
                Raylib.CloseAudioDevice();
            },
            CloseLimit,
            finishedLate: () => closeStuck = false);
        if (finished)
            closeStuck = false;
    }
}

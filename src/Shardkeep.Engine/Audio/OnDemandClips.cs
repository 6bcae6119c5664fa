using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Shardkeep.Engine.Hosting;

namespace Shardkeep.Engine.Audio;

/// <summary>
/// Library clips kept in memory only while a source plays them (the music: one theme, or two while
/// they cross-fade). A source that plays one asks for it; it is read from the disk cache or
/// rendered, on a worker thread when loading in the background (the source waits, a frame never
/// does), or at once otherwise. A few frames after no source holds it, its samples are let go.
/// <para>
/// Only the main thread changes a clip's state or releases it; a worker only fills a clip that is
/// loading, through <see cref="AudioClip.Complete"/>, whose one volatile write publishes it whole.
/// </para>
/// </summary>
internal sealed class OnDemandClips : IClipDemand, IDisposable
{
    /// <summary>Frames a clip stays after its last source let go: a voice fading out is done by then.</summary>
    internal const int ReleaseAfterFrames = 3;

    private enum State { Absent, Loading, Resident }

    private readonly AudioSystem audio;
    private readonly IReadOnlyList<ClipSourceFile> sources;
    private readonly AudioClip[] clips;
    private readonly int[] sourceIndex;
    private readonly State[] states;
    private readonly int[] idleFrames;
    private readonly string? cacheDirectory;
    private readonly int sampleRate;
    private readonly bool inBackground;
    private readonly Action<string, CancellationToken>? loadStarting;
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> messages = new();
    private readonly ConcurrentQueue<ExceptionDispatchInfo> failures = new();
    private readonly CancellationTokenSource cancellation = new();

    public OnDemandClips(AudioSystem audio, IReadOnlyList<ClipSourceFile> sources, AudioClip[] libraryClips, IReadOnlyList<int> onDemand,
        string? cacheDirectory, int sampleRate, bool inBackground, Action<string, CancellationToken>? loadStarting = null)
    {
        this.loadStarting = loadStarting;
        this.audio = audio;
        this.sources = sources;
        this.cacheDirectory = cacheDirectory;
        this.sampleRate = sampleRate;
        this.inBackground = inBackground;
        clips = new AudioClip[onDemand.Count];
        sourceIndex = new int[onDemand.Count];
        states = new State[onDemand.Count];
        idleFrames = new int[onDemand.Count];
        for (var i = 0; i < onDemand.Count; i++)
        {
            sourceIndex[i] = onDemand[i];
            clips[i] = libraryClips[onDemand[i]];
            clips[i].Demand = this;
        }
    }

    /// <summary>Bytes of samples held in memory now.</summary>
    public long ResidentBytes
    {
        get
        {
            long bytes = 0;
            foreach (var clip in clips)
                bytes += clip.SampleBytes;
            return bytes;
        }
    }

    public bool Contains(AudioClip clip) => Slot(clip) >= 0;

    public void Request(AudioClip clip)
    {
        var slot = Slot(clip);
        if (slot < 0 || states[slot] != State.Absent || cancellation.IsCancellationRequested)
            return;
        idleFrames[slot] = 0;
        if (!inBackground)
        {
            clip.Complete(Load(slot, CancellationToken.None));
            states[slot] = State.Resident;
            return;
        }
        states[slot] = State.Loading;
        var token = cancellation.Token;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                loadStarting?.Invoke(clip.Name, token);
                clip.Complete(Load(slot, token));
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
            }
            catch (Exception e)
            {
                failures.Enqueue(ExceptionDispatchInfo.Capture(e));
            }
        }, null);
    }

    /// <summary>Main thread, once a frame: writes the workers' log lines, reports a failed load, lets go of clips no source holds.</summary>
    public void AfterFrameDrawn(EngineLog? log)
    {
        while (messages.TryDequeue(out var message))
            log?.Write(message.Level, message.Message);
        if (failures.TryDequeue(out var failure))
            failure.Throw();
        for (var i = 0; i < clips.Length; i++)
        {
            if (states[i] == State.Loading && clips[i].IsReady)
                states[i] = State.Resident;
            if (states[i] != State.Resident)
                continue;
            if (audio.IsInUse(clips[i]))
            {
                idleFrames[i] = 0;
            }
            else if (++idleFrames[i] >= ReleaseAfterFrames)
            {
                clips[i].Release();
                states[i] = State.Absent;
                // Asked for off the main thread: a background collection gives the theme's memory back soon.
                ThreadPool.UnsafeQueueUserWorkItem(_ => GC.Collect(2, GCCollectionMode.Forced, blocking: false), null);
            }
        }
    }

    public void Dispose() => cancellation.Cancel();

    /// <summary>The clip's samples in a clip of their own, leaving the library's as it is (the WAV export).</summary>
    public AudioClip LoadCopy(AudioClip clip) => Load(Slot(clip), CancellationToken.None);

    private AudioClip Load(int slot, CancellationToken token)
    {
        var clip = ClipLoader.Load(sources[sourceIndex[slot]], cacheDirectory, sampleRate, useMemoryCache: false, token,
            out _, out var note, out var writeFailure);
        if (note is not null)
            messages.Enqueue((LogLevel.Info, note));
        if (writeFailure is not null)
            messages.Enqueue((LogLevel.Warning, $"audio: cannot write the sound cache in {cacheDirectory} ({writeFailure})"));
        return clip;
    }

    private int Slot(AudioClip clip)
    {
        for (var i = 0; i < clips.Length; i++)
        {
            if (ReferenceEquals(clips[i], clip))
                return i;
        }
        return -1;
    }
}

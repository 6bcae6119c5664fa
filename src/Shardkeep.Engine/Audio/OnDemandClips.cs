using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Shardkeep.Engine.Hosting;

namespace Shardkeep.Engine.Audio;

/// <summary>
/// Library clips kept in memory only while a source plays them (the music: one theme, or two while
/// they cross-fade). A source that plays one asks for it; it is read from the disk cache or
/// rendered, on a worker thread when loading in the background (the source waits, a frame never
/// does), or at once otherwise.
/// A few frames after no source holds it, its samples are let go.
/// <para>
/// Streaming, a theme whose cache file is current is not read whole: it plays from the file
/// through a few read-ahead chunks (<see cref="MusicStream"/>), read on a thread of their own when
/// loading in the background. A theme without a current file is rendered (and written) as before
/// and held whole; a file that fails while it plays is reported once, and the theme is loaded
/// whole in its place (rendered again: the failed file was deleted).
/// </para>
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
    private readonly bool stream;
    private readonly MusicStreamReader? reader;
    private readonly bool[] fallingBack;
    private readonly ConcurrentQueue<(int Slot, AudioClip Whole)> fallbacks = new();
    private readonly Action<string, CancellationToken>? loadStarting;
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> messages = new();
    private readonly ConcurrentQueue<ExceptionDispatchInfo> failures = new();
    private readonly CancellationTokenSource cancellation = new();

    public OnDemandClips(AudioSystem audio, IReadOnlyList<ClipSourceFile> sources, AudioClip[] libraryClips, IReadOnlyList<int> onDemand,
        string? cacheDirectory, int sampleRate, bool inBackground, Action<string, CancellationToken>? loadStarting = null, bool stream = false)
    {
        this.stream = stream && cacheDirectory is not null;
        reader = this.stream && inBackground ? new MusicStreamReader(onDemand.Count) : null;
        fallingBack = new bool[onDemand.Count];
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
            LoadInto(slot, CancellationToken.None);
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
                LoadInto(slot, token);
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
        while (fallbacks.TryDequeue(out var fallback))
        {
            fallingBack[fallback.Slot] = false;
            if (states[fallback.Slot] != State.Resident)
                continue;
            reader?.Set(fallback.Slot, null);
            clips[fallback.Slot].ReplaceStream(fallback.Whole);
        }
        for (var i = 0; i < clips.Length; i++)
        {
            if (states[i] == State.Loading && clips[i].IsReady)
            {
                states[i] = State.Resident;
                reader?.Set(i, clips[i].Stream);
            }
            if (states[i] != State.Resident)
                continue;
            if (clips[i].Stream is { Failure: { } why } failed && !fallingBack[i])
                FallBack(i, failed, why, log);
            if (audio.IsInUse(clips[i]))
            {
                idleFrames[i] = 0;
            }
            else if (++idleFrames[i] >= ReleaseAfterFrames)
            {
                reader?.Set(i, null);
                clips[i].Release();
                states[i] = State.Absent;
                // Asked for off the main thread: a background collection gives the theme's memory back soon.
                ThreadPool.UnsafeQueueUserWorkItem(_ => GC.Collect(2, GCCollectionMode.Forced, blocking: false), null);
            }
        }
    }

    public void Dispose()
    {
        cancellation.Cancel();
        reader?.Dispose();
    }

    /// <summary>For tests: the read-ahead thread has read every chunk asked for.</summary>
    internal bool WaitUntilStreamsRead(TimeSpan timeout) => reader?.WaitUntilIdle(timeout) ?? true;

    /// <summary>The clip's samples in a clip of their own, leaving the library's as it is (the WAV export).</summary>
    public AudioClip LoadCopy(AudioClip clip) => Load(Slot(clip), CancellationToken.None);

    private void LoadInto(int slot, CancellationToken token)
    {
        if (stream && ClipLoader.TryOpenStream(sources[sourceIndex[slot]], cacheDirectory!, sampleRate, reader) is { } opened)
        {
            clips[slot].CompleteStreamed(opened);
            return;
        }
        clips[slot].Complete(Load(slot, token));
    }

    // One warning; the theme plays on quiet (held where it was) until its whole copy is loaded.
    private void FallBack(int slot, MusicStream failed, string why, EngineLog? log)
    {
        fallingBack[slot] = true;
        log?.Warning($"audio: the sound cache file {failed.Path} is {why}; '{clips[slot].Name}' goes quiet until it is made again");
        if (!inBackground)
        {
            clips[slot].ReplaceStream(Load(slot, CancellationToken.None));
            fallingBack[slot] = false;
            return;
        }
        var token = cancellation.Token;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                fallbacks.Enqueue((slot, Load(slot, token)));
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

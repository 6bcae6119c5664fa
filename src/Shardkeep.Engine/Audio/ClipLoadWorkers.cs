using System.Collections.Concurrent;
using System.Diagnostics;
using Shardkeep.Engine.Hosting;

namespace Shardkeep.Engine.Audio;

/// <summary>
/// Loader threads that fill a library's clips in a given order while the game runs. They share
/// with the main thread only the clips (each published whole, once), a queue of log lines, and
/// counters; the main thread never waits on them except through <see cref="Wait"/> (tools and
/// tests) and <see cref="Dispose"/>, which cancels them first. They start on <see cref="Begin"/>.
/// </summary>
internal sealed class ClipLoadWorkers : IDisposable
{
    /// <summary>How long shutdown waits for each thread; they stop within a note's render of the cancel.</summary>
    private static readonly TimeSpan JoinTimeout = TimeSpan.FromSeconds(2);

    private readonly IReadOnlyList<ClipSourceFile> sources;
    private readonly AudioClip[] clips;
    private readonly ClipOrigin[] origins;
    private readonly Exception?[] errors;
    private readonly int[] order;
    private readonly string? cacheDirectory;
    private readonly int sampleRate;
    private readonly bool useMemoryCache;
    private readonly Action<string, CancellationToken>? clipStarting;
    private readonly bool[] onDemand;
    // Themes rendered only for the disk cache go one at a time: each holds tens of MiB while it renders.
    private readonly SemaphoreSlim onDemandRender = new(1, 1);
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> messages = new();
    private readonly CancellationTokenSource cancellation = new();
    private readonly ManualResetEventSlim finished = new(false);
    private bool disposed;
    private readonly Stopwatch watch = new();
    private readonly Thread[] threads;
    private int nextInOrder = -1;
    private int running;
    private int readyCount;
    private int writeFailureNoted;
    private int begun;
    private TimeSpan elapsed;

    public ClipLoadWorkers(IReadOnlyList<ClipSourceFile> sources, AudioClip[] clips, ClipOrigin[] origins, int[] order,
        string? cacheDirectory, int sampleRate, bool useMemoryCache, int threadCount, Action<string, CancellationToken>? clipStarting,
        bool[]? onDemand = null)
    {
        this.onDemand = onDemand ?? new bool[sources.Count];
        this.sources = sources;
        this.clips = clips;
        this.origins = origins;
        this.order = order;
        this.cacheDirectory = cacheDirectory;
        this.sampleRate = sampleRate;
        this.useMemoryCache = useMemoryCache;
        this.clipStarting = clipStarting;
        errors = new Exception?[sources.Count];
        threads = new Thread[Math.Max(1, Math.Min(threadCount, Math.Max(1, order.Length)))];
        running = threads.Length;
        for (var i = 0; i < threads.Length; i++)
        {
            // Background threads: a thread that somehow outlives shutdown never keeps the process alive.
            threads[i] = new Thread(Work) { IsBackground = true, Name = $"audio loader {i + 1}", Priority = ThreadPriority.BelowNormal };
        }
    }

    public bool HasBegun => Volatile.Read(ref begun) == 1;

    public bool IsFinished => finished.IsSet;
    public bool IsCancelled => cancellation.IsCancellationRequested;
    public int ReadyCount => Volatile.Read(ref readyCount);

    /// <summary>From the start until the last thread stopped (valid once finished).</summary>
    public TimeSpan Elapsed => elapsed;

    /// <summary>True while a loader thread is still alive (false once every one has stopped).</summary>
    public bool AnyThreadAlive
    {
        get
        {
            foreach (var thread in threads)
            {
                if (thread.IsAlive)
                    return true;
            }
            return false;
        }
    }

    /// <summary>A log line the threads left for the main thread; no allocation when there is none.</summary>
    public bool TryTakeMessage(out LogLevel level, out string message)
    {
        if (messages.TryDequeue(out var entry))
        {
            (level, message) = entry;
            return true;
        }
        (level, message) = (LogLevel.Info, "");
        return false;
    }

    /// <summary>The first bad file in name order, once finished, so the error is the same on every run.</summary>
    public Exception? FirstError()
    {
        if (!IsFinished)
            return null;
        foreach (var error in errors)
        {
            if (error is not null)
                return error;
        }
        return null;
    }

    /// <summary>Starts the threads (once; nothing after a dispose).</summary>
    public void Begin()
    {
        if (cancellation.IsCancellationRequested || Interlocked.Exchange(ref begun, 1) == 1)
            return;
        watch.Start();
        foreach (var thread in threads)
            thread.Start();
    }

    /// <summary>Begins if need be, then blocks until every clip is loaded (or failed); for tools and tests, never for a frame.</summary>
    public void Wait()
    {
        Begin();
        finished.Wait();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        cancellation.Cancel();
        // Never begun: there is nothing to stop.
        if (Interlocked.Exchange(ref begun, 1) == 0)
        {
            finished.Set();
            return;
        }
        var allStopped = true;
        foreach (var thread in threads)
        {
            if (thread.IsAlive && thread != Thread.CurrentThread)
                allStopped &= thread.Join(JoinTimeout);
        }
        // A loader still running past the time limit may yet touch them; it keeps them until the process ends.
        if (allStopped)
        {
            cancellation.Dispose();
            finished.Dispose();
        }
    }

    private void Work()
    {
        var token = cancellation.Token;
        try
        {
            while (!token.IsCancellationRequested)
            {
                var at = Interlocked.Increment(ref nextInOrder);
                if (at >= order.Length)
                    break;
                LoadClip(order[at], token);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        finally
        {
            if (Interlocked.Decrement(ref running) == 0)
                Finish(token);
        }
    }

    private void LoadClip(int index, CancellationToken token)
    {
        var source = sources[index];
        try
        {
            clipStarting?.Invoke(source.Name, token);
            token.ThrowIfCancellationRequested();
            if (onDemand[index])
            {
                PrepareOnDemand(index, token);
                return;
            }
            var loaded = ClipLoader.Load(source, cacheDirectory, sampleRate, useMemoryCache, token, out var origin, out var note, out var writeFailure);
            origins[index] = origin;
            clips[index].Complete(loaded);
            Interlocked.Increment(ref readyCount);
            if (note is not null)
                messages.Enqueue((LogLevel.Info, note));
            if (writeFailure is not null && Interlocked.Exchange(ref writeFailureNoted, 1) == 0)
                messages.Enqueue((LogLevel.Warning, $"audio: cannot write the sound cache in {cacheDirectory} ({writeFailure}); start-up will render again next time"));
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e)
        {
            errors[index] = e;
        }
    }

    /// <summary>A clip loaded when played: its recipe checked, and its render put in the disk cache if missing there, not kept.</summary>
    private void PrepareOnDemand(int index, CancellationToken token)
    {
        var source = sources[index];
        if (cacheDirectory is null)
        {
            ClipLoader.Check(source, null, sampleRate);
            origins[index] = ClipOrigin.OnDemand;
            return;
        }
        bool rendered;
        string? writeFailure;
        onDemandRender.Wait(token);
        try
        {
            rendered = ClipLoader.EnsureOnDisk(source, cacheDirectory, sampleRate, token, out writeFailure);
        }
        finally
        {
            onDemandRender.Release();
        }
        origins[index] = rendered ? ClipOrigin.Rendered : ClipOrigin.OnDemand;
        // A render leaves tens of MiB of large arrays behind; a background collection returns them
        // before the next, instead of letting them pile up through the first start.
        if (rendered)
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        if (writeFailure is not null && Interlocked.Exchange(ref writeFailureNoted, 1) == 0)
            messages.Enqueue((LogLevel.Warning, $"audio: cannot write the sound cache in {cacheDirectory} ({writeFailure}); start-up will render again next time"));
    }

    private void Finish(CancellationToken token)
    {
        if (!token.IsCancellationRequested && cacheDirectory is not null)
            AudioCache.RemoveAbandonedTemporaries(cacheDirectory);
        elapsed = watch.Elapsed;
        finished.Set();
    }
}

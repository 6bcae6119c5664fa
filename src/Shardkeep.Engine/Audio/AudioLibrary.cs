using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.ExceptionServices;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Hosting;

namespace Shardkeep.Engine.Audio;

/// <summary>
/// Every clip of the game, rendered from the effect recipes in <c>sfx/*.json</c> and the scores in
/// <c>music/*.json</c> of the audio folder; each clip is named after its file. Rendered clips are
/// kept for the process and, given a cache folder, on disk, keyed by a hash of the recipe text and
/// the synthesizer version: an unchanged recipe is never rendered twice, a changed one is, and a
/// damaged cache file is rebuilt.
/// <para>
/// <see cref="Load"/> makes every clip before it returns (tools, tests, headless runs).
/// <see cref="StartLoading"/> returns at once with clips that fill in on loader threads, in the
/// order asked for; added to the host as a system, it writes the loaders' log lines and reports a
/// bad recipe on the main thread, and disposing it cancels the loaders. The game begins loading
/// only once its first frame is drawn, so the loaders do not slow that frame down.
/// </para>
/// </summary>
public sealed class AudioLibrary : IHostSystem, IDisposable
{
    public const string EffectsFolder = "sfx";
    public const string MusicFolder = "music";

    private readonly Dictionary<string, AudioClip> byName;
    private readonly string directory;
    private readonly ClipOrigin[] origins;
    private readonly ClipLoadWorkers? workers;
    private readonly OnDemandClips? onDemand;
    private readonly EngineLog? log;
    private bool reported;

    private AudioLibrary(string directory, AudioClip[] clips, ClipOrigin[] origins, int sampleRate, EngineLog? log, ClipLoadWorkers? workers,
        OnDemandClips? onDemand)
    {
        this.directory = directory;
        this.origins = origins;
        this.log = log;
        this.workers = workers;
        this.onDemand = onDemand;
        Clips = clips;
        SampleRate = sampleRate;
        byName = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var clip in clips)
            byName.Add(clip.Name, clip);
    }

    /// <summary>Effects first, then music, each in file-name order.</summary>
    public IReadOnlyList<AudioClip> Clips { get; }

    public int SampleRate { get; }

    /// <summary>How the load went so far: clips rendered, read from the disk cache, and found in memory.</summary>
    public int RenderedCount => Count(ClipOrigin.Rendered);
    public int DiskCacheCount => Count(ClipOrigin.Disk);
    public int MemoryCacheCount => Count(ClipOrigin.Memory);

    /// <summary>How long loading took; zero while a background load is still running.</summary>
    public TimeSpan LoadTime { get; private set; }

    /// <summary>Every clip is ready (or, after a bad recipe or a cancel, the loaders have stopped).</summary>
    public bool IsLoaded => workers is null || workers.IsFinished;

    public int ReadyCount => workers?.ReadyCount ?? Clips.Count;

    /// <summary>Bytes of samples of the music loaded on demand that are in memory now (0 without on-demand music).</summary>
    public long OnDemandResidentBytes => onDemand?.ResidentBytes ?? 0;

    /// <summary>For tests: every chunk a streamed theme asked for is read (at once without a read-ahead thread).</summary>
    internal bool WaitUntilStreamsRead(TimeSpan timeout) => onDemand?.WaitUntilStreamsRead(timeout) ?? true;

    /// <summary>A loader thread is still alive.</summary>
    internal bool IsLoading => workers?.AnyThreadAlive ?? false;

    /// <summary>
    /// Loads every recipe and score under <paramref name="audioDirectory"/> before returning. Bad
    /// content is a <see cref="ContentException"/> naming the file, line and field; a cache folder
    /// that cannot be written only costs speed (one log line).
    /// </summary>
    /// <param name="musicOnDemandFor">
    /// Given, the music is only checked here and kept in memory only while a source of this audio
    /// system plays it: a source that plays a theme loads it (at once, from the disk cache or by
    /// rendering), and its samples go a few frames after the last source let go.
    /// </param>
    /// <param name="streamMusic">With music on demand, a theme whose cache file is current plays from the file in chunks instead of whole.</param>
    public static AudioLibrary Load(string audioDirectory, string? cacheDirectory = null, int sampleRate = AudioSystem.DefaultSampleRate,
        EngineLog? log = null, bool useMemoryCache = true, AudioSystem? musicOnDemandFor = null, bool streamMusic = false)
    {
        var watch = Stopwatch.StartNew();
        var sources = FindSources(audioDirectory);
        if (cacheDirectory is not null && !TryCreate(cacheDirectory, log))
            cacheDirectory = null;

        var clips = new AudioClip[sources.Count];
        var origins = new ClipOrigin[sources.Count];
        var errors = new Exception?[sources.Count];
        // Workers only note what happened; the log is written here, on the caller's thread.
        var notes = new string?[sources.Count];
        var writeFailures = new string?[sources.Count];
        var onDemandIndices = musicOnDemandFor is null ? [] : MusicIndices(sources);
        Parallel.For(0, sources.Count, ContentReading.Parallelism, i =>
        {
            try
            {
                if (onDemandIndices.Contains(i))
                {
                    ClipLoader.Check(sources[i], cacheDirectory, sampleRate);
                    clips[i] = new AudioClip(sources[i].Name, sampleRate);
                    origins[i] = ClipOrigin.OnDemand;
                    return;
                }
                clips[i] = ClipLoader.Load(sources[i], cacheDirectory, sampleRate, useMemoryCache, CancellationToken.None,
                    out origins[i], out notes[i], out writeFailures[i]);
            }
            catch (Exception e)
            {
                errors[i] = e;
            }
        });
        // The first bad file in name order, so the error is the same on every run.
        foreach (var error in errors)
        {
            if (error is not null)
                ExceptionDispatchInfo.Throw(error);
        }
        foreach (var note in notes)
        {
            if (note is not null)
                log?.Info(note);
        }
        foreach (var failure in writeFailures)
        {
            if (failure is not null)
            {
                log?.Warning($"audio: cannot write the sound cache in {cacheDirectory} ({failure}); start-up will render again next time");
                break;
            }
        }
        if (cacheDirectory is not null)
            AudioCache.RemoveAbandonedTemporaries(cacheDirectory);

        var onDemand = musicOnDemandFor is null ? null
            : new OnDemandClips(musicOnDemandFor, sources, clips, onDemandIndices, cacheDirectory, sampleRate, inBackground: false, stream: streamMusic);
        var library = new AudioLibrary(audioDirectory, clips, origins, sampleRate, log, null, onDemand) { LoadTime = watch.Elapsed };
        library.reported = true;
        library.LogSummary();
        return library;
    }

    /// <summary>
    /// Returns at once with every clip named but not yet ready, and fills them on loader threads:
    /// first the clips named in <paramref name="firstClips"/>, in that order, then the other
    /// effects, then the other music. Bad content, and a cache folder that cannot be written, are
    /// reported on the main thread once loading ends (see <see cref="AfterFrameDrawn"/>).
    /// </summary>
    /// <param name="loaderThreads">0 = one fewer than the cores, at most four, so the main thread keeps a core.</param>
    /// <param name="afterFirstFrame">Wait for the first <see cref="AfterFrameDrawn"/> (or <see cref="WaitUntilLoaded"/>) to begin.</param>
    /// <param name="musicOnDemandFor">
    /// Given, the music is kept in memory only while a source of this audio system plays it, and
    /// loaded on a worker thread when one starts to (the source waits for it). The loaders only
    /// render the themes missing from the disk cache, so that later loads read them.
    /// </param>
    /// <param name="streamMusic">With music on demand, a theme whose cache file is current plays from the file, read ahead on a thread of its own.</param>
    public static AudioLibrary StartLoading(string audioDirectory, string? cacheDirectory = null, IReadOnlyList<string>? firstClips = null,
        int sampleRate = AudioSystem.DefaultSampleRate, EngineLog? log = null, bool useMemoryCache = true, int loaderThreads = 0,
        bool afterFirstFrame = false, AudioSystem? musicOnDemandFor = null, bool streamMusic = false) =>
        StartLoading(audioDirectory, cacheDirectory, firstClips, sampleRate, log, useMemoryCache, loaderThreads, afterFirstFrame, null, musicOnDemandFor,
            streamMusic);

    /// <summary><paramref name="clipStarting"/> runs on the loader thread before each clip (tests hold a clip back with it).</summary>
    internal static AudioLibrary StartLoading(string audioDirectory, string? cacheDirectory, IReadOnlyList<string>? firstClips,
        int sampleRate, EngineLog? log, bool useMemoryCache, int loaderThreads, bool afterFirstFrame, Action<string, CancellationToken>? clipStarting,
        AudioSystem? musicOnDemandFor = null, bool streamMusic = false)
    {
        var sources = FindSources(audioDirectory);
        if (cacheDirectory is not null && !TryCreate(cacheDirectory, log))
            cacheDirectory = null;
        var clips = new AudioClip[sources.Count];
        for (var i = 0; i < clips.Length; i++)
            clips[i] = new AudioClip(sources[i].Name, sampleRate);
        var origins = new ClipOrigin[sources.Count];
        var threads = loaderThreads > 0 ? loaderThreads : Math.Clamp(Environment.ProcessorCount - 1, 1, 4);
        var onDemandIndices = musicOnDemandFor is null ? [] : MusicIndices(sources);
        var onDemandFlags = new bool[sources.Count];
        foreach (var i in onDemandIndices)
            onDemandFlags[i] = true;
        var workers = new ClipLoadWorkers(sources, clips, origins, LoadOrder(sources, firstClips), cacheDirectory, sampleRate,
            useMemoryCache, threads, clipStarting, onDemandFlags);
        var onDemand = musicOnDemandFor is null ? null
            : new OnDemandClips(musicOnDemandFor, sources, clips, onDemandIndices, cacheDirectory, sampleRate, inBackground: true, clipStarting, streamMusic);
        if (!afterFirstFrame)
            workers.Begin();
        return new AudioLibrary(audioDirectory, clips, origins, sampleRate, log, workers, onDemand);
    }

    public bool TryGet(string name, [NotNullWhen(true)] out AudioClip? clip) => byName.TryGetValue(name, out clip);

    /// <summary>The clip named after a recipe file; a missing one is a content error.</summary>
    public AudioClip Get(string name) =>
        byName.TryGetValue(name, out var clip)
            ? clip
            : throw new ContentException(directory, 0, $"there is no clip '{name}' (expected {EffectsFolder}/{name}.json or {MusicFolder}/{name}.json)");

    /// <summary>
    /// Blocks until every clip is ready, then reports like <see cref="AfterFrameDrawn"/> (a bad
    /// recipe is thrown). For tools and tests; the game never waits on a frame.
    /// </summary>
    public void WaitUntilLoaded()
    {
        workers?.Wait();
        Report();
    }

    /// <summary>Writes every clip as <c>&lt;name&gt;.wav</c> (16-bit PCM) into a folder, creating it; returns the files written.</summary>
    public IReadOnlyList<string> ExportAll(string outputDirectory)
    {
        WaitUntilLoaded();
        Directory.CreateDirectory(outputDirectory);
        var written = new List<string>(Clips.Count);
        foreach (var clip in Clips)
        {
            var path = Path.Combine(outputDirectory, clip.Name + ".wav");
            // A theme on demand that is not in memory, or only streamed, is written from a copy loaded whole.
            var whole = onDemand is not null && onDemand.Contains(clip) && (!clip.IsReady || clip.Stream is not null);
            WavWriter.Write(path, whole ? onDemand!.LoadCopy(clip) : clip);
            written.Add(path);
        }
        return written;
    }

    public void AfterInputPolled() { }

    /// <summary>
    /// On the main thread each frame: begins loading if it waited for this, writes the loaders' log
    /// lines, and once they are done the summary, or throws the first bad recipe.
    /// </summary>
    public void AfterFrameDrawn()
    {
        if (workers is { HasBegun: false })
            workers.Begin();
        Report();
        onDemand?.AfterFrameDrawn(log);
    }

    /// <summary>Cancels the loader threads and waits (briefly) for them to stop; unfinished clips stay silent.</summary>
    public void Dispose()
    {
        onDemand?.Dispose();
        workers?.Dispose();
    }

    /// <summary>The loaders' order: the named clips first, then the remaining effects, then the remaining music.</summary>
    internal static int[] LoadOrder(IReadOnlyList<ClipSourceFile> sources, IReadOnlyList<string>? firstClips)
    {
        var order = new List<int>(sources.Count);
        var taken = new bool[sources.Count];
        if (firstClips is not null)
        {
            foreach (var name in firstClips)
            {
                for (var i = 0; i < sources.Count; i++)
                {
                    if (!taken[i] && sources[i].Name == name)
                    {
                        taken[i] = true;
                        order.Add(i);
                    }
                }
            }
        }
        foreach (var kind in (string[])[EffectsFolder, MusicFolder])
        {
            for (var i = 0; i < sources.Count; i++)
            {
                if (!taken[i] && sources[i].Kind == kind)
                {
                    taken[i] = true;
                    order.Add(i);
                }
            }
        }
        return order.ToArray();
    }

    private static List<int> MusicIndices(List<ClipSourceFile> sources)
    {
        var indices = new List<int>();
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i].Kind == MusicFolder)
                indices.Add(i);
        }
        return indices;
    }

    private void Report()
    {
        if (reported || workers is null)
            return;
        while (workers.TryTakeMessage(out var level, out var message))
            log?.Write(level, message);
        if (!workers.IsFinished)
            return;
        reported = true;
        LoadTime = workers.Elapsed;
        if (workers.FirstError() is { } error)
            ExceptionDispatchInfo.Throw(error);
        if (!workers.IsCancelled)
            LogSummary();
    }

    private void LogSummary() =>
        log?.Info($"audio: {Clips.Count} clips in {LoadTime.TotalMilliseconds:0} ms ({RenderedCount} rendered, {DiskCacheCount} from the disk cache, {MemoryCacheCount} already in memory, {Count(ClipOrigin.OnDemand)} loaded when played)");

    private int Count(ClipOrigin origin)
    {
        var count = 0;
        foreach (var o in origins)
        {
            if (o == origin)
                count++;
        }
        return count;
    }

    private static List<ClipSourceFile> FindSources(string audioDirectory)
    {
        ArgumentNullException.ThrowIfNull(audioDirectory);
        if (!Directory.Exists(audioDirectory))
            throw new ContentException(audioDirectory, 0, "the audio folder is missing");
        var sources = new List<ClipSourceFile>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var kind in (string[])[EffectsFolder, MusicFolder])
        {
            var folder = Path.Combine(audioDirectory, kind);
            if (!Directory.Exists(folder))
                continue;
            var files = Directory.GetFiles(folder, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (!IsClipName(name))
                    throw new ContentException(file, 0, $"'{name}' is not a clip name (letters, digits and '_', starting with a letter)");
                if (seen.TryGetValue(name, out var other))
                    throw new ContentException(file, 0, $"a clip named '{name}' already comes from {other}");
                seen.Add(name, file);
                sources.Add(new ClipSourceFile(kind, name, file));
            }
        }
        return sources;
    }

    private static bool IsClipName(string name)
    {
        if (name.Length == 0 || !char.IsAsciiLetter(name[0]))
            return false;
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
                return false;
        }
        return true;
    }

    private static bool TryCreate(string cacheDirectory, EngineLog? log)
    {
        try
        {
            Directory.CreateDirectory(cacheDirectory);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Warning($"audio: cannot use the sound cache folder {cacheDirectory} ({e.Message}); rendering every start-up");
            return false;
        }
    }
}

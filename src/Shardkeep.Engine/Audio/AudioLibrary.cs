using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.ExceptionServices;
using Shardkeep.Engine.Audio.Synthesis;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Hosting;

namespace Shardkeep.Engine.Audio;

/// <summary>
/// Every clip of the game, rendered at start-up from the effect recipes in <c>sfx/*.json</c> and
/// the scores in <c>music/*.json</c> of the audio folder; each clip is named after its file.
/// Rendered clips are kept for the process and, given a cache folder, on disk, keyed by a hash of
/// the recipe text and the synthesizer version: an unchanged recipe is never rendered twice, a
/// changed one is, and a damaged cache file is rebuilt.
/// </summary>
public sealed class AudioLibrary
{
    public const string EffectsFolder = "sfx";
    public const string MusicFolder = "music";

    private static readonly ConcurrentDictionary<string, AudioClip> memory = new();

    private readonly Dictionary<string, AudioClip> byName;
    private readonly string directory;

    private AudioLibrary(string directory, AudioClip[] clips, int sampleRate)
    {
        this.directory = directory;
        Clips = clips;
        SampleRate = sampleRate;
        byName = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var clip in clips)
            byName.Add(clip.Name, clip);
    }

    /// <summary>Effects first, then music, each in file-name order.</summary>
    public IReadOnlyList<AudioClip> Clips { get; }

    public int SampleRate { get; }

    /// <summary>How the last load went: clips rendered, read from the disk cache, and found in memory.</summary>
    public int RenderedCount { get; private init; }
    public int DiskCacheCount { get; private init; }
    public int MemoryCacheCount { get; private init; }
    public TimeSpan LoadTime { get; private init; }

    /// <summary>
    /// Loads every recipe and score under <paramref name="audioDirectory"/>. Bad content is a
    /// <see cref="ContentException"/> naming the file, line and field; a cache folder that cannot be
    /// written only costs speed (one log line).
    /// </summary>
    public static AudioLibrary Load(string audioDirectory, string? cacheDirectory = null, int sampleRate = AudioSystem.DefaultSampleRate,
        EngineLog? log = null, bool useMemoryCache = true)
    {
        ArgumentNullException.ThrowIfNull(audioDirectory);
        var watch = Stopwatch.StartNew();
        if (!Directory.Exists(audioDirectory))
            throw new ContentException(audioDirectory, 0, "the audio folder is missing");
        var sources = FindSources(audioDirectory);
        if (cacheDirectory is not null && !TryCreate(cacheDirectory, log))
            cacheDirectory = null;

        var clips = new AudioClip[sources.Count];
        var origins = new ClipOrigin[sources.Count];
        var errors = new Exception?[sources.Count];
        // Workers only note what happened; the log is written here, on the caller's thread.
        var notes = new string?[sources.Count];
        var writeFailures = new string?[sources.Count];
        Parallel.For(0, sources.Count, i =>
        {
            try
            {
                clips[i] = LoadOne(sources[i], cacheDirectory, sampleRate, useMemoryCache, out origins[i], out notes[i], out writeFailures[i]);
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

        var library = new AudioLibrary(audioDirectory, clips, sampleRate)
        {
            RenderedCount = Count(origins, ClipOrigin.Rendered),
            DiskCacheCount = Count(origins, ClipOrigin.Disk),
            MemoryCacheCount = Count(origins, ClipOrigin.Memory),
            LoadTime = watch.Elapsed,
        };
        log?.Info($"audio: {clips.Length} clips in {watch.Elapsed.TotalMilliseconds:0} ms ({library.RenderedCount} rendered, {library.DiskCacheCount} from the disk cache, {library.MemoryCacheCount} already in memory)");
        return library;
    }

    public bool TryGet(string name, [NotNullWhen(true)] out AudioClip? clip) => byName.TryGetValue(name, out clip);

    /// <summary>The clip named after a recipe file; a missing one is a content error.</summary>
    public AudioClip Get(string name) =>
        byName.TryGetValue(name, out var clip)
            ? clip
            : throw new ContentException(directory, 0, $"there is no clip '{name}' (expected {EffectsFolder}/{name}.json or {MusicFolder}/{name}.json)");

    /// <summary>Writes every clip as <c>&lt;name&gt;.wav</c> (16-bit PCM) into a folder, creating it; returns the files written.</summary>
    public IReadOnlyList<string> ExportAll(string outputDirectory)
    {
        Directory.CreateDirectory(outputDirectory);
        var written = new List<string>(Clips.Count);
        foreach (var clip in Clips)
        {
            var path = Path.Combine(outputDirectory, clip.Name + ".wav");
            WavWriter.Write(path, clip);
            written.Add(path);
        }
        return written;
    }

    /// <summary>Forgets the clips kept for the process (tests of the disk cache).</summary>
    internal static void ClearMemoryCache() => memory.Clear();

    private static AudioClip LoadOne(ClipSourceFile source, string? cacheDirectory, int sampleRate, bool useMemoryCache,
        out ClipOrigin origin, out string? note, out string? writeFailure)
    {
        note = null;
        writeFailure = null;
        string text;
        try
        {
            text = File.ReadAllText(source.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(source.Path, 0, $"cannot be read: {e.Message}", e);
        }
        var key = AudioCache.Key(source.Kind, source.Name, text, sampleRate);
        var memoryKey = Convert.ToHexString(key);
        if (useMemoryCache && memory.TryGetValue(memoryKey, out var known))
        {
            origin = ClipOrigin.Memory;
            return known;
        }

        string? cachePath = null;
        if (cacheDirectory is not null)
        {
            cachePath = Path.Combine(cacheDirectory, source.Name + AudioCache.Extension);
            var cached = AudioCache.TryRead(cachePath, key, source.Name, sampleRate, out var reason);
            if (cached is not null)
            {
                origin = ClipOrigin.Disk;
                if (useMemoryCache)
                    memory[memoryKey] = cached;
                return cached;
            }
            if (reason != "missing")
                note = $"audio: rebuilding {cachePath}: {reason}";
        }

        var clip = source.Kind == EffectsFolder
            ? Synthesizer.RenderEffect(source.Name, text, source.Path, sampleRate)
            : Sequencer.RenderScore(source.Name, text, source.Path, sampleRate);
        origin = ClipOrigin.Rendered;
        if (useMemoryCache)
            memory[memoryKey] = clip;
        if (cachePath is not null)
        {
            try
            {
                AudioCache.Write(cachePath, key, clip);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                writeFailure = e.Message;
            }
        }
        return clip;
    }

    private static List<ClipSourceFile> FindSources(string audioDirectory)
    {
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

    private static int Count(ClipOrigin[] origins, ClipOrigin origin)
    {
        var count = 0;
        foreach (var o in origins)
        {
            if (o == origin)
                count++;
        }
        return count;
    }
}

using System.Collections.Concurrent;
using Shardkeep.Engine.Audio.Synthesis;
using Shardkeep.Engine.Content;

namespace Shardkeep.Engine.Audio;

/// <summary>
/// Loads one library clip: from the process's memory, from the disk cache, or by rendering its
/// recipe (then caching it). Touches nothing but its arguments, the files and the thread-safe
/// memory cache, so loader threads can run it side by side.
/// </summary>
internal static class ClipLoader
{
    private static readonly ConcurrentDictionary<string, AudioClip> memory = new();

    // One load of a cache file at a time: a theme asked for while a loader renders it for the cache
    // waits for that render and reads its file, instead of rendering it a second time.
    private static readonly ConcurrentDictionary<string, object> cacheFileLocks = new(StringComparer.Ordinal);

    /// <summary>
    /// The clip, where it came from, a note for the log when a cache file had to be rebuilt, and the
    /// reason the cache could not be written. Bad content is a <see cref="ContentException"/>.
    /// </summary>
    public static AudioClip Load(ClipSourceFile source, string? cacheDirectory, int sampleRate, bool useMemoryCache,
        CancellationToken cancellation, out ClipOrigin origin, out string? note, out string? writeFailure)
    {
        note = null;
        writeFailure = null;
        var text = ReadRecipe(source);
        var key = AudioCache.Key(source.Kind, source.Name, text, sampleRate);
        var memoryKey = Convert.ToHexString(key);
        if (useMemoryCache && memory.TryGetValue(memoryKey, out var known))
        {
            origin = ClipOrigin.Memory;
            return known;
        }

        if (cacheDirectory is null)
            return RenderAndKeep(source, text, sampleRate, useMemoryCache, memoryKey, key, null, cancellation, out origin, out writeFailure);
        var cachePath = CachePath(cacheDirectory, source);
        lock (cacheFileLocks.GetOrAdd(cachePath, _ => new object()))
        {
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
            return RenderAndKeep(source, text, sampleRate, useMemoryCache, memoryKey, key, cachePath, cancellation, out origin, out writeFailure);
        }
    }

    private static AudioClip RenderAndKeep(ClipSourceFile source, string text, int sampleRate, bool useMemoryCache, string memoryKey, byte[] key,
        string? cachePath, CancellationToken cancellation, out ClipOrigin origin, out string? writeFailure)
    {
        var clip = Render(source, text, sampleRate, cancellation);
        origin = ClipOrigin.Rendered;
        if (useMemoryCache)
            memory[memoryKey] = clip;
        writeFailure = cachePath is null ? null : TryWrite(cachePath, key, clip);
        return clip;
    }

    /// <summary>
    /// Makes sure the disk cache holds a current file for the clip, rendering it if not, without
    /// keeping the clip: a clip loaded on demand then reads it instead of rendering. True when it rendered.
    /// </summary>
    public static bool EnsureOnDisk(ClipSourceFile source, string cacheDirectory, int sampleRate, CancellationToken cancellation,
        out string? writeFailure)
    {
        writeFailure = null;
        var text = ReadRecipe(source);
        var key = AudioCache.Key(source.Kind, source.Name, text, sampleRate);
        var cachePath = CachePath(cacheDirectory, source);
        lock (cacheFileLocks.GetOrAdd(cachePath, _ => new object()))
        {
            if (AudioCache.LooksCurrent(cachePath, key, sampleRate))
                return false;
            writeFailure = TryWrite(cachePath, key, Render(source, text, sampleRate, cancellation));
            return true;
        }
    }

    /// <summary>
    /// A stream over the clip's cache file when that file is current (made from this recipe, of the
    /// size it gives), or null. Waits for a loader rendering the file, as <see cref="Load"/> does.
    /// </summary>
    public static MusicStream? TryOpenStream(ClipSourceFile source, string cacheDirectory, int sampleRate, MusicStreamReader? reader)
    {
        var text = ReadRecipe(source);
        var key = AudioCache.Key(source.Kind, source.Name, text, sampleRate);
        var cachePath = CachePath(cacheDirectory, source);
        lock (cacheFileLocks.GetOrAdd(cachePath, _ => new object()))
            return MusicStream.TryOpen(cachePath, key, sampleRate, reader);
    }

    /// <summary>
    /// Checks a clip's recipe without rendering it: unchanged since a render cached it, or read and
    /// planned. Bad content is the same <see cref="ContentException"/> a render gives.
    /// </summary>
    public static void Check(ClipSourceFile source, string? cacheDirectory, int sampleRate)
    {
        var text = ReadRecipe(source);
        if (cacheDirectory is not null
            && AudioCache.LooksCurrent(CachePath(cacheDirectory, source), AudioCache.Key(source.Kind, source.Name, text, sampleRate), sampleRate))
            return;
        if (source.Kind == AudioLibrary.EffectsFolder)
            Synthesizer.RenderEffect(source.Name, text, source.Path, sampleRate);
        else
            Sequencer.CheckScore(text, source.Path);
    }

    private static string CachePath(string cacheDirectory, ClipSourceFile source) =>
        Path.Combine(cacheDirectory, source.Name + AudioCache.Extension);

    private static string ReadRecipe(ClipSourceFile source)
    {
        try
        {
            return File.ReadAllText(source.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(source.Path, 0, $"cannot be read: {e.Message}", e);
        }
    }

    private static AudioClip Render(ClipSourceFile source, string text, int sampleRate, CancellationToken cancellation) =>
        source.Kind == AudioLibrary.EffectsFolder
            ? Synthesizer.RenderEffect(source.Name, text, source.Path, sampleRate)
            : Sequencer.RenderScore(source.Name, text, source.Path, sampleRate, cancellation);

    private static string? TryWrite(string cachePath, byte[] key, AudioClip clip)
    {
        try
        {
            AudioCache.Write(cachePath, key, clip);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}

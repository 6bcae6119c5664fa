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

    /// <summary>
    /// The clip, where it came from, a note for the log when a cache file had to be rebuilt, and the
    /// reason the cache could not be written. Bad content is a <see cref="ContentException"/>.
    /// </summary>
    public static AudioClip Load(ClipSourceFile source, string? cacheDirectory, int sampleRate, bool useMemoryCache,
        CancellationToken cancellation, out ClipOrigin origin, out string? note, out string? writeFailure)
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

        var clip = source.Kind == AudioLibrary.EffectsFolder
            ? Synthesizer.RenderEffect(source.Name, text, source.Path, sampleRate)
            : Sequencer.RenderScore(source.Name, text, source.Path, sampleRate, cancellation);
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
}

/*
 * Exercises loading of a folder of sound recipes, at once and on background threads, with its
 * memory and disk caches, cancelling, WAV export and content errors. WriteContent puts two
 * effects, beep and blip, and one piece of music, tune, into a temporary folder that belongs to
 * the test. A test then loads them and reads the library's counts, which tell how many clips were
 * rendered and how many came from a cache. Tests about rendering or the disk turn the memory cache
 * off, since it is shared by the whole process.
 */
using System.Buffers.Binary;
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Content;
using Shardkeep.Tests.Engine.Content;

namespace Shardkeep.Tests.Engine.Audio;

public sealed class AudioLibraryTests : IDisposable
{
    /// <summary>
    /// This becomes valid JSON only once SEED is replaced by a number. The pitch 660 is also a
    /// target for replacement, to make beep and the edited blip.
    /// </summary>
    private const string Blip = """{ "length": 0.1, "voices": [ { "wave": "square", "pitch": { "from": 660 }, "seed": SEED } ] }""";
    private const string Tune = """
        { "tempo": 150, "instruments": { "lead": { "wave": "triangle" } },
          "patterns": { "a": { "lead": "C5:4 E5 G5 C6 |" } }, "order": ["a"] }
        """;

    private readonly TempDirectory folder = new();
    /// <summary>
    /// New for each test case. The hash may be negative, and the invariant culture writes its sign
    /// in the form that JSON accepts.
    /// </summary>
    private readonly string seed = Guid.NewGuid().GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose() => folder.Dispose();

    private string Audio => Path.Combine(folder.Path, "audio");
    private string Cache => Path.Combine(folder.Path, "cache");

    /// <summary>
    /// Three loads share one cache folder. The first renders all and fills it, then blip's file or
    /// recipe is changed. The second must render only blip again, and the third must find
    /// everything on disk, which proves that the second wrote a good file back.
    /// </summary>
    [Theory]
    [InlineData("untouched", false)]
    [InlineData("truncated", false)]
    [InlineData("a flipped sample", false)]
    [InlineData("garbage", false)]
    [InlineData("an edited recipe", false)]
    [InlineData("untouched", true)]
    [InlineData("truncated", true)]
    [InlineData("a flipped sample", true)]
    [InlineData("garbage", true)]
    [InlineData("an edited recipe", true)]
    public void TheDiskCacheIsUsedWhenSoundAndRebuiltWhenNot(string damage, bool inBackground)
    {
        WriteContent();
        var first = LoadFromDisk(inBackground);
        Assert.Equal((3, 0), (first.RenderedCount, first.DiskCacheCount));

        var file = Path.Combine(Cache, "blip.skaudio");
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(file, bytes[..^7]);
                break;
            case "a flipped sample":
                // One bit changes and the length stays the same, so only a check of the contents
                // can notice it.
                bytes[^100] ^= 0x40;
                File.WriteAllBytes(file, bytes);
                break;
            case "garbage":
                File.WriteAllText(file, "not a cache file at all");
                break;
            case "an edited recipe":
                // The cache file is left whole here but belongs to the old recipe, so it must not
                // be used. The seed stays the same and the pitch alone differs.
                folder.Write("audio/sfx/blip.json", Blip.Replace("660", "770").Replace("SEED", seed));
                break;
        }

        var second = LoadFromDisk(inBackground);
        var third = LoadFromDisk(inBackground);

        var intact = damage == "untouched";
        Assert.Equal(intact ? 0 : 1, second.RenderedCount);
        Assert.Equal(intact ? 3 : 2, second.DiskCacheCount);
        Assert.Equal(3, third.DiskCacheCount);
        // Damage to the file must not change the sound, so the first load is the measure. After an
        // edit the second load is, being the first made from the new recipe.
        var expected = damage == "an edited recipe" ? second.Get("blip") : first.Get("blip");
        Assert.Equal(expected.ToFloatSamples().ToArray(), third.Get("blip").ToFloatSamples().ToArray());
        var tune = third.Get("tune");
        // The loop has to come back from the cache file as well as the samples.
        Assert.Equal((first.Get("tune").LoopStart, true), (tune.LoopStart, tune.HasLoop));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void LoadingInTheBackgroundMakesEveryClipExactlyAsLoadingAtOnce(int threads, bool fromDisk)
    {
        WriteContent();
        // With the disk cache on, this load also fills the folder, so the background load below
        // should render nothing and read all 3.
        var expected = AudioLibrary.Load(Audio, fromDisk ? Cache : null, useMemoryCache: false);

        using var library = AudioLibrary.StartLoading(Audio, fromDisk ? Cache : null, useMemoryCache: false, loaderThreads: threads);
        // The clips are listed by name before the wait, whether or not their sound is made yet;
        // IsReady tells that per clip.
        Assert.Equal(["beep", "blip", "tune"], library.Clips.Select(c => c.Name));
        library.WaitUntilLoaded();

        Assert.True(library.IsLoaded);
        Assert.Equal(fromDisk ? (0, 3) : (3, 0), (library.RenderedCount, library.DiskCacheCount));
        foreach (var clip in expected.Clips)
        {
            var made = library.Get(clip.Name);
            Assert.True(made.IsReady, clip.Name);
            Assert.Equal((clip.Channels, clip.FrameCount, clip.LoopStart, clip.HasLoop), (made.Channels, made.FrameCount, made.LoopStart, made.HasLoop));
            Assert.Equal(clip.ToFloatSamples().ToArray(), made.ToFloatSamples().ToArray());
        }
    }

    /// <summary>
    /// Named clips come first in the order given, a repeated name counts once and an unknown one is
    /// skipped. What is left follows as effects, then music, which is why tune is last when nothing
    /// is named.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { "beep", "blip", "tune" })]
    [InlineData(new[] { "tune" }, new[] { "tune", "beep", "blip" })]
    [InlineData(new[] { "tune", "blip", "nothing", "tune" }, new[] { "tune", "blip", "beep" })]
    public void TheLoaderTakesTheNamedClipsFirstThenEffectsThenMusic(string[] first, string[] expected)
    {
        WriteContent();
        var started = new List<string>();

        // One loader thread takes the clips one after another, so the order is definite and the
        // plain list is not written by two threads.
        using var library = AudioLibrary.StartLoading(Audio, null, first, AudioSystem.DefaultSampleRate, null, false, 1, false,
            (name, _) => started.Add(name));
        library.WaitUntilLoaded();

        Assert.Equal(expected, started);
    }

    [Fact]
    public void DisposingCancelsTheLoadersWithoutWaitingForTheRestOrLeavingCacheFiles()
    {
        WriteContent();
        var held = new ManualResetEventSlim();
        // The first clip is held until the cancel, as if shutdown came in the middle of a long render.
        var library = AudioLibrary.StartLoading(Audio, Cache, null, AudioSystem.DefaultSampleRate, null, false, 1, false, (_, cancel) =>
        {
            held.Set();
            // Waits on the token and not on a fixed sleep, so the loader goes on as soon as
            // Dispose cancels. The 30 s limit only keeps a failing test from hanging.
            cancel.WaitHandle.WaitOne(TimeSpan.FromSeconds(30));
        });
        // Without this wait Dispose could come before the loader has started on a clip, and the
        // test would miss the case it is for.
        Assert.True(held.Wait(TimeSpan.FromSeconds(30)));

        library.Dispose();

        Assert.False(library.IsLoading);
        // IsLoaded means that loading is over, not that there is sound: after a cancel it is true
        // while no clip is ready.
        Assert.True(library.IsLoaded);
        Assert.All(library.Clips, clip => Assert.False(clip.IsReady));
        // A frame may still be finished after the library is disposed, and this must not throw
        // then.
        library.AfterFrameDrawn();
        // No pattern is given, so a leftover temporary file fails this too.
        Assert.Empty(Directory.GetFiles(Cache));
    }

    [Fact]
    public void ALoadThatWaitsForTheFirstFrameStartsNoThreadBeforeIt()
    {
        WriteContent();
        // The last true puts the start off until AfterFrameDrawn. The callback holds the loader,
        // or it might finish before IsLoading is read below.
        using var library = AudioLibrary.StartLoading(Audio, null, null, AudioSystem.DefaultSampleRate, null, false, 1, true,
            (_, cancel) => cancel.WaitHandle.WaitOne(TimeSpan.FromSeconds(30)));
        Assert.False(library.IsLoading);

        library.AfterFrameDrawn();
        Assert.True(library.IsLoading);

        // The using declaration disposes the library again at the end, so a second Dispose has to
        // be harmless.
        library.Dispose();
        Assert.False(library.IsLoading);
    }

    [Fact]
    public void ARenderStopsAtTheNextNoteWhenCancelled()
    {
        using var cancelled = new CancellationTokenSource();
        // Cancelled before the render begins, so the outcome does not depend on timing.
        cancelled.Cancel();

        Assert.Throws<OperationCanceledException>(() => Shardkeep.Engine.Audio.Synthesis.Sequencer.RenderScore("tune", Tune, "tune.json", cancellation: cancelled.Token));
    }

    [Fact]
    public void TheTemporaryFileOfAnInterruptedCacheWriteIsRemovedAndNeverRead()
    {
        WriteContent();
        Directory.CreateDirectory(Cache);
        // Process ids never reach a billion: the writer of this one is gone.
        var abandoned = Path.Combine(Cache, "blip.skaudio.999999999.0123456789abcdef.tmp");
        // This name carries the id of the running test process, so its writer counts as alive and
        // the file must be left alone.
        var inFlight = Path.Combine(Cache, $"tune.skaudio.{Environment.ProcessId}.0123456789abcdef.tmp");
        File.WriteAllBytes(abandoned, new byte[100]);
        File.WriteAllBytes(inFlight, new byte[100]);

        using var library = AudioLibrary.StartLoading(Audio, Cache, useMemoryCache: false);
        library.WaitUntilLoaded();

        // All three are rendered, so neither temporary file was taken for a clip.
        Assert.Equal(3, library.RenderedCount);
        Assert.False(File.Exists(abandoned));
        Assert.True(File.Exists(inFlight));
        Assert.Equal(["beep.skaudio", "blip.skaudio", "tune.skaudio"], Directory.GetFiles(Cache, "*.skaudio").Select(Path.GetFileName).Order());
    }

    [Fact]
    public void ASecondLoadInTheSameProcessTakesTheClipsFromMemory()
    {
        WriteContent();

        var first = AudioLibrary.Load(Audio);
        var second = AudioLibrary.Load(Audio);

        Assert.Equal(3, first.RenderedCount);
        Assert.Equal(3, second.MemoryCacheCount);
        // The memory cache hands out the same clip object, not an equal copy.
        Assert.Same(first.Get("blip"), second.Get("blip"));
    }

    [Fact]
    public void ExportWritesOneWavPerClipNamedAfterIt()
    {
        WriteContent();
        var library = AudioLibrary.Load(Audio, useMemoryCache: false);
        var output = Path.Combine(folder.Path, "wav");

        var written = library.ExportAll(output);

        Assert.Equal(["beep.wav", "blip.wav", "tune.wav"], written.Select(Path.GetFileName).Order());
        foreach (var clip in library.Clips)
        {
            var wav = File.ReadAllBytes(Path.Combine(output, clip.Name + ".wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            // The offsets follow the RIFF/WAVE layout with a 44-byte header. The size at byte 4
            // leaves out the 8 bytes up to and including itself.
            Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
            Assert.Equal(clip.Channels, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
            Assert.Equal(clip.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
            // Samples holds the values of all channels, 2 bytes each, so the channel count does
            // not enter here.
            Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
            // A value from the middle shows that the data starts at byte 44 and keeps its order.
            var middle = clip.Samples.Length / 2;
            Assert.Equal(clip.Samples[middle], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * middle)));
            var afterData = 44 + clip.Samples.Length * 2;
            // Only a clip that loops has anything after its samples.
            Assert.Equal(clip.HasLoop, wav.Length > afterData);
            if (clip.HasLoop)
            {
                Assert.Equal("smpl", System.Text.Encoding.ASCII.GetString(wav, afterData, 4));
                // 8 bytes skip the chunk's name and size. The loop's start then lies at 44: 36
                // bytes of fixed fields, then the loop's id and type at 4 bytes each.
                Assert.Equal(clip.LoopStart, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(afterData + 8 + 44)));
            }
        }
    }

    /// <summary>
    /// Full scale is 32767 both ways, so -1 gives -32767 and only a louder sample reaches -32768.
    /// 0.5 × 32767 = 16383.5 rounds to 16384, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(32767, 1f)]
    [InlineData(-32767, -1f)]
    [InlineData(32767, 3f)]
    [InlineData(-32768, -3f)]
    [InlineData(16384, 0.5f)]
    [InlineData(0, float.NaN)]
    public void WavSamplesAreRoundedAndClamped(short pcm, float sample) => Assert.Equal(pcm, WavWriter.ToPcm16(sample));

    [Theory]
    [InlineData("music/blip.json", "a clip named 'blip' already comes from", false)]
    [InlineData("sfx/2fast.json", "'2fast' is not a clip name", false)]
    [InlineData("sfx/broken.json", "length: missing", false)]
    [InlineData("music/blip.json", "a clip named 'blip' already comes from", true)]
    [InlineData("sfx/broken.json", "length: missing", true)]
    public void BadLibraryContentIsAContentError(string file, string message, bool inBackground)
    {
        // The good clips are written first, so music/blip.json clashes with the effect of that
        // name.
        WriteContent();
        folder.Write("audio/" + file, """{ "voices": [ { "wave": "sine", "pitch": { "from": 440 } } ] }""");

        // In the background a bad recipe is thrown on the main thread, from the host's frame.
        var error = Assert.Throws<ContentException>(() =>
        {
            // Load is expected to throw here, so the background part below is reached only when
            // inBackground is true.
            if (!inBackground)
                AudioLibrary.Load(Audio, useMemoryCache: false);
            using var library = AudioLibrary.StartLoading(Audio, useMemoryCache: false);
            // Watching IsLoaded lets the loaders finish without asking for a result, and
            // AfterFrameDrawn then throws what went wrong on this thread.
            while (!library.IsLoaded)
                Thread.Yield();
            library.AfterFrameDrawn();
        });

        // The rows use forward slashes, while the error's path has the separators of the platform.
        Assert.EndsWith(file.Replace('/', Path.DirectorySeparatorChar), error.File);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void AskingForAMissingClipOrFolderNamesIt()
    {
        WriteContent();
        var library = AudioLibrary.Load(Audio, useMemoryCache: false);

        Assert.Contains("no clip 'fanfare'", Assert.Throws<ContentException>(() => library.Get("fanfare")).Message);
        // TryGet is the way to ask without an exception for a name that Get refuses.
        Assert.False(library.TryGet("fanfare", out _));
        Assert.Contains("the audio folder is missing", Assert.Throws<ContentException>(() => AudioLibrary.Load(Path.Combine(folder.Path, "nowhere"))).Message);
    }

    /// <summary>
    /// Both ways return a library that has finished loading, so callers can compare counts and
    /// samples directly. The memory cache is off, or it would answer before the disk is read.
    /// </summary>
    private AudioLibrary LoadFromDisk(bool inBackground)
    {
        if (!inBackground)
            return AudioLibrary.Load(Audio, Cache, useMemoryCache: false);
        var library = AudioLibrary.StartLoading(Audio, Cache, useMemoryCache: false);
        library.WaitUntilLoaded();
        return library;
    }

    private void WriteContent()
    {
        // A fresh seed per test keeps the process-wide memory cache from answering for another test.
        folder.Write("audio/sfx/blip.json", Blip.Replace("SEED", seed));
        // The pitch is replaced before the seed goes in, because the seed's digits could
        // themselves contain 660.
        folder.Write("audio/sfx/beep.json", Blip.Replace("660", "990").Replace("SEED", seed));
        // The tune has no seed, so its tempo is made different instead: a remainder of 7 gives
        // 150.007, which is a new recipe but hardly another speed.
        folder.Write("audio/music/tune.json", Tune.Replace("150", $"150.{(uint)seed.GetHashCode() % 1000:000}"));
    }
}

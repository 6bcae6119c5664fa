/*
 * Checks that music samples are in memory just while needed: loaded when a source plays the clip,
 * dropped some frames after it stops. A test writes small scores into a temporary folder, builds a
 * library over them with NewLibrary, starts clips with Play and lets WaitUntilReady step the host
 * until the samples arrive. The gate can hold background loads back, so that the state in between
 * can be examined. The memory cache is turned off throughout, so samples come from the disk cache
 * or a new render.
 */
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Content;
using Shardkeep.Tests.Engine.Content;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Audio;

/// <summary>Music kept in memory only while a source plays it, loaded at once or on a worker.</summary>
[Collection(GameHostCollection.Name)]
public sealed class OnDemandMusicTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly TempDirectory folder = new();
    private readonly ManualResetEventSlim gate = new(true);
    private readonly string seed = Guid.NewGuid().ToString("N")[..6];

    public void Dispose()
    {
        // The gate opens first, so that no worker is left waiting while the host shuts the library
        // down; it is disposed last, because a load may use it until then. The folder goes after
        // the library that reads it.
        gate.Set();
        test.Dispose();
        folder.Dispose();
        gate.Dispose();
    }

    private string AudioFolder => Path.Combine(folder.Path, "audio");
    private string Cache => Path.Combine(folder.Path, "cache");

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void OnlyThePlayingThemeAndTheOneItCrossFadesToAreKept(bool inBackground, bool withCache)
    {
        WriteThemes();
        var reference = AudioLibrary.Load(AudioFolder, useMemoryCache: false);
        var library = NewLibrary(inBackground, withCache ? Cache : null);
        var (first, second) = (library.Get("first"), library.Get("second"));
        Assert.True(library.Get("blip").IsReady);
        Assert.False(first.IsReady || second.IsReady || library.Get("third").IsReady);
        Assert.Equal(0, library.OnDemandResidentBytes);

        var playing = Play(first);
        WaitUntilReady(first);
        Assert.Equal(first.SampleBytes, library.OnDemandResidentBytes);

        var incoming = Play(second);
        WaitUntilReady(second);
        Assert.Equal(first.SampleBytes + second.SampleBytes, library.OnDemandResidentBytes);

        playing.Stop();
        // A stopped clip keeps its samples for a number of frames, so the test steps one past
        // ReleaseAfterFrames before it expects them gone.
        test.Step(OnDemandClips.ReleaseAfterFrames + 1);
        Assert.False(first.IsReady);
        Assert.Equal(second.SampleBytes, library.OnDemandResidentBytes);
        Assert.False(library.Get("third").IsReady);

        // Played again, it comes back with the same samples.
        incoming.Stop();
        Play(first);
        WaitUntilReady(first);
        Assert.Equal(reference.Get("first").Samples.ToArray(), first.Samples.ToArray());
        test.Step(OnDemandClips.ReleaseAfterFrames + 1);
        Assert.False(second.IsReady);
        Assert.Equal(first.SampleBytes, library.OnDemandResidentBytes);
    }

    [Fact]
    public void AThemeAskedForBeforeItIsReadyWaitsWithoutHoldingUpAFrameThenPlays()
    {
        WriteThemes();
        // Closed before the library exists, the gate stops the on-demand load but not NewLibrary,
        // whose loaders don't run on the thread pool.
        gate.Reset();
        var library = NewLibrary(inBackground: true, Cache);
        var theme = library.Get("first");

        var source = Play(theme);
        test.Step(3);
        Assert.False(theme.IsReady);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, AudioTestClips.MaxAbs(test.Host.Audio.LastMix));

        gate.Set();
        WaitUntilReady(theme);
        test.Step(2);
        Assert.True(AudioTestClips.MaxAbs(test.Host.Audio.LastMix) > 0.05f);
    }

    [Fact]
    public void AThemeThatFailsToRenderOnAWorkerIsReportedOnTheMainThread()
    {
        WriteThemes();
        // Reads and plans well, but its ring-out is longer than its loop: only a render finds that.
        folder.Write("audio/music/first.json", """
            { "tempo": 240, "instruments": { "lead": { "wave": "sine", "envelope": { "release": 9 } } },
              "patterns": { "a": { "lead": "C5:1 |" } }, "order": ["a"] }
            """);
        // At tempo 240 the single bar of four beats lasts 4 × 60 / 240 = 1 s, against a release of
        // 9 s.
        var library = NewLibrary(inBackground: true, null);
        library.WaitUntilLoaded();
        Play(library.Get("first"));

        // The render fails on another thread, so AfterFrameDrawn is polled for about 5 s until it
        // throws the error here.
        var error = Assert.Throws<ContentException>(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                library.AfterFrameDrawn();
                Thread.Sleep(10);
            }
        });
        Assert.EndsWith(Path.Combine("music", "first.json"), error.File);
        Assert.Contains("ring-out", error.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADamagedThemeInTheCacheIsRebuiltWhenPlayed(bool inBackground)
    {
        WriteThemes();
        var reference = AudioLibrary.Load(AudioFolder, Cache, useMemoryCache: false);
        var file = Path.Combine(Cache, "first.skaudio");
        var bytes = File.ReadAllBytes(file);
        // One flipped bit leaves the file length as it was, so the damage shows just in the
        // contents. The rebuilt file must differ from these damaged bytes and yet have the same
        // length.
        bytes[^100] ^= 0x40;
        File.WriteAllBytes(file, bytes);

        var theme = NewLibrary(inBackground, Cache).Get("first");
        Play(theme);
        WaitUntilReady(theme);

        Assert.Equal(reference.Get("first").Samples.ToArray(), theme.Samples.ToArray());
        Assert.Equal(bytes.Length, new FileInfo(file).Length);
        Assert.NotEqual(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void TwoLoadsOfOneThemeAtOnceRenderItOnceAndTheOtherReadsTheCache()
    {
        WriteThemes();
        var source = new ClipSourceFile(AudioLibrary.MusicFolder, "first", Path.Combine(AudioFolder, "music", "first.json"));
        Directory.CreateDirectory(Cache);
        var origins = new ClipOrigin[2];
        // The barrier lets both loads go at the same moment. Either may win, so the origins are
        // sorted before they are compared; each load writes its own array slot and needs no lock.
        using var start = new Barrier(2);

        Parallel.For(0, 2, new ParallelOptions { MaxDegreeOfParallelism = 2 }, i =>
        {
            start.SignalAndWait();
            ClipLoader.Load(source, Cache, AudioSystem.DefaultSampleRate, useMemoryCache: false, CancellationToken.None, out origins[i], out _, out _);
        });

        Assert.Equal([ClipOrigin.Rendered, ClipOrigin.Disk], origins.Order());
    }

    private AudioLibrary NewLibrary(bool inBackground, string? cache)
    {
        var library = inBackground
            ? AudioLibrary.StartLoading(AudioFolder, cache, null, AudioSystem.DefaultSampleRate, null, useMemoryCache: false, loaderThreads: 2,
                afterFirstFrame: false, HoldBackOnDemandLoads, test.Host.Audio)
            : AudioLibrary.Load(AudioFolder, cache, useMemoryCache: false, musicOnDemandFor: test.Host.Audio);
        // As a system of the host, the library follows the host's frames; it is disposed with the
        // host, before the folder is deleted.
        test.Host.AddSystem(library);
        test.Host.Disposing += _ => library.Dispose();
        if (inBackground)
            library.WaitUntilLoaded();
        return library;
    }

    // The loaders run on threads of their own; a load on demand runs on the thread pool.
    private void HoldBackOnDemandLoads(string name, CancellationToken token)
    {
        // The token lets a cancelled load leave the wait even if the gate stays closed.
        if (Thread.CurrentThread.IsThreadPoolThread)
            gate.Wait(token);
    }

    private AudioSource Play(AudioClip clip)
    {
        var source = test.Create("music").AddComponent<AudioSource>();
        source.Output = AudioGroup.SoundTrack;
        // Looping keeps the clip in use until Stop is called, however many frames pass.
        source.Loop = true;
        source.Clip = clip;
        source.Play();
        return source;
    }

    private void WaitUntilReady(AudioClip clip)
    {
        // The steps let the host take in a finished load, and the sleeps give a worker real time,
        // at least 5 s in all before the wait gives up. The step after the assertion gives the
        // host one full frame with the clip ready.
        for (var i = 0; i < 1000 && !clip.IsReady; i++)
        {
            test.Step();
            Thread.Sleep(5);
        }
        Assert.True(clip.IsReady, clip.Name);
        test.Step();
    }

    private void WriteThemes()
    {
        folder.Write("audio/sfx/blip.json", """{ "length": 0.1, "voices": [ { "wave": "square", "pitch": { "from": 660 } } ] }""");
        // Different notes give the themes different samples. A length carries over to the notes
        // after it, so a bar is four quarter notes, and the order plays it twice: 8 beats, about
        // 3.2 s at tempo 150.
        var notes = new[] { "C5:4 E5 G5 C6 |", "D5:4 F5 A5 D6 |", "E5:4 G5 B5 E6 |" };
        var names = new[] { "first", "second", "third" };
        for (var i = 0; i < names.Length; i++)
        {
            // The seed in the tempo keeps other tests' files out of the way.
            folder.Write($"audio/music/{names[i]}.json", $$"""
                { "tempo": 150.{{(uint)seed.GetHashCode() % 1000:000}}, "instruments": { "lead": { "wave": "triangle" } },
                  "patterns": { "a": { "lead": "{{notes[i]}}" } }, "order": ["a", "a"] }
                """);
        }
    }
}

/*
 * Compares music streamed from sound-cache files with the same music held whole, and checks memory
 * use, damaged files, muting, allocation and export. Each test works in its own temporary folder,
 * where the constructor writes two themes. Loading the library once renders them into the cache;
 * NewLibrary then opens a second library on that cache, tied to a test host's audio. Tests step
 * the host frame by frame and read its last mix, while StepUntil lets background reads catch up
 * between steps. One test leaves the host out and drives the stream, its reader and the voice
 * mixer directly.
 */
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Hosting;
using Shardkeep.Tests.Engine.Content;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Audio;

/// <summary>Themes played from their sound-cache files in read-ahead chunks instead of held whole.</summary>
[Collection(GameHostCollection.Name)]
public sealed class StreamedMusicTests : IDisposable
{
    /// <summary>
    /// Bytes in the read-ahead slots of one stereo stream of 16-bit samples; a mono stream takes
    /// half.
    /// </summary>
    private const long SlotBytes = MusicStream.Slots * MusicStream.ChunkFrames * 2 * sizeof(short);

    private readonly TempDirectory folder = new();
    /// <summary>
    /// Goes into the themes' tempo through its hash. xUnit builds a new instance for each test
    /// case, so the value differs between cases but is shared by both themes of one case.
    /// </summary>
    private readonly string seed = Guid.NewGuid().ToString("N")[..6];

    public StreamedMusicTests() => WriteThemes();

    public void Dispose() => folder.Dispose();

    private string AudioFolder => Path.Combine(folder.Path, "audio");
    private string Cache => Path.Combine(folder.Path, "cache");

    /// <summary>
    /// Ways of moving the play position that make a stream fetch other chunks than simply the next
    /// one, or hold still. Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Scenario { OverTheLoopPoint, CrossFade, SeekWhilePlaying, PauseAndResume }

    [Theory]
    [InlineData(Scenario.OverTheLoopPoint)]
    [InlineData(Scenario.CrossFade)]
    [InlineData(Scenario.SeekWhilePlaying)]
    [InlineData(Scenario.PauseAndResume)]
    public void AStreamedThemeMixesToTheSameSamplesAsTheWholeTheme(Scenario scenario)
    {
        // The result is dropped: this call is here to put the rendered themes in the cache folder,
        // so that both runs below start from the same files.
        AudioLibrary.Load(AudioFolder, Cache, useMemoryCache: false);
        var (whole, wholeResident) = Mix(scenario, stream: false);
        var (streamed, streamedResident) = Mix(scenario, stream: true);

        Assert.True(AudioTestClips.MaxAbs(whole) > 0.05f);
        Assert.Equal(whole.Length, streamed.Length);
        for (var i = 0; i < whole.Length; i++)
        {
            // Compared exactly, without a tolerance, since both runs mix the same 16-bit samples.
            // The loop is written out so that a failure names the first differing frame.
            if (whole[i] != streamed[i])
                Assert.Fail($"sample {i} (frame {i / 2}): {streamed[i]} streamed, {whole[i]} whole");
        }
        // The whole run must go over the limit that the streamed run keeps to, or the second check
        // would prove nothing. The limit is two sets of slots because the cross-fade plays two
        // themes at once.
        Assert.True(wholeResident > 2 * SlotBytes, $"{wholeResident} bytes whole");
        Assert.InRange(streamedResident, 1, 2 * SlotBytes);
    }

    /// <summary>
    /// Loops over the whole clip, from the middle of it, and over its last frame alone, where
    /// 45,000 - 44,999 leaves one frame to repeat.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 10_000)]
    [InlineData(2, 44_999)]
    public void TheReadAheadThreadGivesTheSameSamplesAsTheWholeClip(int channels, int loopStart)
    {
        // Five chunks and a part one, so the loop runs through chunk edges and slots are reused.
        const int frames = 45_000;
        var samples = new short[frames * channels];
        // 7919 is odd, so any 65,536 samples in a row are all different, and a chunk read from the
        // wrong place shows up in the mix. The values start -32768, -24849 and stay within the
        // range of a short.
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)((i * 7919 % 65_536) - 32_768);
        var clip = new AudioClip("wave", AudioSystem.DefaultSampleRate, channels, samples, loopStart, hasLoop: true);
        var key = new byte[16];
        var path = Path.Combine(folder.Path, "wave.skaudio");
        AudioCache.Write(path, key, clip);
        using var reader = new MusicStreamReader(1);
        // Must be given the key that the file was written with. The reader can only fill the
        // stream's slots once Set has handed it over.
        var stream = MusicStream.TryOpen(path, key, AudioSystem.DefaultSampleRate, reader)!;
        reader.Set(0, stream);
        var streamedClip = new AudioClip("wave", AudioSystem.DefaultSampleRate);
        streamedClip.CompleteStreamed(stream);
        var wholeVoice = new AudioVoice { Clip = clip, Looping = true, Position = 30_000 };
        var streamedVoice = new AudioVoice { Clip = streamedClip, Looping = true, Position = 30_000 };
        var wholeMix = new float[2 * 1470];
        var streamedMix = new float[2 * 1470];

        for (var block = 0; block < 200; block++)
        {
            // Prepare returns false while frames of the coming block are still unread. Waiting
            // here until the reader is idle keeps thread timing out of the result; a block that
            // never arrives fails the test instead of hanging it.
            for (var tries = 0; !stream.Prepare(streamedVoice.Position, 1470, true); tries++)
            {
                Assert.True(tries < 100 && reader.WaitUntilIdle(TimeSpan.FromSeconds(5)), $"block {block} was never read");
            }
            Array.Clear(wholeMix);
            Array.Clear(streamedMix);
            VoiceMixer.Mix(ref wholeVoice, wholeMix, 1470, AudioSystem.DefaultSampleRate, 0.5f, 0.5f, 0);
            VoiceMixer.Mix(ref streamedVoice, streamedMix, 1470, AudioSystem.DefaultSampleRate, 0.5f, 0.5f, 0);
            Assert.Equal(wholeMix, streamedMix);
            // Equal positions show that both voices wrapped at the loop point in the same way.
            Assert.Equal(wholeVoice.Position, streamedVoice.Position);
        }
        // A streamed clip reports the size of its slots, not of its 45,000 frames.
        Assert.Equal(SlotBytes / 2 * channels, streamedClip.SampleBytes);
        streamedClip.Release();
    }

    /// <summary>
    /// CutShort makes later reads run out of file. BytesChanged keeps the length, so those reads
    /// still return full chunks and only a check of the content can tell.
    /// </summary>
    public enum Damage { CutShort, BytesChanged }

    [Theory]
    [InlineData(false, Damage.CutShort)]
    [InlineData(false, Damage.BytesChanged)]
    [InlineData(true, Damage.CutShort)]
    [InlineData(true, Damage.BytesChanged)]
    public void ACacheFileDamagedWhilePlayingGoesQuietOnceWithOneWarningThenPlaysAgain(bool inBackground, Damage damage)
    {
        AudioLibrary.Load(AudioFolder, Cache, useMemoryCache: false);
        var file = Path.Combine(Cache, "first.skaudio");
        var intact = File.ReadAllBytes(file);
        using var test = new TestHost();
        var warnings = new List<string>();
        // Subscribed before the library exists, so warnings from loading would be counted too.
        test.Host.Log.MessageLogged += (level, message) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(message);
        };
        var library = NewLibrary(test, inBackground, stream: true);
        var theme = library.Get("first");
        var source = Play(test, theme);
        StepUntil(test, library, () => theme.IsReady && AudioTestClips.MaxAbs(test.Host.Audio.LastMix) > 0.05f);
        Assert.NotNull(theme.Stream);

        // The file is changed in place, through sharing flags that allow for the stream's own open
        // handle, so the playing stream meets the damage.
        using (var open = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
        {
            if (damage == Damage.CutShort)
            {
                open.SetLength(intact.Length / 2);
            }
            else
            {
                // Past the chunks read so far: the whole file was checked before the first one.
                open.Position = intact.Length - 20_000;
                open.Write(new byte[4000].AsSpan());
            }
        }
        // Through the damage and on until the theme, made again, is heard.
        StepUntil(test, library, () => theme.Stream is null && AudioTestClips.MaxAbs(test.Host.Audio.LastMix) > 0.05f, frames: 3000);

        Assert.True(source.IsPlaying);
        var warning = Assert.Single(warnings);
        Assert.Contains(file, warning);
        // The cache file has been written again, byte for byte as it was before the damage.
        Assert.Equal(intact, File.ReadAllBytes(file));
    }

    [Fact]
    public void AMutedRunReadsNoMusicAndHearsItOnceUnmuted()
    {
        AudioLibrary.Load(AudioFolder, Cache, useMemoryCache: false);
        using var test = new TestHost();
        test.Host.Audio.Mixer.Muted = true;
        var library = NewLibrary(test, inBackground: true, stream: true);
        var theme = library.Get("first");
        var source = Play(test, theme);
        StepUntil(test, library, () => theme.IsReady);
        test.Step(30);
        Assert.Equal(0, library.OnDemandResidentBytes);
        // The 30 steps make one second, so the play position moves on although no music has been
        // read.
        Assert.InRange(source.Time, 0.9f, 1.2f);

        test.Host.Audio.Mixer.Muted = false;
        StepUntil(test, library, () => AudioTestClips.MaxAbs(test.Host.Audio.LastMix) > 0.05f);
        Assert.InRange(library.OnDemandResidentBytes, 1, SlotBytes);
    }

    [Fact]
    public void MixingAStreamedThemeAllocatesNothing()
    {
        AudioLibrary.Load(AudioFolder, Cache, useMemoryCache: false);
        using var test = new TestHost();
        var library = NewLibrary(test, inBackground: false, stream: true);
        var theme = library.Get("first");
        Play(test, theme);
        // Once round the loop first: every path through the chunks has run.
        test.Step((int)(theme.Length * 30) + 10);

        // Counting starts only after the warm-up, so buffers and first-time work of the first
        // round are left out.
        var start = AllocationCount.Start();
        test.Step(120);
        Assert.Equal(0, AllocationCount.Since(start));
    }

    [Fact]
    public void AThemeExportedWhileItStreamsIsWrittenWhole()
    {
        // Loaded without on-demand music, so its SampleBytes cover the whole theme.
        var reference = AudioLibrary.Load(AudioFolder, Cache, useMemoryCache: false).Get("first");
        using var test = new TestHost();
        var library = NewLibrary(test, inBackground: false, stream: true);
        Play(test, library.Get("first"));
        test.Step();
        Assert.NotNull(library.Get("first").Stream);

        var written = library.ExportAll(Path.Combine(folder.Path, "export"));

        var wav = Assert.Single(written, path => Path.GetFileName(path) == "first.wav");
        // A WAV file holds a header besides its samples, so a complete export is larger than the
        // samples alone. An export of just the slots would fall far short.
        Assert.True(new FileInfo(wav).Length > reference.SampleBytes, $"{new FileInfo(wav).Length} bytes for {reference.SampleBytes} of samples");
    }

    /// <summary>
    /// Plays one scenario and returns the mixed frames joined together, with the highest resident
    /// size seen after any step. Step counts are fixed for each scenario, so a whole and a streamed
    /// run give arrays of equal length.
    /// </summary>
    private (float[] Mix, long Resident) Mix(Scenario scenario, bool stream)
    {
        using var test = new TestHost();
        var library = NewLibrary(test, inBackground: false, stream);
        var (first, second) = (library.Get("first"), library.Get("second"));
        var mixed = new List<float>();
        long resident = 0;
        void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                test.Step();
                mixed.AddRange(test.Host.Audio.LastMix);
                resident = Math.Max(resident, library.OnDemandResidentBytes);
            }
        }

        var playing = Play(test, first);
        switch (scenario)
        {
            case Scenario.OverTheLoopPoint:
                // The loop point comes after 0.4 s, or 12 of the 40 steps.
                playing.Time = first.Length - 0.4f;
                Step(40);
                break;
            case Scenario.CrossFade:
                Step(5);
                var incoming = Play(test, second);
                incoming.Time = 1.3f;
                // Eleven steps in which the two volumes add up to 1, from 0 and 1 to 1 and 0.
                for (var i = 0; i <= 10; i++)
                {
                    incoming.Volume = i / 10f;
                    playing.Volume = 1f - i / 10f;
                    Step(1);
                }
                playing.Stop();
                Step(10);
                break;
            case Scenario.SeekWhilePlaying:
                Step(5);
                // Jumps ahead of what has been played, then back to near the start, so reading on
                // in order isn't enough.
                playing.Time = 2.5f;
                Step(8);
                playing.Time = 0.2f;
                Step(8);
                break;
            case Scenario.PauseAndResume:
                Step(6);
                playing.Pause();
                // The paused steps are recorded too, so both runs must also agree on them.
                Step(3);
                playing.Play();
                Step(10);
                break;
        }
        return (mixed.ToArray(), resident);
    }

    private AudioLibrary NewLibrary(TestHost test, bool inBackground, bool stream)
    {
        var library = inBackground
            ? AudioLibrary.StartLoading(AudioFolder, Cache, log: test.Host.Log, useMemoryCache: false, loaderThreads: 2, musicOnDemandFor: test.Host.Audio,
                streamMusic: stream)
            : AudioLibrary.Load(AudioFolder, Cache, log: test.Host.Log, useMemoryCache: false, musicOnDemandFor: test.Host.Audio, streamMusic: stream);
        // The host now steps the library and disposes of it when it is itself disposed, so callers
        // must not dispose of it. After WaitUntilLoaded a theme loaded on demand may still not be
        // ready, which is why background tests wait for IsReady.
        test.Host.AddSystem(library);
        test.Host.Disposing += _ => library.Dispose();
        library.WaitUntilLoaded();
        return library;
    }

    private static AudioSource Play(TestHost test, AudioClip clip)
    {
        var source = test.Create("music").AddComponent<AudioSource>();
        source.Output = AudioGroup.SoundTrack;
        source.Loop = true;
        source.Clip = clip;
        source.Play();
        return source;
    }

    /// <summary>
    /// Steps the host until done is true, or fails after the given number of frames. The condition
    /// is checked before each step and once more at the end, so it must be free of side effects.
    /// </summary>
    private static void StepUntil(TestHost test, AudioLibrary library, Func<bool> done, int frames = 1000)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            test.Step();
            // Lets pending reads finish before the next mix needs them; otherwise the steps could
            // outrun the disk.
            library.WaitUntilStreamsRead(TimeSpan.FromSeconds(1));
            Thread.Sleep(1);
        }
        Assert.True(done());
    }

    private void WriteThemes()
    {
        folder.Write("audio/sfx/blip.json", """{ "length": 0.1, "voices": [ { "wave": "square", "pitch": { "from": 660 } } ] }""");
        // One 4/4 bar each, four quarters against eight eighths, so the themes differ when they
        // cross-fade.
        var notes = new[] { "C5:4 E5 G5 C6 |", "D5:8 F5 A5 D6 F6 A6 D6 r |" };
        var names = new[] { "first", "second" };
        for (var i = 0; i < names.Length; i++)
        {
            // Eight bars, 13 s: far more than the read-ahead slots hold. The seed in the tempo keeps other tests' files out of the way.
            folder.Write($"audio/music/{names[i]}.json", $$"""
                { "tempo": 150.{{(uint)seed.GetHashCode() % 1000:000}}, "instruments": { "lead": { "wave": "triangle" } },
                  "patterns": { "a": { "lead": "{{notes[i]}}" } }, "order": ["a", "a", "a", "a", "a", "a", "a", "a"] }
                """);
        }
    }
}

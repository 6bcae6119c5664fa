using System.Buffers.Binary;
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Content;
using Shardkeep.Tests.Engine.Content;

namespace Shardkeep.Tests.Engine.Audio;

public sealed class AudioLibraryTests : IDisposable
{
    private const string Blip = """{ "length": 0.1, "voices": [ { "wave": "square", "pitch": { "from": 660 }, "seed": SEED } ] }""";
    private const string Tune = """
        { "tempo": 150, "instruments": { "lead": { "wave": "triangle" } },
          "patterns": { "a": { "lead": "C5:4 E5 G5 C6 |" } }, "order": ["a"] }
        """;

    private readonly TempDirectory folder = new();
    private readonly string seed = Guid.NewGuid().GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose() => folder.Dispose();

    private string Audio => Path.Combine(folder.Path, "audio");
    private string Cache => Path.Combine(folder.Path, "cache");

    [Theory]
    [InlineData("untouched")]
    [InlineData("truncated")]
    [InlineData("a flipped sample")]
    [InlineData("garbage")]
    [InlineData("an edited recipe")]
    public void TheDiskCacheIsUsedWhenSoundAndRebuiltWhenNot(string damage)
    {
        WriteContent();
        var first = AudioLibrary.Load(Audio, Cache, useMemoryCache: false);
        Assert.Equal((2, 0), (first.RenderedCount, first.DiskCacheCount));

        var file = Path.Combine(Cache, "blip.skaudio");
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(file, bytes[..^7]);
                break;
            case "a flipped sample":
                bytes[^100] ^= 0x40;
                File.WriteAllBytes(file, bytes);
                break;
            case "garbage":
                File.WriteAllText(file, "not a cache file at all");
                break;
            case "an edited recipe":
                folder.Write("audio/sfx/blip.json", Blip.Replace("660", "770").Replace("SEED", seed));
                break;
        }

        var second = AudioLibrary.Load(Audio, Cache, useMemoryCache: false);
        var third = AudioLibrary.Load(Audio, Cache, useMemoryCache: false);

        var intact = damage == "untouched";
        Assert.Equal(intact ? 0 : 1, second.RenderedCount);
        Assert.Equal(intact ? 2 : 1, second.DiskCacheCount);
        Assert.Equal(2, third.DiskCacheCount);
        var expected = damage == "an edited recipe" ? second.Get("blip") : first.Get("blip");
        Assert.Equal(expected.Samples.ToArray(), third.Get("blip").Samples.ToArray());
        var tune = third.Get("tune");
        Assert.Equal((first.Get("tune").LoopStart, true), (tune.LoopStart, tune.HasLoop));
    }

    [Fact]
    public void ASecondLoadInTheSameProcessTakesTheClipsFromMemory()
    {
        WriteContent();

        var first = AudioLibrary.Load(Audio);
        var second = AudioLibrary.Load(Audio);

        Assert.Equal(2, first.RenderedCount);
        Assert.Equal(2, second.MemoryCacheCount);
        Assert.Same(first.Get("blip"), second.Get("blip"));
    }

    [Fact]
    public void ExportWritesOneWavPerClipNamedAfterIt()
    {
        WriteContent();
        var library = AudioLibrary.Load(Audio, useMemoryCache: false);
        var output = Path.Combine(folder.Path, "wav");

        var written = library.ExportAll(output);

        Assert.Equal(["blip.wav", "tune.wav"], written.Select(Path.GetFileName).Order());
        foreach (var clip in library.Clips)
        {
            var wav = File.ReadAllBytes(Path.Combine(output, clip.Name + ".wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
            Assert.Equal(clip.Channels, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
            Assert.Equal(clip.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
            Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
            var middle = clip.Samples.Length / 2;
            Assert.Equal(WavWriter.ToPcm16(clip.Samples[middle]), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * middle)));
            var afterData = 44 + clip.Samples.Length * 2;
            Assert.Equal(clip.HasLoop, wav.Length > afterData);
            if (clip.HasLoop)
            {
                Assert.Equal("smpl", System.Text.Encoding.ASCII.GetString(wav, afterData, 4));
                Assert.Equal(clip.LoopStart, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(afterData + 8 + 44)));
            }
        }
    }

    [Theory]
    [InlineData(32767, 1f)]
    [InlineData(-32767, -1f)]
    [InlineData(32767, 3f)]
    [InlineData(-32768, -3f)]
    [InlineData(16384, 0.5f)]
    [InlineData(0, float.NaN)]
    public void WavSamplesAreRoundedAndClamped(short pcm, float sample) => Assert.Equal(pcm, WavWriter.ToPcm16(sample));

    [Theory]
    [InlineData("music/blip.json", "a clip named 'blip' already comes from")]
    [InlineData("sfx/2fast.json", "'2fast' is not a clip name")]
    [InlineData("sfx/broken.json", "length: missing")]
    public void BadLibraryContentIsAContentError(string file, string message)
    {
        WriteContent();
        folder.Write("audio/" + file, """{ "voices": [ { "wave": "sine", "pitch": { "from": 440 } } ] }""");

        var error = Assert.Throws<ContentException>(() => AudioLibrary.Load(Audio, useMemoryCache: false));

        Assert.EndsWith(file.Replace('/', Path.DirectorySeparatorChar), error.File);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void AskingForAMissingClipOrFolderNamesIt()
    {
        WriteContent();
        var library = AudioLibrary.Load(Audio, useMemoryCache: false);

        Assert.Contains("no clip 'fanfare'", Assert.Throws<ContentException>(() => library.Get("fanfare")).Message);
        Assert.False(library.TryGet("fanfare", out _));
        Assert.Contains("the audio folder is missing", Assert.Throws<ContentException>(() => AudioLibrary.Load(Path.Combine(folder.Path, "nowhere"))).Message);
    }

    private void WriteContent()
    {
        // A fresh seed per test keeps the process-wide memory cache from answering for another test.
        folder.Write("audio/sfx/blip.json", Blip.Replace("SEED", seed));
        folder.Write("audio/music/tune.json", Tune.Replace("150", $"150.{(uint)seed.GetHashCode() % 1000:000}"));
    }
}

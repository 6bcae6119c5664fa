/*
 * Checks that the key naming a cached clip depends on its kind, name, recipe text and sample rate,
 * and that the engine does without the system's crypto library.
 */
using Shardkeep.Engine.Audio;

namespace Shardkeep.Tests.Engine.Audio;

public sealed class AudioCacheKeyTests
{
    /// <summary>
    /// Each row after the first differs from the base recipe in one argument only, so a failure
    /// points at the part that the key leaves out. The trailing space shows that the raw text
    /// counts, not the JSON it stands for.
    /// </summary>
    [Theory]
    [InlineData("music", "theme", "{ \"tempo\": 120 }", 44100, "the same recipe")]
    [InlineData("sfx", "theme", "{ \"tempo\": 120 }", 44100, "another kind")]
    [InlineData("music", "theme2", "{ \"tempo\": 120 }", 44100, "another name")]
    [InlineData("music", "theme", "{ \"tempo\": 121 }", 44100, "one character of the text")]
    [InlineData("music", "theme", "{ \"tempo\": 120 } ", 44100, "a trailing space")]
    [InlineData("music", "theme", "{ \"tempo\": 120 }", 48000, "another rate")]
    public void EveryPartOfTheRecipeChangesTheKey(string kind, string name, string text, int sampleRate, string change)
    {
        var original = AudioCache.Key("music", "theme", "{ \"tempo\": 120 }", 44100);
        var key = AudioCache.Key(kind, name, text, sampleRate);

        Assert.Equal(16, key.Length);
        // The description doubles as the switch: only the row with this exact wording expects
        // equal keys.
        if (change == "the same recipe")
            Assert.Equal(original, key);
        else
            Assert.NotEqual(original, key);
    }

    [Fact]
    public void TheEngineNeedsNoCryptoLibrary()
    {
        // Loading the system's crypto library costs every window start time and memory.
        var references = typeof(AudioCache).Assembly.GetReferencedAssemblies();

        // The list holds the assemblies that the engine names directly, so using a type from that
        // library anywhere in the engine is enough to fail.
        Assert.DoesNotContain(references, reference => reference.Name == "System.Security.Cryptography");
    }
}

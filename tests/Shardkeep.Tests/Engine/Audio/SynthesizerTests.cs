/*
 * Renders sound-effect recipes written as JSON through Synthesizer.RenderEffect and measures the
 * samples that come back. Time windows are chosen from the recipe's own numbers, and Peak or
 * AudioTestClips.Frequency reads loudness or pitch inside them. The clips have one sample per
 * frame, so a time in seconds times Rate is directly a sample index.
 */
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Audio.Synthesis;

namespace Shardkeep.Tests.Engine.Audio;

public sealed class SynthesizerTests
{
    private const int Rate = AudioTestClips.Rate;

    [Fact]
    public void TheSameRecipeRendersTheSameSamplesAndTheSeedChangesTheNoise()
    {
        const string recipe = """
            { "length": 0.3, "voices": [
              { "wave": "noise", "pitch": { "from": 9000, "to": 2000 }, "lowPass": 5000, "lowPassEnd": 500 },
              { "wave": "square", "duty": 0.25, "pitch": { "from": "C5" }, "vibrato": { "rate": 8, "depth": 1 }, "arpeggio": { "steps": [0, 7] } } ] }
            """;

        var first = Synthesizer.RenderEffect("a", recipe, "a.json");
        var second = Synthesizer.RenderEffect("a", recipe, "a.json");
        // Name and file stay the same, so the seed alone can change the result. The text to
        // replace must match the recipe exactly, spaces included; otherwise nothing is inserted
        // and the last check fails.
        var reseeded = Synthesizer.RenderEffect("a", recipe.Replace("\"wave\": \"noise\",", "\"wave\": \"noise\", \"seed\": 99,"), "a.json");

        Assert.Equal(first.ToFloatSamples().ToArray(), second.ToFloatSamples().ToArray());
        Assert.NotEqual(first.ToFloatSamples().ToArray(), reseeded.ToFloatSamples().ToArray());
    }

    [Fact]
    public void TheEnvelopeRisesFromSilenceHoldsItsSustainAndReleasesToSilence()
    {
        // Attack 10 ms, decay 10 ms to half, held until 100 ms, released over 50 ms, in a 200 ms clip.
        var clip = Synthesizer.RenderEffect("env", """
            { "length": 0.2, "voices": [ { "wave": "sine", "volume": 0.8, "pitch": { "from": 1000 }, "length": 0.1,
              "envelope": { "attack": 0.01, "decay": 0.01, "sustain": 0.5, "release": 0.05 } } ] }
            """, "env.json");
        var s = clip.ToFloatSamples();

        Assert.Equal((int)(0.2 * Rate), clip.FrameCount);
        Assert.Equal(0f, s[0]);
        // With a straight rise to 0.8 over 10 ms, the level is 0.08 at 1 ms and 0.24 at 3 ms. The
        // 1000 Hz tone has a period of 1 ms, so even this short window holds two full cycles and
        // catches the true peak.
        Assert.InRange(Peak(s, 0.001, 0.003), 0.05f, 0.3f);
        Assert.InRange(Peak(s, 0.009, 0.011), 0.7f, 0.81f);
        // The sustain is a share of the volume: 0.8 * 0.5 = 0.4.
        Assert.InRange(Peak(s, 0.03, 0.1), 0.39f, 0.41f);
        // The release runs from 100 to 150 ms, so here the level must be below 0.4 but not yet
        // zero.
        Assert.InRange(Peak(s, 0.12, 0.13), 0.05f, 0.3f);
        Assert.Equal(0f, Peak(s, 0.151, 0.2), 1e-3f);
    }

    /// <summary>
    /// Slides that take 0.1 s are measured from 0.15 s on, when the target pitch is held. The last
    /// case looks at the start of a slide: moving by equal ratios gives 220 * 4^(0.01 / 0.3) = 230
    /// Hz at 10 ms, while a straight line in hertz would give 242, just outside the 5% allowed.
    /// </summary>
    [Theory]
    [InlineData("{ \"from\": 440 }", 0.05, 0.25, 440)]
    [InlineData("{ \"from\": \"A5\" }", 0.05, 0.25, 880)]
    [InlineData("{ \"from\": 220, \"to\": 880, \"time\": 0.1 }", 0.15, 0.3, 880)]
    [InlineData("{ \"from\": 880, \"semitones\": -12, \"time\": 0.1 }", 0.15, 0.3, 440)]
    [InlineData("{ \"from\": 220, \"to\": 880, \"time\": 0.3 }", 0.0, 0.02, 230)]
    public void TheVoiceSingsThePitchOfItsRecipe(string pitch, double from, double to, double hertz)
    {
        var clip = Synthesizer.RenderEffect("tone", $$"""
            { "length": 0.3, "voices": [ { "wave": "sine", "pitch": {{pitch}} } ] }
            """, "tone.json");

        Assert.Equal(hertz, AudioTestClips.Frequency(clip.ToFloatSamples(), Rate, from, to), hertz * 0.05);
    }

    [Fact]
    public void AnArpeggioStepsThroughItsOffsets()
    {
        var clip = Synthesizer.RenderEffect("arp", """
            { "length": 0.45, "voices": [ { "wave": "sine", "pitch": { "from": 400 }, "arpeggio": { "steps": [0, 12, 7], "rate": 10 } } ] }
            """, "arp.json");

        // Rate 10 gives steps of 0.1 s, and the windows keep 10 ms away from the changes. Offsets
        // are semitones: 12 doubles 400 to 800, 7 gives 400 * 2^(7/12) = 599.3, and the fourth
        // step starts again at the first offset.
        Assert.Equal(400, AudioTestClips.Frequency(clip.ToFloatSamples(), Rate, 0.01, 0.09), 20.0);
        Assert.Equal(800, AudioTestClips.Frequency(clip.ToFloatSamples(), Rate, 0.11, 0.19), 40.0);
        Assert.Equal(599.3, AudioTestClips.Frequency(clip.ToFloatSamples(), Rate, 0.21, 0.29), 30.0);
        Assert.Equal(400, AudioTestClips.Frequency(clip.ToFloatSamples(), Rate, 0.31, 0.39), 20.0);
    }

    [Fact]
    public void RepeatsEchoTheVoiceQuieterEachTime()
    {
        var clip = Synthesizer.RenderEffect("echo", """
            { "length": 0.4, "voices": [ { "wave": "triangle", "volume": 0.8, "pitch": { "from": 500 }, "length": 0.03,
              "envelope": { "release": 0.01 }, "repeat": { "count": 2, "interval": 0.1, "decay": 0.5 } } ] }
            """, "echo.json");
        var s = clip.ToFloatSamples();

        var first = Peak(s, 0, 0.04);
        // The voice lasts 0.03 + 0.01 s and returns at 0.1 and 0.2 s with 0.5 and 0.25 of its
        // first level. The count leaves out the first sounding, so nothing follows the second
        // echo.
        Assert.InRange(Peak(s, 0.1, 0.14) / first, 0.45f, 0.55f);
        Assert.InRange(Peak(s, 0.2, 0.24) / first, 0.2f, 0.3f);
        Assert.Equal(0f, Peak(s, 0.05, 0.09), 1e-3f);
        Assert.Equal(0f, Peak(s, 0.25, 0.4), 1e-3f);
    }

    /// <summary>
    /// Narrow pulses are the hard case: a plain wave between -1 and 1 with duty 0.125 averages
    /// 0.125 - 0.875 = -0.75, which must be gone from the result.
    /// </summary>
    [Theory]
    [InlineData("square", ", \"duty\": 0.5")]
    [InlineData("square", ", \"duty\": 0.125, \"dutyEnd\": 0.6")]
    [InlineData("triangle", "")]
    [InlineData("saw", "")]
    [InlineData("sine", "")]
    [InlineData("noise", "")]
    [InlineData("noise", ", \"noise\": \"metal\"")]
    public void EveryWaveformSoundsWithoutAConstantOffset(string wave, string extra)
    {
        var clip = Synthesizer.RenderEffect("wave", $$"""
            { "length": 0.5, "voices": [ { "wave": "{{wave}}"{{extra}}, "volume": 1, "pitch": { "from": 330 } } ] }
            """, "wave.json");
        var mean = 0.0;
        foreach (var sample in clip.ToFloatSamples())
            mean += sample;
        mean /= clip.FrameCount;

        // The ceiling is rounded to 16 bits as the samples are, since rounding can lift a peak
        // slightly above the exact value.
        Assert.InRange(AudioTestClips.MaxAbs(clip.ToFloatSamples()), 0.3f, AudioTestClips.As16Bit(Synthesizer.PeakCeiling) + 1e-6f);
        Assert.InRange(mean, -0.01, 0.01);
        // Ending exactly at zero avoids a click when the clip stops.
        Assert.Equal(0f, clip.ToFloatSamples()[^1]);
    }

    [Fact]
    public void ARecipeTooLoudForTheCeilingIsScaledUnderIt()
    {
        var clip = Synthesizer.RenderEffect("loud", """
            { "length": 0.2, "gain": 12, "voices": [
              { "wave": "square", "volume": 1, "pitch": { "from": 100 } },
              { "wave": "saw", "volume": 1, "pitch": { "from": 100 } } ] }
            """, "loud.json");

        // Equality shows that the mix is scaled to reach the ceiling, not merely kept below it;
        // the tolerance covers a 16-bit step of about 3e-5.
        Assert.Equal(Synthesizer.PeakCeiling, AudioTestClips.MaxAbs(clip.ToFloatSamples()), 1e-4f);
    }

    /// <summary>
    /// Largest absolute sample between two times in seconds, the end excluded. Valid only for
    /// one-channel clips, as the index ignores channels.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples, double from, double to) =>
        AudioTestClips.MaxAbs(samples[(int)(from * Rate)..(int)(to * Rate)]);
}

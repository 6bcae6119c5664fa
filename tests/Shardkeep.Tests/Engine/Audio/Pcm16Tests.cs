/*
 * Checks the rounding of float samples to 16 bits, first value by value, then through a whole clip
 * and back.
 */
using Shardkeep.Engine.Audio;

namespace Shardkeep.Tests.Engine.Audio;

public class Pcm16Tests
{
    /// <summary>
    /// The step is 1/32767, so 0.5 gives 16383.5 and rounds to 16384, and 0.000015 gives 0.49 and
    /// falls to 0. Overflow clamps to the full range of a short, so -1.5 reaches -32768 while -1
    /// stops at -32767.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(0.000015f, 0)]
    [InlineData(0.000016f, 1)]
    [InlineData(1.5f, 32767)]
    [InlineData(-1.5f, -32768)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void SamplesRoundToTheNearestStepAndClamp(float sample, short expected) =>
        Assert.Equal(expected, Pcm16.FromFloat(sample));

    [Fact]
    public void AClipKeepsItsWaveformWithinHalfAStep()
    {
        var wave = new float[441];
        for (var i = 0; i < wave.Length; i++)
            wave[i] = 0.9f * MathF.Sin(i * 0.37f) + 0.05f * MathF.Sin(i * 2.9f);
        var clip = new AudioClip("wave", AudioSystem.DefaultSampleRate, 1, wave);

        var kept = clip.ToFloatSamples();

        Assert.Equal(wave.Length, kept.Length);
        for (var i = 0; i < wave.Length; i++)
            Assert.True(MathF.Abs(wave[i] - kept[i]) <= 0.5f / Pcm16.Scale + 1e-7f, $"sample {i}: {wave[i]} became {kept[i]}");
        Assert.Equal(2L * wave.Length, clip.SampleBytes);
    }
}

/*
 * Checks the mixer's volume arithmetic: decibels to gain and back, the range of stored volumes,
 * unknown names, and how group, master and mute combine into the output gain.
 */
using Shardkeep.Engine.Audio;

namespace Shardkeep.Tests.Engine.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Gain is 10^(dB / 20), so -20 gives 0.1. At -80 the formula would give 0.0001, but the result
    /// must be exactly silent, while -79.9 still follows it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(20f, 10f)]
    [InlineData(-79.9f, 0.00010116f)]
    [InlineData(-80f, 0f)]
    [InlineData(-144f, 0f)]
    public void DecibelsBecomeLinearGainWithMinus80AsSilence(float dB, float linear)
    {
        Assert.Equal(linear, AudioMixer.DecibelsToLinear(dB), 1e-5f);
        if (linear > 0f)
            Assert.Equal(dB, AudioMixer.LinearToDecibels(linear), 1e-3f);
        else
            Assert.Equal(AudioMixer.SilenceDecibels, AudioMixer.LinearToDecibels(linear));
    }

    /// <summary>
    /// Values outside -144 to 20 are moved to the nearer end, and SetFloat still returns true for
    /// them.
    /// </summary>
    [Theory]
    [InlineData(AudioMixer.MasterVolume, -12f, -12f)]
    [InlineData(AudioMixer.SoundTrackVolume, -3.5f, -3.5f)]
    [InlineData(AudioMixer.SfxVolume, -200f, -144f)]
    [InlineData(AudioMixer.SfxVolume, -144f, -144f)]
    [InlineData(AudioMixer.SfxVolume, 60f, 20f)]
    public void ExposedVolumesAreStoredWithinTheirRange(string name, float set, float stored)
    {
        var mixer = new AudioMixer();

        Assert.True(mixer.SetFloat(name, set));
        Assert.True(mixer.TryGetFloat(name, out var read));
        Assert.Equal(stored, read);
    }

    /// <summary>
    /// Names are matched by case, and a refused call must leave both gains at 1.
    /// </summary>
    [Theory]
    [InlineData("MusicVolume")]
    [InlineData("mastervolume")]
    [InlineData("")]
    public void UnknownNamesAreRefused(string name)
    {
        var mixer = new AudioMixer();

        Assert.False(mixer.SetFloat(name, -10f));
        Assert.False(mixer.TryGetFloat(name, out _));
        Assert.Equal(1f, mixer.GetOutputGain(AudioGroup.Sfx));
        Assert.Equal(1f, mixer.GetOutputGain(AudioGroup.SoundTrack));
    }

    [Fact]
    public void GroupGainIsGroupTimesMasterAndMuteSilencesWithoutForgetting()
    {
        var mixer = new AudioMixer();
        mixer.SetFloat(AudioMixer.MasterVolume, -6.0206f);
        mixer.SetFloat(AudioMixer.SoundTrackVolume, -6.0206f);
        // NaN is refused and not clamped, so the effects stay at 0 dB and only the master's 0.5
        // shows in their gain below.
        Assert.False(mixer.SetFloat(AudioMixer.SfxVolume, float.NaN));

        // Two halvings, 0.5 × 0.5.
        Assert.Equal(0.25f, mixer.GetOutputGain(AudioGroup.SoundTrack), 1e-5f);
        Assert.Equal(0.5f, mixer.GetOutputGain(AudioGroup.Sfx), 1e-5f);

        mixer.Muted = true;
        Assert.Equal(0f, mixer.GetOutputGain(AudioGroup.Sfx));
        // Mute acts on the output only: the stored volume can still be read, and the gain returns
        // when mute ends.
        Assert.True(mixer.TryGetFloat(AudioMixer.MasterVolume, out var master));
        Assert.Equal(-6.0206f, master, 1e-4f);

        mixer.Muted = false;
        Assert.Equal(0.5f, mixer.GetOutputGain(AudioGroup.Sfx), 1e-5f);
    }
}

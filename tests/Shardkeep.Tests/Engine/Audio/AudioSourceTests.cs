/*
 * Checks how an audio source sounds and keeps time, by mixing through a headless host and reading
 * back the result. A test gets a source from NewSource, starts it, advances the host with Step,
 * then compares LastMix, the interleaved stereo samples of the latest mix, and the source's own
 * Time and IsPlaying. Clips of one constant value let the expected level be worked out by hand.
 * Settings have to be in place before Step, as a later change can't alter a mix already made.
 */
using Shardkeep.Engine.Audio;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Audio;

/// <summary>Sources mixed through a headless host: 1/30 s per frame, so 1470 frames of mix per frame.</summary>
[Collection(GameHostCollection.Name)]
public sealed class AudioSourceTests : IDisposable
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so mixer levels, muting and time
    /// scale set by one case don't reach the next.
    /// </summary>
    private readonly TestHost test = new();

    private AudioSystem Audio => test.Host.Audio;

    public void Dispose() => test.Dispose();

    /// <summary>
    /// The expected level is clip value × volume × master gain × group gain, and -6.0206 dB is a
    /// gain of one half: the fifth row gives 0.25 × 0.5 × 0.5 × 0.5 = 0.03125. The last row needs
    /// -80 dB to be real silence, since a plain gain of 0.0001 would leave 0.000025, more than the
    /// tolerance of 0.00001 allows.
    /// </summary>
    [Theory]
    [InlineData(AudioGroup.Sfx, 1f, 0f, 0f, 0.25f)]
    [InlineData(AudioGroup.Sfx, 0.5f, 0f, 0f, 0.125f)]
    [InlineData(AudioGroup.Sfx, 1f, -6.0206f, 0f, 0.125f)]
    [InlineData(AudioGroup.SoundTrack, 1f, 0f, -6.0206f, 0.125f)]
    [InlineData(AudioGroup.SoundTrack, 0.5f, -6.0206f, -6.0206f, 0.03125f)]
    [InlineData(AudioGroup.Sfx, 1f, -80f, 0f, 0f)]
    public void APlayingSourceIsMixedAtItsVolumeTimesGroupAndMaster(AudioGroup group, float volume, float masterDb, float groupDb, float expected)
    {
        Audio.Mixer.SetFloat(AudioMixer.MasterVolume, masterDb);
        Audio.Mixer.SetFloat(group == AudioGroup.Sfx ? AudioMixer.SfxVolume : AudioMixer.SoundTrackVolume, groupDb);
        // The other group is silenced, so only the routing under test can be heard.
        Audio.Mixer.SetFloat(group == AudioGroup.Sfx ? AudioMixer.SoundTrackVolume : AudioMixer.SfxVolume, -80f);
        var source = NewSource(AudioTestClips.Constant(0.25f, 1));
        source.Output = group;
        source.Volume = volume;

        source.Play();
        test.Step();

        var mix = Audio.LastMix;
        Assert.Equal(2 * 1470, mix.Length);
        // A new source rises from zero over RampInFrames, so the level is checked after the ramp;
        // the factor 2 turns a frame into an index in interleaved stereo.
        Assert.Equal(0f, mix[0], 1e-6f);
        for (var i = 2 * AudioSystem.RampInFrames; i < mix.Length; i++)
            Assert.Equal(expected, mix[i], 1e-5f);
        Assert.True(source.IsPlaying);
        Assert.Equal(Frame, source.Time, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClipEndsUnlessItLoops(bool loop)
    {
        var source = NewSource(AudioTestClips.Constant(0.25f, 0.05));
        source.Loop = loop;

        source.Play();
        // Four frames are about 0.133 s against a clip of 0.05 s: without looping it is over in
        // the second frame, while a loop is in its third pass at 0.133 - 2 × 0.05 = 0.033 s.
        test.Step(4);

        Assert.Equal(loop, source.IsPlaying);
        if (loop)
        {
            Assert.Equal((4 * Frame) % 0.05f, source.Time, 1e-3f);
            Assert.True(AudioTestClips.MaxAbs(Audio.LastMix) > 0.2f);
        }
        else
        {
            Assert.Equal(0f, source.Time);
            Assert.Equal(0f, AudioTestClips.MaxAbs(Audio.LastMix));
        }
    }

    [Fact]
    public void StopFadesOutWithinAFewMillisecondsAndRewinds()
    {
        var source = NewSource(AudioTestClips.Constant(0.25f, 2));
        source.Play();
        test.Step();

        source.Stop();
        test.Step();

        var mix = Audio.LastMix;
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // The source already reports itself stopped and rewound, yet this mix still carries the
        // tail of its sound: it starts near the old level, may not rise, and is exactly zero after
        // FadeOutFrames. Steps of 2 compare the left channel with itself.
        Assert.InRange(mix[0], 0.2f, AudioTestClips.As16Bit(0.25f));
        for (var i = 2; i < 2 * AudioSystem.FadeOutFrames; i += 2)
            Assert.True(mix[i] <= mix[i - 2], $"the fade-out rises at frame {i / 2}");
        Assert.Equal(0f, AudioTestClips.MaxAbs(mix[(2 * AudioSystem.FadeOutFrames)..]));
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndTheMainClipThenEnd()
    {
        var source = NewSource(AudioTestClips.Constant(0.05f, 1));
        var shot = AudioTestClips.Constant(0.1f, 0.02, "shot");
        source.Play();

        source.PlayOneShot(shot);
        source.PlayOneShot(shot, 0.5f);
        test.Step();

        var mix = Audio.LastMix;
        // Frame 200 lies inside the 0.02 s shots, which last 882 frames, so the main clip and both
        // shots add up: 0.05 + 0.1 + 0.5 × 0.1 = 0.2 before 16-bit rounding. By frame 1000 just
        // the main clip is left.
        Assert.Equal(AudioTestClips.As16Bit(0.05f) + 1.5f * AudioTestClips.As16Bit(0.1f), mix[2 * 200], 1e-5f);
        Assert.Equal(AudioTestClips.As16Bit(0.05f), mix[2 * 1000], 1e-5f);

        source.Stop();
        source.PlayOneShot(shot);
        Assert.True(source.IsPlaying);
        test.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void TheOldestOneShotGivesWayWhenAllAreBusy()
    {
        var source = NewSource(null);
        var shot = AudioTestClips.Constant(0.02f, 1);

        // Three shots too many are started, each long enough to outlast the step. Had they been
        // added instead of taking the place of others, the level would be 0.06 higher.
        for (var i = 0; i < AudioSource.MaxOneShots + 3; i++)
            source.PlayOneShot(shot);
        test.Step();

        Assert.Equal(AudioSource.MaxOneShots * AudioTestClips.As16Bit(0.02f), Audio.LastMix[2 * 1000], 1e-4f);
    }

    [Fact]
    public void PlaybackRunsOnRealTimeWhileTheGameIsPaused()
    {
        var source = NewSource(AudioTestClips.Constant(0.25f, 2));
        test.Host.Time.TimeScale = 0f;

        source.Play();
        test.Step(6);

        Assert.Equal(6 * Frame, source.Time, 1e-3f);
        Assert.InRange(Audio.MixedFrames, 6 * 1470 - 2, 6 * 1470 + 2);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePlaceAndPlayResumesIt()
    {
        var source = NewSource(AudioTestClips.Constant(0.25f, 2));
        source.Play();
        test.Step(3);

        source.Pause();
        test.Step(3);
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        Assert.Equal(3 * Frame, source.Time, 1e-3f);

        source.Play();
        test.Step();
        Assert.Equal(4 * Frame, source.Time, 1e-3f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void TimeSetBeforePlayIsWherePlayStartsAndPlayAgainRestarts()
    {
        var source = NewSource(AudioTestClips.Constant(0.25f, 2));

        source.Time = 1.5f;
        source.Play();
        test.Step();
        Assert.Equal(1.5f + Frame, source.Time, 1e-3f);

        // Play on a source that is already playing goes back to the start of the clip, not to the
        // 1.5 s set earlier.
        source.Play();
        test.Step();
        Assert.Equal(Frame, source.Time, 1e-3f);
    }

    [Fact]
    public void ManyLoudSourcesNeverPushTheMixPastTheLimiter()
    {
        Audio.Mixer.SetFloat(AudioMixer.MasterVolume, 20f);
        var loud = AudioTestClips.FullScaleSquare(2);
        // Forty sources with a main clip and a one-shot each make 80 full-scale waves in step, and
        // 20 dB is a gain of 10, so the sum can reach about 800. That is why the limiter gain has
        // to fall below 0.01, while the lower bound of 0.5 keeps a mix that went silent from
        // passing.
        for (var i = 0; i < 40; i++)
        {
            var source = NewSource(loud);
            source.Loop = true;
            source.Play();
            source.PlayOneShot(loud);
        }

        for (var frame = 0; frame < 5; frame++)
        {
            test.Step();
            Assert.InRange(AudioTestClips.MaxAbs(Audio.LastMix), 0.5f, MasterLimiter.Ceiling + 1e-6f);
        }
        Assert.True(Audio.LimiterGain < 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASourceStopsWhenItsObjectIsDeactivatedOrDestroyed(bool destroy)
    {
        var source = NewSource(AudioTestClips.Constant(0.25f, 2));
        source.Loop = true;
        source.Play();
        source.PlayOneShot(AudioTestClips.Constant(0.1f, 2));
        test.Step();

        if (destroy)
            test.Graph.Destroy(source.SceneObject);
        else
            source.SceneObject.SetActive(false);
        test.Step(2);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, AudioTestClips.MaxAbs(Audio.LastMix));
        // A destroyed source leaves the system, a deactivated one stays registered; in both cases
        // Play has no effect and must not throw.
        Assert.Equal(destroy ? 0 : 1, Audio.SourceCount);
        source.Play();
        test.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void MutingSilencesTheMixButPlaybackGoesOn()
    {
        var source = NewSource(AudioTestClips.Constant(0.25f, 2));
        Audio.Mixer.Muted = true;

        source.Play();
        test.Step(2);

        Assert.Equal(0f, AudioTestClips.MaxAbs(Audio.LastMix));
        Assert.Equal(2 * Frame, source.Time, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClipStillBeingMadeWaitsAsTheMainClipAndIsSkippedAsAOneShot(bool oneShot)
    {
        // Built without samples, the clip isn't ready until Complete gives it some. A main clip
        // waits for that and counts as playing, with its place held at 0.5 s; a one-shot is
        // dropped, so completing the clip later brings no sound.
        var late = new AudioClip("late", AudioTestClips.Rate);
        var source = NewSource(null);
        if (oneShot)
        {
            source.PlayOneShot(late);
        }
        else
        {
            source.Clip = late;
            source.Time = 0.5f;
            source.Play();
        }
        test.Step(3);
        Assert.Equal(0f, AudioTestClips.MaxAbs(Audio.LastMix));
        Assert.Equal(!oneShot, source.IsPlaying);

        late.Complete(AudioTestClips.Constant(0.25f, 1, "late"));
        test.Step();

        var mix = Audio.LastMix;
        if (oneShot)
        {
            Assert.Equal(0f, AudioTestClips.MaxAbs(mix));
            Assert.False(source.IsPlaying);
            return;
        }
        for (var i = 2 * AudioSystem.RampInFrames; i < mix.Length; i++)
            Assert.Equal(0.25f, mix[i], 1e-5f);
        // It starts where it was asked to, not where it would be had it played while waiting.
        Assert.Equal(0.5f + Frame, source.Time, 1e-3f);
    }

    private AudioSource NewSource(AudioClip? clip)
    {
        var source = test.Create("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }
}

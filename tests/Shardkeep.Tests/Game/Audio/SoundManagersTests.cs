/*
 * Checks the clips assigned to sound events and the way the music manager fades, swaps and resumes
 * themes. The manager plays through two sources: starting a theme makes the other source the
 * fade-in one, while the previous source fades out and stops. Tests therefore keep a reference to
 * the old source before they start a new theme. Steps run at 30 frames a second and a cross fade
 * lasts about one second, which is where the frame counts come from.
 */
using System.Reflection;
using Shardkeep.Engine.Audio;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Content;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Audio;

[Collection(GameHostCollection.Name)]
public sealed class SoundManagersTests : IDisposable
{
    /// <summary>
    /// Field names of AudioClips that must stay null; giving one of them a sound fails the test
    /// until its name is removed here.
    /// </summary>
    private static readonly string[] SilentOnPurpose = ["playerJump", "lightStoneGetDamage", "throwableWeaponSalto"];
    private readonly GameTestHost game = new("MainMenu");

    public SoundManagersTests() => game.Step(2);

    public void Dispose() => game.Dispose();

    private static SoundTrackManager Music => SoundTrackManager.Instance!;

    [Fact]
    public void Every_event_has_its_own_sound_except_the_silent_ones()
    {
        var clips = SoundFxManager.Instance!.audioClips;
        var names = new HashSet<string>();
        // Reflection picks up newly added fields too, so an event without a clip fails here unless
        // it is listed as silent.
        foreach (var field in typeof(AudioClips).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(clips);
            if (SilentOnPurpose.Contains(field.Name))
            {
                Assert.Null(value);
                continue;
            }
            // A field holds either a list of variants or one clip. Both become a list, and null or
            // another type becomes an empty one, which fails the next check.
            var list = value as List<AudioClip> ?? (value is AudioClip one ? [one] : []);
            Assert.True(list.Count > 0, $"no sound for {field.Name}");
            foreach (var clip in list)
                Assert.True(names.Add(clip.Name), $"{clip.Name} is used twice");
        }
        Assert.NotNull(Music.mainMenuClip);
        Assert.NotNull(Music.creditsClip);
        Assert.NotNull(Music.gameOverClip);
        Assert.All(AudioObjects.WorldThemes, name => Assert.True(ShardkeepGame.AudioLibrary!.TryGet(name, out _), name));
    }

    [Fact]
    public void The_main_menu_plays_its_theme_and_a_menu_halves_the_music_in_real_time()
    {
        game.Step(40);
        Assert.Same(Music.mainMenuClip, Music.CurrentAudioClipPlaying);
        Assert.True(Music.FadeInAudioSource.IsPlaying);

        var screens = ScreenGaugesController.Instance!;
        screens.GaugesStatus = GaugesStatus.InGame;
        game.Step(10);
        Assert.Equal(1f, Music.FadeInAudioSource.Volume, 3);

        // With the time scale at zero, the volume can still move only if the fade runs on real
        // time.
        game.Host.Time.TimeScale = 0f;
        screens.GaugesStatus = GaugesStatus.InGameMenu;
        // Nine frames are 0.3 seconds, enough for the change to half volume to finish.
        game.Step(9);
        Assert.Equal(0.5f, Music.FadeInAudioSource.Volume, 3);
        screens.GaugesStatus = GaugesStatus.InGame;
        game.Step(9);
        Assert.Equal(1f, Music.FadeInAudioSource.Volume, 3);
    }

    [Fact]
    public void A_cross_fade_swaps_the_sources_and_the_game_over_theme_plays_once()
    {
        game.Step(40);
        var first = Music.FadeInAudioSource;
        Music.PlayGameOverTheme();
        // The sources trade roles inside the call, before any frame is stepped.
        Assert.NotSame(first, Music.FadeInAudioSource);
        Assert.False(Music.FadeInAudioSource.Loop);
        game.Step(35);
        Assert.False(first.IsPlaying);
        Assert.Equal(1f, Music.FadeInAudioSource.Volume, 3);
    }

    [Fact]
    public void A_theme_still_being_made_fades_in_once_ready_while_the_old_one_plays_on()
    {
        game.Step(40);
        ScreenGaugesController.Instance!.GaugesStatus = GaugesStatus.InGame;
        game.Step(10);
        var menuSource = Music.FadeInAudioSource;
        // Built without samples, so it is not ready until Complete is called below.
        var late = new AudioClip("lateTheme", AudioSystem.DefaultSampleRate);

        Music.PlayTheme(late);
        // Longer than a whole fade, to show that the old theme holds full volume and the new one
        // stays at zero while its clip is unfinished.
        game.Step(45);
        Assert.Same(late, Music.CurrentAudioClipPlaying);
        Assert.True(menuSource.IsPlaying);
        Assert.Equal(1f, menuSource.Volume, 3);
        Assert.Equal(0f, Music.FadeInAudioSource.Volume);

        // Three seconds of two-channel sound, long enough that playback does not reach the end
        // during the test.
        var samples = new float[2 * AudioSystem.DefaultSampleRate * 3];
        Array.Fill(samples, 0.1f);
        late.Complete(new AudioClip("lateTheme", AudioSystem.DefaultSampleRate, 2, samples, hasLoop: true));
        // Sixteen frames are about 0.53 seconds, so both volumes should be near one half.
        game.Step(16);
        Assert.InRange(Music.FadeInAudioSource.Volume, 0.4f, 0.6f);
        Assert.InRange(menuSource.Volume, 0.4f, 0.6f);
        game.Step(20);
        Assert.False(menuSource.IsPlaying);
        Assert.Equal(1f, Music.FadeInAudioSource.Volume, 3);
        // Thirty-six frames after completion are 1.2 seconds. Playback therefore began when the
        // clip became ready, not 45 frames earlier when the theme was requested.
        Assert.InRange(Music.FadeInAudioSource.Time, 1f, 1.3f);
    }

    [Fact]
    public void The_level_theme_keeps_playing_when_the_same_one_is_drawn_and_an_empty_world_changes_nothing()
    {
        var theme = ShardkeepGame.AudioLibrary!.Get(AudioObjects.WorldThemes[0]);
        // A single candidate makes the draw certain, so the second call below has to pick the
        // theme that is already playing.
        Music.currentWorldSoundTracks = () => [theme];
        Music.PlaySceneMainTheme(false);
        game.Step(40);
        var source = Music.FadeInAudioSource;
        Assert.True(Music.IsMainThemePlaying);

        Music.PlaySceneMainTheme(false);
        game.Step(5);
        // A restart would have swapped the sources, so the same source means the theme was left
        // alone.
        Assert.Same(source, Music.FadeInAudioSource);

        Music.currentWorldSoundTracks = () => [];
        // With no candidates the call has to leave the current theme in place, even with the
        // argument set to true.
        Music.PlaySceneMainTheme(true);
        Assert.Same(theme, Music.CurrentAudioClipPlaying);
    }

    [Fact]
    public void A_jingle_remembers_where_the_level_music_was()
    {
        var theme = ShardkeepGame.AudioLibrary!.Get(AudioObjects.WorldThemes[1]);
        Music.currentWorldSoundTracks = () => [theme];
        Music.PlaySceneMainTheme(false);
        // Sixty frames bring the theme to about 2 seconds, the middle of the range expected below.
        game.Step(60);
        // Starting the jingle has to store the position of the level music before that source is
        // faded out.
        Music.PlayGameOverTheme();
        Assert.InRange(Music.SoundTrackLastPlayPosition, 1.5f, 2.5f);
        Assert.False(Music.IsMainThemePlaying);
    }
}

/*
 * Starts the game with audio loading in the background and checks that the sound managers already
 * hold the library's clip objects, which become ready in place later. Disposing the game has to
 * end the loading.
 */
using Shardkeep.Game.Audio;
using Shardkeep.Game.Content;
using Shardkeep.Game.Core;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Audio;

[Collection(GameHostCollection.Name)]
public sealed class BackgroundSoundLoadingTests
{
    [Fact]
    public void The_sound_players_hold_the_clips_being_made_and_closing_the_game_stops_the_loaders()
    {
        var game = new GameTestHost("MainMenu", configure: options => options with { LoadAudioInBackground = true });
        // Kept in a local because the library is asked about its loading once more after the game
        // is disposed.
        var library = ShardkeepGame.AudioLibrary!;
        try
        {
            game.Step(2);
            var music = SoundTrackManager.Instance!;
            Assert.Same(library.Get(AudioObjects.MAIN_MENU_THEME), music.mainMenuClip);
            Assert.Same(library.Get("uiSelect"), SoundFxManager.Instance!.audioClips.uiSelect);
            Assert.Same(music.mainMenuClip, music.CurrentAudioClipPlaying);

            library.WaitUntilLoaded();
            Assert.All(library.Clips, clip => Assert.True(clip.IsReady, clip.Name));
            // Forty frames leave time for the theme to fade in, so the last mix should be audible.
            game.Step(40);
            Assert.True(music.FadeInAudioSource.IsPlaying);
            Assert.True(Shardkeep.Tests.Engine.Audio.AudioTestClips.MaxAbs(game.Host.Audio.LastMix) > 0.01f, "the menu theme is not heard");
        }
        finally
        {
            game.Dispose();
        }
        Assert.False(library.IsLoading);
    }
}

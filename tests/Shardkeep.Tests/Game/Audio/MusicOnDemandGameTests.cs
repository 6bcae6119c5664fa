/*
 * Follows the library's count of resident bytes through a cross fade, with music loaded on demand.
 * The steps build on each other: the menu theme alone, both themes halfway through the fade, then
 * the credits theme alone.
 */
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Audio;

/// <summary>The game as the executable runs it: only the playing theme, and the one it fades to, in memory.</summary>
[Collection(GameHostCollection.Name)]
public sealed class MusicOnDemandGameTests : IDisposable
{
    private readonly GameTestHost game = new("MainMenu", configure: options => options with { MusicOnDemand = true });

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_cross_fade_holds_both_themes_and_then_only_the_new_one()
    {
        var music = SoundTrackManager.Instance!;
        var library = ShardkeepGame.AudioLibrary!;
        game.Step(40);
        ScreenGaugesController.Instance!.GaugesStatus = GaugesStatus.InGame;
        game.Step(5);
        var menu = music.mainMenuClip!;
        var credits = music.creditsClip!;
        Assert.Same(menu, music.CurrentAudioClipPlaying);
        Assert.True(menu.IsReady);
        Assert.False(credits.IsReady);
        Assert.Equal(menu.SampleBytes, library.OnDemandResidentBytes);

        music.PlayCreditsTheme();
        // A fade takes about 30 frames, so 15 frames put the volume near 0.5, where both clips are
        // still needed.
        game.Step(15);
        Assert.True(menu.IsReady && credits.IsReady);
        Assert.InRange(music.FadeInAudioSource.Volume, 0.3f, 0.7f);
        Assert.Equal(menu.SampleBytes + credits.SampleBytes, library.OnDemandResidentBytes);

        // At 45 frames in total the fade is over, and the menu clip's samples have to be released.
        game.Step(30);
        Assert.Equal(1f, music.FadeInAudioSource.Volume, 3);
        Assert.False(menu.IsReady);
        Assert.Equal(credits.SampleBytes, library.OnDemandResidentBytes);
    }
}

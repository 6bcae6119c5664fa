/*
 * Checks that asking for the main menu twice behaves when the first request's fade is still
 * running or was interrupted. Both tests start from a landed hero and drive the static GameManager
 * and fade controller frame by frame. The scene name shows whether the return went through.
 */
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Effects;
using Shardkeep.Tests.Game.Heroes;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Flow;

[Collection(GameHostCollection.Name)]
public sealed class ReturnToMainMenuTests
{
    /// <summary>A second way back while the level fades out: the fade goes on darkening, no flash, no restart.</summary>
    [Fact]
    public void A_second_return_while_the_level_fades_out_keeps_the_fade_going()
    {
        using var hero = new HeroGame(PlayableCharacter.Knight);
        var game = hero.Game;
        var manager = GameManager.Instance!;
        var fade = FadeScreenEffectController.Instance!;

        manager.GotoMainMenu();
        var firstCall = game.Frame;
        game.Step(8);
        var darkness = fade.CoverColor.A;
        // Neither end of the fade: the second call must arrive while the cover is partly dark.
        Assert.InRange(darkness, 0.2f, 0.9f);

        manager.GotoMainMenu();
        while (game.Scene != nameof(Level.MainMenu))
        {
            game.Step();
            // Compared with the frame before, so even a brief lightening fails.
            Assert.True(fade.CoverColor.A >= darkness, $"the cover lightened to {fade.CoverColor.A} from {darkness} at frame {game.Frame}");
            darkness = fade.CoverColor.A;
            // Counted from the first call, so the second one may not buy extra time.
            Assert.True(game.Frame - firstCall <= 30, "the main menu did not come in the first return's time");
        }
    }

    /// <summary>Another fade that cuts the return's fade short leaves the way back open to a new call.</summary>
    [Fact]
    public void A_return_whose_fade_was_cut_short_can_be_asked_for_again()
    {
        using var hero = new HeroGame(PlayableCharacter.Knight);
        var game = hero.Game;
        var manager = GameManager.Instance!;
        var fade = FadeScreenEffectController.Instance!;

        manager.GotoMainMenu();
        game.Step(5);
        fade.StopAllTasks();
        fade.FadeInScreen(null, 0f);
        // Longer than the 30 frames a whole return may take above, so the interrupted one is not
        // merely late.
        game.Step(40);
        Assert.Equal(nameof(Level.LevelTemplate), game.Scene);

        manager.GotoMainMenu();
        game.StepUntil(() => game.Scene == nameof(Level.MainMenu), 60, "the main menu");
    }
}

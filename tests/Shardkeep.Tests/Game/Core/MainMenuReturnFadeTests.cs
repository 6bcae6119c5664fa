using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Effects;
using Shardkeep.Game.Ui.Menus;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Core;

/// <summary>Every way from a level back to the main menu fades the level out once, on any level.</summary>
[Collection(GameHostCollection.Name)]
public sealed class MainMenuReturnFadeTests
{
    public const string PAUSE_MENU = "pause menu, yes";
    public const string HERO_DEATH = "hero death";
    public const string WIN = "level won";

    /// <summary>More than a frame's share of the shortest (half-second) fade: a cut, not a fade.</summary>
    private const float MAX_FADE_IN_STEP = 0.1f;

    [Theory]
    [InlineData(PAUSE_MENU, false)]
    [InlineData(PAUSE_MENU, true)]
    [InlineData(HERO_DEATH, false)]
    [InlineData(HERO_DEATH, true)]
    // The won last level fades out before it returns: no second fade over the dark screen.
    [InlineData(WIN, true)]
    public void The_level_fades_out_once_before_the_main_menu(string way, bool lastLevel)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), configure: options => options with { StartWorldIndex = lastLevel ? 4 : 0 });
        var manager = GameManager.Instance!;
        game.StepUntil(() => game.Scene == nameof(Level.LevelTemplate) && manager.PlayerInfo?.PlayerController is not null, 200, "the level");
        game.Step(90);
        var levels = LevelManager.Instance!;
        if (lastLevel)
            levels.SetLevelMaxLevelIndexForDebug();
        Assert.Equal(lastLevel, levels.IsThisLastLevel);
        var fade = FadeScreenEffectController.Instance!;
        Assert.Equal(0f, fade.CoverColor.A);

        switch (way)
        {
            case PAUSE_MENU:
                var screens = ScreenGaugesController.Instance!;
                screens.GaugesStatus = GaugesStatus.InGameMenu;
                game.Step();
                screens.inGameMenu!.GetComponent<InGameMenuController>()!.OnMainMenuButtonPressed();
                game.Step();
                Assert.Equal(InGameMenuController.END_SESSION_QUESTION, PromptDialogController.Instance!.message!.Text);
                PromptDialogController.Instance.OnPositiveButtonDown();
                break;
            case HERO_DEATH:
                manager.OnAnyPlayerDied();
                break;
            default:
                manager.GotoNextLevel();
                break;
        }

        // The cover, frame by frame, until the main menu is in full view: it must darken step by
        // step over the level, then only lighten, step by step, over the menu (a second fade-out
        // would darken it again; a fade cut short would drop it at once).
        // The player goes on from the game-over text, and skips the end-game story and credits,
        // which cover the level (and the dark screen) while they play.
        var covers = new List<float>();
        var levelFrames = 0;
        var endGame = EndGameController.Instance!;
        while (game.Scene == nameof(Level.LevelTemplate) || fade.CoverColor.A > 0f)
        {
            Assert.True(covers.Count < 300, $"the main menu was not in view in time (scene '{game.Scene}')");
            if (GameOverTextController.Instance!.IsShown)
                game.Input.TapKey(Shardkeep.Engine.Input.Key.Enter, game.Frame + 1);
            if (endGame.IsPlaying)
                endGame.OnSkipTapped();
            if (game.Scene == nameof(Level.LevelTemplate) && !endGame.IsPlaying)
                levelFrames++;
            covers.Add(fade.CoverColor.A);
            game.Step();
        }
        covers.Add(fade.CoverColor.A);
        Assert.Equal(nameof(Level.MainMenu), game.Scene);
        var peak = covers.IndexOf(covers.Max());
        Assert.True(peak >= levelFrames - 1, "the level was in view after the screen had gone dark");
        Assert.True(covers[peak] > 0.9f, $"the level was not faded out (darkest {covers[peak]})");
        var darkening = 0;
        for (var i = 1; i <= peak; i++)
        {
            Assert.True(covers[i] >= covers[i - 1], $"the cover lightened while fading out at frame {i}");
            if (covers[i] > covers[i - 1])
                darkening++;
        }
        Assert.True(darkening >= 5, $"the fade-out took {darkening} frames");
        for (var i = peak + 1; i < covers.Count; i++)
        {
            Assert.True(covers[i] <= covers[i - 1], $"the screen darkened a second time at frame {i}");
            Assert.True(covers[i - 1] - covers[i] <= MAX_FADE_IN_STEP, $"the fade-in jumped from {covers[i - 1]} to {covers[i]} at frame {i}");
        }
        Assert.True(covers.Count - peak > 15, "the main menu did not fade in");
    }
}

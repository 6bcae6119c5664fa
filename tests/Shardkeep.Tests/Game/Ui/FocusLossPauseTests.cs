/*
 * Plays a real level on a headless window and checks where the HUD ends up when that window loses
 * its focus. Every test starts from Play, switches the focus through Window, steps some frames and
 * reads ScreenGaugesController.GaugesStatus. Arrange sets up the moment for the first test, while
 * the other two cover a menu closed in the background and a level-up in progress. The rule they
 * hold the game to is that a focus loss opens the pause menu once, and only from open play.
 */
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Game.Heroes;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ui;

/// <summary>
/// The tests go through static instances such as ScreenGaugesController.Instance, and xUnit does
/// not run tests of one collection in parallel, so the shared collection keeps them from disturbing
/// each other.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class FocusLossPauseTests
{
    public enum Moment
    {
        Playing,
        Paused,
        OptionsFromPause,
        MenuLocked,
        DialogOpen,
        GameOver,
        ScorePanel,
    }

    /// <summary>A level in open play: past the world banner, with the first level's tutorial counted as played.</summary>
    private static HeroGame Play()
    {
        var game = new HeroGame(PlayableCharacter.Knight);
        GamePlayObserver.Instance!.IsTutorialPlayed = true;
        game.Step(50);
        // Cleared by hand, because a locked menu keeps the focus loss from opening it, as the
        // MenuLocked case shows.
        ScreenGaugesController.Instance!.InGameMenuLocked = false;
        return game;
    }

    private static HeadlessPlatform Window(HeroGame game) => (HeadlessPlatform)game.Game.Host.Platform;

    private static void Arrange(HeroGame game, Moment moment)
    {
        var screens = ScreenGaugesController.Instance!;
        // Playing has no case: Play has already left the game in that state.
        switch (moment)
        {
            case Moment.Paused:
                screens.GaugesStatus = GaugesStatus.InGameMenu;
                break;
            case Moment.OptionsFromPause:
                screens.GaugesStatus = GaugesStatus.InGameMenu;
                screens.GaugesStatus = GaugesStatus.Options;
                break;
            case Moment.MenuLocked:
                screens.InGameMenuLocked = true;
                break;
            case Moment.DialogOpen:
                PromptDialogController.Instance!.Show("Sure?", DialogType.Question, "YES", "NO", "", null, null, null);
                break;
            case Moment.GameOver:
                game.Hero.HandleDeath(false);
                break;
            case Moment.ScorePanel:
                screens.GaugesStatus = GaugesStatus.ScorePanel;
                break;
        }
        // One frame lets the new state take effect before the focus goes.
        game.Step();
    }

    /// <summary>
    /// Only the Playing row changes status. Paused expects the menu it already had, so a toggle
    /// that closed it would fail.
    /// </summary>
    [Theory]
    [InlineData(Moment.Playing, GaugesStatus.InGameMenu)]
    [InlineData(Moment.Paused, GaugesStatus.InGameMenu)]
    [InlineData(Moment.OptionsFromPause, GaugesStatus.Options)]
    [InlineData(Moment.MenuLocked, GaugesStatus.InGame)]
    [InlineData(Moment.DialogOpen, GaugesStatus.InGame)]
    [InlineData(Moment.GameOver, GaugesStatus.InGame)]
    [InlineData(Moment.ScorePanel, GaugesStatus.ScorePanel)]
    public void Losing_the_window_focus_opens_the_pause_menu_only_in_open_play(Moment moment, GaugesStatus expected)
    {
        using var game = Play();
        var screens = ScreenGaugesController.Instance!;
        Arrange(game, moment);

        Window(game).SetFocused(false);
        game.Step(3);
        Assert.Equal(expected, screens.GaugesStatus);

        // Coming back leaves the screen as it is: the player closes the menu.
        Window(game).SetFocused(true);
        game.Step(3);
        Assert.Equal(expected, screens.GaugesStatus);
    }

    [Fact]
    public void Closing_the_menu_while_still_in_the_background_does_not_reopen_it()
    {
        using var game = Play();
        var screens = ScreenGaugesController.Instance!;
        Window(game).SetFocused(false);
        game.Step();
        Assert.Equal(GaugesStatus.InGameMenu, screens.GaugesStatus);

        // The focus is still away here, so a check on being unfocused, instead of on losing the
        // focus, would reopen the menu within these frames.
        game.Tap(Key.Escape);
        game.Step(3);
        Assert.Equal(GaugesStatus.InGame, screens.GaugesStatus);
    }

    /// <summary>A focus loss during a level-up pauses the game when the level-up ends, unless the focus came back first.</summary>
    [Theory]
    [InlineData(false, GaugesStatus.InGameMenu)]
    [InlineData(true, GaugesStatus.InGame)]
    public void A_focus_loss_during_a_level_up_waits_for_its_end(bool focusBackBeforeTheEnd, GaugesStatus expected)
    {
        using var game = Play();
        var hero = game.Hero;
        var screens = ScreenGaugesController.Instance!;
        hero.PlayerExpInfo.AddExp(hero.PlayerExpInfo.RequiredExp + 5);
        game.Game.StepUntil(() => game.Game.Host.Time.TimeScale == 0f, 60, "the level-up panel");

        Window(game).SetFocused(false);
        // The status stays InGame for these ten frames, which shows the pause is held back while
        // the panel has stopped time.
        game.Step(10);
        Assert.Equal(GaugesStatus.InGame, screens.GaugesStatus);
        if (focusBackBeforeTheEnd)
            Window(game).SetFocused(true);

        game.Tap(Key.Enter);
        game.Game.StepUntil(() => !hero.IsLevelingUp, 90, "the attribute being applied");
        game.Step(2);
        Assert.Equal(expected, screens.GaugesStatus);
    }
}

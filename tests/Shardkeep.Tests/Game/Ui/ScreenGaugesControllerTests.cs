/*
 * Checks how the screen controller moves between menus, on a game host started at the main menu.
 * Tests set GaugesStatus directly to reach a starting screen, then send a key or call Back and
 * read the status again. The same status decides which screen object is active.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ui;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which the static Instance properties
/// used here depend on.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class ScreenGaugesControllerTests : IDisposable
{
    private readonly GameTestHost game = new("MainMenu");
    private readonly ScreenGaugesController screens;

    public ScreenGaugesControllerTests()
    {
        game.Step();
        screens = ScreenGaugesController.Instance!;
        // Otherwise opening the options shows the tutorial note, which takes the cancel.
        Shardkeep.Game.Levels.GamePlayObserver.Instance!.IsTutorialPlayed = true;
    }

    public void Dispose() => game.Dispose();

    // A tap, then a frame with the key up, so the next tap is a new press.
    private void Press(Key key)
    {
        game.Input.TapKey(key, game.Frame + 1);
        game.Step(2);
    }

    [Theory]
    [InlineData(GaugesStatus.WorldMap, GaugesStatus.MainMenu)]
    [InlineData(GaugesStatus.HeroChooserMenu, GaugesStatus.WorldMap)]
    [InlineData(GaugesStatus.Options, GaugesStatus.MainMenu)]
    [InlineData(GaugesStatus.ScorePanel, GaugesStatus.ScorePanel)]
    public void Cancel_goes_to_the_parent_screen_except_on_the_score_panel(GaugesStatus from, GaugesStatus expected)
    {
        screens.GaugesStatus = from;
        Press(Key.Backspace);
        Assert.Equal(expected, screens.GaugesStatus);
    }

    [Fact]
    public void Back_without_a_parent_returns_to_the_previous_screen()
    {
        // The order matters: Market has no parent, so Back can only return to the status set just
        // before it.
        screens.GaugesStatus = GaugesStatus.InGame;
        screens.GaugesStatus = GaugesStatus.Market;
        screens.Back();
        Assert.Equal(GaugesStatus.InGame, screens.GaugesStatus);
    }

    [Fact]
    public void The_menu_action_toggles_the_in_game_menu_unless_locked()
    {
        screens.GaugesStatus = GaugesStatus.InGame;
        Press(Key.P);
        Assert.Equal(GaugesStatus.InGameMenu, screens.GaugesStatus);
        Press(Key.P);
        Assert.Equal(GaugesStatus.InGame, screens.GaugesStatus);

        // The lock stops the key from opening the menu and the cancel from closing it, while
        // setting GaugesStatus from code still works.
        screens.InGameMenuLocked = true;
        Press(Key.P);
        Assert.Equal(GaugesStatus.InGame, screens.GaugesStatus);
        screens.GaugesStatus = GaugesStatus.InGameMenu;
        Press(Key.Backspace);
        Assert.Equal(GaugesStatus.InGameMenu, screens.GaugesStatus);
    }

    /// <summary>
    /// Visibility is read straight after each assignment, without a step, so the setter itself must
    /// switch the screens.
    /// </summary>
    [Fact]
    public void Only_the_chosen_screen_is_shown()
    {
        var main = screens.mainMenu!;
        var options = screens.options!;
        screens.GaugesStatus = GaugesStatus.Options;
        Assert.True(options.ActiveSelf);
        Assert.False(main.ActiveSelf);
        screens.GaugesStatus = GaugesStatus.MainMenu;
        Assert.True(main.ActiveSelf);
        Assert.False(options.ActiveSelf);
    }
}

/*
 * Presses keys and pad buttons by name in a running game and checks the screen status, the dialog
 * and the quit flag after each press. Session hides whether the game began at the main menu or in
 * a level with the pause menu open, so a test runs the same steps from either place. Its Press
 * times input from the current frame and steps until the control is up again, so each call is a
 * separate press.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Menus;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Game.Heroes;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ui;

/// <summary>
/// Menus driven with real key presses, held for one frame (a quick tap) or several (a player's
/// ordinary press): one press works one layer, never the screen behind it too.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class OnePressOneLayerTests
{
    /// <summary>The main menu, or a level with a hero in play whose pause menu is open.</summary>
    private sealed class Session : IDisposable
    {
        /// <summary>
        /// Null when the session began at the main menu.
        /// </summary>
        private readonly HeroGame? play;

        /// <summary>
        /// Both branches set Game before the shared lines use it. In play, the hero game has to
        /// exist before Screens is read, because that property goes through a static Instance.
        /// </summary>
        public Session(bool inPlay)
        {
            if (inPlay)
            {
                play = new HeroGame(PlayableCharacter.Knight);
                Game = play.Game;
                // The first level keeps the pause menu shut until its tutorial is played.
                Screens.InGameMenuLocked = false;
                Screens.GaugesStatus = GaugesStatus.InGameMenu;
            }
            else
            {
                Game = new GameTestHost(nameof(Level.MainMenu));
            }
            // Marked as played, so that opening the options later does not bring the tutorial note
            // over them.
            GamePlayObserver.Instance!.IsTutorialPlayed = true;
            Game.Step(2);
        }

        public GameTestHost Game { get; }
        public ScreenGaugesController Screens => ScreenGaugesController.Instance!;
        public OptionsController Options => Screens.options!.GetComponent<OptionsController>()!;
        public UiSelectable? Focused => Game.Host.Ui.Focused;

        /// <summary>Holds a key or pad button for some frames, then lets it go for two.</summary>
        public void Press(string control, int frames = 1)
        {
            // For example, at frame 10 with four frames the control is down on 11 to 14, and the
            // six steps end at 16 with it released for two.
            var from = Game.Frame + 1;
            // The name is tried as a key first, then as a pad button: "Enter" is a key, "South" a
            // button. A name that is neither throws in Enum.Parse.
            if (Enum.TryParse<Key>(control, out var key))
                Game.Input.HoldKey(key, from, from + frames - 1);
            else
                Game.Input.HoldButton(Enum.Parse<GamepadButton>(control), from, from + frames - 1);
            Game.Step(frames + 2);
        }

        /// <summary>Moves the focus down until it reaches the target.</summary>
        public void FocusByKeys(UiSelectable target)
        {
            // At most ten presses, so a target that cannot be reached fails the check below
            // instead of looping for ever. A target already in focus needs none.
            for (var i = 0; i < 10 && Focused != target; i++)
                Press(nameof(Key.Down));
            Assert.Same(target, Focused);
        }

        /// <summary>
        /// One object is disposed, not both: the hero game when there is one, otherwise the host.
        /// </summary>
        public void Dispose() => (play as IDisposable ?? Game).Dispose();
    }

    /// <summary>
    /// A press of four frames is still down after the screen has changed. The new screen must not
    /// take it for a press of its own, or the options would close or reopen at once.
    /// </summary>
    [Theory]
    [InlineData(false, "Enter", 1)]
    [InlineData(false, "Enter", 4)]
    [InlineData(false, "Space", 4)]
    [InlineData(false, "South", 4)]
    [InlineData(true, "Enter", 4)]
    [InlineData(true, "Space", 1)]
    [InlineData(true, "South", 4)]
    public void Confirming_back_in_the_options_returns_to_the_menu_that_opened_them(bool fromPauseMenu, string control, int frames)
    {
        using var session = new Session(fromPauseMenu);
        var opener = fromPauseMenu ? GaugesStatus.InGameMenu : GaugesStatus.MainMenu;
        if (fromPauseMenu)
        {
            // The pause menu's buttons take the interface focus, so the options button is found by
            // its path and reached with the down key.
            session.FocusByKeys(session.Screens.inGameMenu!.FindChild("Panel")!.FindChild("Buttons")!.FindChild("Options")!.GetComponent<UiButton>()!);
        }
        else
        {
            // The main menu keeps its own focused item in MenuController, so it is searched by
            // label here and not with FocusByKeys. The number of entries bounds the search.
            var menu = MenuController.Instance!;
            for (var i = 0; i < menu.itemList.Count && menu.FocusedItem!.text.Text != "<size=16>Options</size>"; i++)
                session.Press(nameof(Key.Down));
            Assert.Equal("<size=16>Options</size>", menu.FocusedItem!.text.Text);
        }
        session.Press(control, frames);
        Assert.Equal(GaugesStatus.Options, session.Screens.GaugesStatus);

        session.FocusByKeys(session.Options.backButton!);
        session.Press(control, frames);
        Assert.Equal(opener, session.Screens.GaugesStatus);
        // Ten idle frames, so that a late reopening of the options would show up.
        session.Game.Step(10);
        Assert.Equal(opener, session.Screens.GaugesStatus);
    }

    // The screen left behind the dialog, and where the next cancel goes from there (the main menu quits).
    [Theory]
    [InlineData("tutorial note over the options", 1, GaugesStatus.Options, GaugesStatus.MainMenu)]
    [InlineData("tutorial note over the options", 4, GaugesStatus.Options, GaugesStatus.MainMenu)]
    [InlineData("end-session question over the pause menu", 1, GaugesStatus.InGameMenu, GaugesStatus.InGame)]
    [InlineData("end-session question over the pause menu", 4, GaugesStatus.InGameMenu, GaugesStatus.InGame)]
    [InlineData("quit question over the main menu", 4, GaugesStatus.MainMenu, GaugesStatus.MainMenu)]
    public void Cancel_on_a_dialog_closes_only_the_dialog(string situation, int frames, GaugesStatus behind, GaugesStatus afterNextCancel)
    {
        // The screen expected behind the dialog also picks the start: only the pause menu needs a
        // level and a hero.
        using var session = new Session(behind == GaugesStatus.InGameMenu);
        switch (situation)
        {
            case "tutorial note over the options":
                session.Screens.GaugesStatus = GaugesStatus.Options;
                session.Game.Step();
                // The switch opened at 0 because the tutorial counts as played, so setting 1 is a
                // real change and brings the note.
                session.Options.tutorialSlider!.Value = 1f;
                break;
            case "end-session question over the pause menu":
                session.Screens.inGameMenu!.GetComponent<InGameMenuController>()!.OnMainMenuButtonPressed();
                break;
            // The quit question is the one situation left for this branch.
            default:
                MainMenuController.Instance!.OnQuitTapped();
                break;
        }
        session.Game.Step();
        Assert.True(PromptDialogController.Instance!.IsShowing);

        session.Press(nameof(Key.Escape), frames);
        Assert.False(PromptDialogController.Instance.IsShowing);
        Assert.Equal(behind, session.Screens.GaugesStatus);
        Assert.False(session.Game.Host.QuitRequested);

        // Escape was let go before this, so it counts as a new press and now reaches the screen
        // that was behind the dialog.
        session.Press(nameof(Key.Escape), frames);
        Assert.Equal(afterNextCancel, session.Screens.GaugesStatus);
        // Only the row that starts with the main menu behind quits. From the options the cancel
        // stops at the main menu and leaves the flag unset.
        Assert.Equal(behind == GaugesStatus.MainMenu, session.Game.Host.QuitRequested);
    }
}

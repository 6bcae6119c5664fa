/*
 * Runs a game from the main menu scene and checks how the menus, the prompt dialog, the options
 * and the on-screen alert answer simulated keys, pad buttons and mouse clicks. The constructor
 * steps the host before a test body starts, and the tests then reach the live controllers through
 * their static Instance properties. Tap, PadTap and Click schedule input for frames after the
 * current one and step past them, so the press has been handled when they return. Results are read
 * from the controllers, the screen status, the time scale and the host's quit flag.
 */
using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Menus;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ui;

[Collection(GameHostCollection.Name)]
public sealed class MenusAndDialogsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own host
    /// and Dispose ends it.
    /// </summary>
    private readonly GameTestHost game = new("MainMenu");

    public MenusAndDialogsTests()
    {
        // The frames run first, because the next line needs the observer's Instance to exist.
        game.Step(2);
        // With the tutorial marked as played, the options open with their switch at 0 and bring no
        // note. Tests about the note set this back to false.
        GamePlayObserver.Instance!.IsTutorialPlayed = true;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The key is scheduled for the next frame and two frames are stepped: called at frame 10, the
    /// tap falls on 11 and the method returns at 12, leaving one frame for its effects.
    /// </summary>
    private void Tap(Key key)
    {
        game.Input.TapKey(key, game.Frame + 1);
        game.Step(2);
    }

    /// <summary>
    /// The first and last frame are the same, so the button is down for a single frame.
    /// </summary>
    private void PadTap(GamepadButton button)
    {
        game.Input.HoldButton(button, game.Frame + 1, game.Frame + 1);
        game.Step(2);
    }

    /// <summary>
    /// A click takes three frames: the pointer arrives, the button goes down at the same point,
    /// then the pointer stays there with the button up. The fourth step leaves a frame for the
    /// effects.
    /// </summary>
    private void Click(UiSelectable target)
    {
        var rect = target.Rect;
        // The centre of the target, so that rounding at an edge cannot make the click miss.
        var point = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        game.Input.MoveMouse(point, game.Frame + 1, game.Frame + 1).HoldMouse(point, game.Frame + 2, game.Frame + 2).MoveMouse(point, game.Frame + 3, game.Frame + 3);
        game.Step(4);
    }

    /// <summary>
    /// Looked up on each use, so it follows whichever instance is current.
    /// </summary>
    private static PromptDialogController Dialog => PromptDialogController.Instance!;

    [Fact]
    public void The_quit_question_answers_no_with_keys_and_yes_with_the_mouse()
    {
        var menu = MenuController.Instance!;
        // The count starts at 1 because the focus begins on the first entry: five entries need
        // four presses to reach the last.
        for (var i = 1; i < menu.itemList.Count; i++)
            Tap(Key.Down);
        Assert.Equal("<size=16>Quit</size>", menu.FocusedItem!.text.Text);
        Tap(Key.Enter);
        Assert.True(Dialog.IsShowing);
        Assert.Equal(MainMenuController.QUIT_QUESTION, Dialog.message!.Text);
        // While the question is up no input map is enabled, so the keys work the dialog and not
        // the player's actions.
        Assert.False(GameManager.Instance!.PlayerInput.AnyMapEnabled);

        // "No" has the focus; confirming it closes the dialog and gives input back.
        Tap(Key.Enter);
        Assert.False(Dialog.IsShowing);
        Assert.True(GameManager.Instance.PlayerInput.AnyMapEnabled);
        Assert.False(game.Host.QuitRequested);

        // The menu answers again after the dialog: open it with the pad, say yes with the mouse.
        PadTap(GamepadButton.South);
        Assert.True(Dialog.IsShowing);
        // The click goes straight to "Yes" although the focus was never moved there by key.
        Click(Dialog.positiveButton!);
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void Cancel_says_no_to_a_question_and_does_not_quit_the_game_behind_it()
    {
        MainMenuController.Instance!.OnQuitTapped();
        // The dialog gets a frame of its own before the cancel key arrives.
        game.Step();
        Tap(Key.Escape);
        Assert.False(Dialog.IsShowing);
        // A cancel in the main menu itself quits, so this flag would be set if the press had
        // reached the menu behind.
        Assert.False(game.Host.QuitRequested);
    }

    [Fact]
    public void An_information_ignores_the_question_actions_and_empty_labels_keep_the_old_text()
    {
        var ran = new List<string>();
        // All three labels are empty or null, and each callback records its own name, so the list
        // shows which of them ran and in what order.
        Dialog.Show("Note", DialogType.Information, "", null, "", () => ran.Add("yes"), () => ran.Add("no"), () => ran.Add("post"));
        Assert.False(Dialog.positiveButton!.SceneObject.ActiveSelf);
        Assert.Equal("OK", Dialog.informationButtonText!.Text);
        Assert.Equal("YES", Dialog.positiveButtonText!.Text);
        game.Step();
        Tap(Key.Enter);
        // Confirming an information runs the last callback alone; the yes and no actions are
        // dropped.
        Assert.Equal(["post"], ran);
    }

    [Fact]
    public void Options_write_volumes_only_once_open_and_save_when_closed()
    {
        var manager = GameManager.Instance!;
        // Set before the screen opens, so the slider has to take 40 from the manager and must not
        // write its own starting value over it.
        manager.MasterVolume = 40f;
        ScreenGaugesController.Instance!.GaugesStatus = GaugesStatus.Options;
        var options = ScreenGaugesController.Instance.options!.GetComponent<OptionsController>()!;
        Assert.Equal(40f, options.masterVolumeSlider!.Value);
        // Opening the options stops the game's time; Back below starts it again.
        Assert.Equal(0f, game.Host.Time.TimeScale);

        options.masterVolumeSlider.Value = 70f;
        // Compared to two decimals, as the value may be rounded on its way from the slider to the
        // manager.
        Assert.Equal(70f, manager.MasterVolume, 2);

        ScreenGaugesController.Instance.Back();
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.True(File.Exists(Path.Combine(game.DataDirectory, "Settings.dat")));
    }

    // Opening the screen sets the switch to where the game stands, and when that moves it the
    // switch's handler runs as for the player's own move: on brings the note.
    [Theory]
    [InlineData(false, false, 1f, true)]
    [InlineData(true, false, 0f, false)]
    [InlineData(true, true, 1f, true)]
    [InlineData(false, true, 0f, false)]
    public void The_tutorial_note_shows_whenever_the_switch_goes_on_opening_included(bool playedBefore, bool playerFlips, float expectedSwitch, bool expectedNote)
    {
        GamePlayObserver.Instance!.IsTutorialPlayed = playedBefore;
        ScreenGaugesController.Instance!.GaugesStatus = GaugesStatus.Options;
        var options = ScreenGaugesController.Instance.options!.GetComponent<OptionsController>()!;
        game.Step();
        Assert.Equal(!playedBefore, Dialog.IsShowing);
        // Flip rows traced: played before opens at 0 without a note, and the flip to 1 brings one;
        // not played opens at 1 with a note, which Enter closes, and the flip to 0 brings no
        // other.
        if (playerFlips)
        {
            // An open note is closed first, so a note found at the end can only come from the
            // flip.
            if (Dialog.IsShowing)
                Tap(Key.Enter);
            Assert.False(Dialog.IsShowing);
            options.tutorialSlider!.Value = 1f - options.tutorialSlider.Value;
        }
        Assert.Equal(expectedSwitch, options.tutorialSlider!.Value);
        Assert.Equal(expectedSwitch > 0f ? "On" : "Off", options.tutorialSliderValueText!.Text);
        Assert.Equal(expectedSwitch > 0f, options.tutorialSliderFillRect!.ActiveSelf);
        // Switch and flag are opposites: 1 means the tutorial is still to be played, 0 that it
        // counts as played.
        Assert.Equal(expectedSwitch == 0f, GamePlayObserver.Instance.IsTutorialPlayed);
        Assert.Equal(expectedNote, Dialog.IsShowing);
        if (expectedNote)
            Assert.Equal(OptionsController.TUTORIAL_INFORMATION, Dialog.message!.Text);
    }

    public enum CloseBy { Enter, Esc, PadA, PadB, Click }

    /// <summary>
    /// The note shown on opening closes by key, pad or mouse, and that press goes no further: the
    /// options stay open with the switch on. Opened again, the switch does not move: no second note.
    /// </summary>
    [Theory]
    [InlineData(CloseBy.Enter)]
    [InlineData(CloseBy.Esc)]
    [InlineData(CloseBy.PadA)]
    [InlineData(CloseBy.PadB)]
    [InlineData(CloseBy.Click)]
    public void The_note_on_opening_closes_by_key_pad_or_mouse_and_the_options_stay(CloseBy how)
    {
        // Undoes the constructor's setting, so that opening the options moves the switch to 1 and
        // brings the note.
        GamePlayObserver.Instance!.IsTutorialPlayed = false;
        var screens = ScreenGaugesController.Instance!;
        var options = screens.options!.GetComponent<OptionsController>()!;
        screens.GaugesStatus = GaugesStatus.Options;
        game.Step();
        Assert.True(Dialog.IsShowing);

        switch (how)
        {
            case CloseBy.Enter:
                Tap(Key.Enter);
                break;
            case CloseBy.Esc:
                Tap(Key.Escape);
                break;
            case CloseBy.PadA:
                PadTap(GamepadButton.South);
                break;
            case CloseBy.PadB:
                PadTap(GamepadButton.East);
                break;
            case CloseBy.Click:
                // The options' back button shows under the note: a click there goes nowhere.
                Click(options.backButton!);
                Assert.True(Dialog.IsShowing);
                Assert.Equal(GaugesStatus.Options, screens.GaugesStatus);
                Click(Dialog.informationButton!);
                break;
        }
        // Two spare frames, so that a press leaking through to the options would have closed them
        // before the checks.
        game.Step(2);

        Assert.False(Dialog.IsShowing);
        Assert.True(GameManager.Instance!.PlayerInput.AnyMapEnabled);
        Assert.Equal(GaugesStatus.Options, screens.GaugesStatus);
        Assert.Equal(1f, options.tutorialSlider!.Value);
        Assert.False(GamePlayObserver.Instance.IsTutorialPlayed);

        // With the note gone the same kind of press reaches the options and closes them, which
        // shows they were not left deaf.
        Tap(Key.Escape);
        Assert.Equal(GaugesStatus.MainMenu, screens.GaugesStatus);
        screens.GaugesStatus = GaugesStatus.Options;
        game.Step();
        Assert.False(Dialog.IsShowing);
        Assert.Equal("On", options.tutorialSliderValueText!.Text);
    }

    /// <summary>
    /// Time is already stopped in the first round, so closing the menu must leave it at 0; simply
    /// setting 1 would fail here. The second round starts from 1 and must return to 1. No frame is
    /// stepped, as the status setter acts at once.
    /// </summary>
    [Fact]
    public void The_pause_menu_gives_back_the_time_scale_it_found()
    {
        game.Host.Time.TimeScale = 0f;
        var screens = ScreenGaugesController.Instance!;
        screens.GaugesStatus = GaugesStatus.InGameMenu;
        screens.GaugesStatus = GaugesStatus.InGame;
        Assert.Equal(0f, game.Host.Time.TimeScale);

        game.Host.Time.TimeScale = 1f;
        screens.GaugesStatus = GaugesStatus.InGameMenu;
        Assert.Equal(0f, game.Host.Time.TimeScale);
        screens.GaugesStatus = GaugesStatus.InGame;
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }

    [Fact]
    public void In_the_main_menu_up_from_the_first_focuses_the_last()
    {
        var menu = MenuController.Instance!;
        // The size tags are stripped to compare the plain names; the order counts too, since the
        // focus moves through this list.
        Assert.Equal(["Start", "Market", "Statistics", "Options", "Quit"], menu.itemList.Select(i => i.text.Text.Replace("<size=16>", "").Replace("</size>", "")));
        // The start is fixed at index 0, so one press up has to wrap to index 4 of the five
        // entries.
        menu.Focus(0);
        Tap(Key.Up);
        Assert.Equal(menu.itemList.Count - 1, menu.focusedIndex);
        Assert.Equal("<size=16>Quit</size>", menu.FocusedItem!.text.Text);
    }

    /// <summary>
    /// The order is matched by its exact text, so a row and the conditions below must be changed
    /// together. "dialog, then an alert" is the case that matches neither special string.
    /// </summary>
    [Theory]
    [InlineData("alert, then a dialog")]
    [InlineData("dialog, then an alert")]
    [InlineData("alert after the dialog closed")]
    public void An_alert_and_a_dialog_never_cover_each_other(string order)
    {
        var alert = OnScreenAlertController.Instance!;
        if (order == "alert, then a dialog")
        {
            // Two seconds outlast the few frames stepped here, so the alert is still up when its
            // place is measured.
            alert.Show("Settings data was damaged.", 2f, null);
            game.Step();
        }
        Dialog.Show("A question?", DialogType.Question, "YES", "NO", "", null, null, null);
        game.Step();
        if (order != "alert, then a dialog")
        {
            if (order == "alert after the dialog closed")
            {
                Dialog.Hide();
                game.Step();
            }
            alert.Show("Settings data was damaged.", 2f, null);
        }
        // Both panels get two frames to take their final places before the rectangles are read.
        game.Step(2);

        var alertRect = alert.panel!.GetComponent<UiRect>()!.Rect;
        var dialogRect = Dialog.contentContainer!.FindChild("Panel")!.GetComponent<UiRect>()!.Rect;
        // The interface is 480 by 270 units with Y growing downwards, so Bottom is the larger Y.
        Assert.True(alertRect.X >= 0 && alertRect.Y >= 0 && alertRect.Bottom <= 270 && alertRect.Right <= 480, $"alert {alertRect} off the screen");
        // Beside an open dialog the alert must end above the dialog's top edge, not even touching
        // it. With no dialog it sits at mid-height, 135 being half of 270.
        if (Dialog.IsShowing)
            Assert.True(alertRect.Bottom < dialogRect.Y, $"alert {alertRect} over dialog {dialogRect}");
        else
            Assert.Equal(135, alertRect.Y + alertRect.Height / 2);
    }
}

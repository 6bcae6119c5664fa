/*
 * Runs the controls panel of the options inside a game host and checks what a rebinding does to
 * the binding table, the labels and the saved settings. The helpers schedule a key or pointer
 * action for coming frames and then step the game so that it is read. Screens, panel and table are
 * reached through static instances, so a host must be running before they are touched. Some tests
 * capture a key by clicking a row, others call Bind on the panel to get straight to the conflict
 * rules. The data directory carries settings from one host to the next, or from a hand-written
 * file into a host.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Persistence;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Menus;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Game.Heroes;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Controls;

/// <summary>The controls panel of the options: choosing keys and pad buttons, conflicts, defaults, and the settings file.</summary>
[Collection(GameHostCollection.Name)]
public sealed class ControlsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fresh Guid keeps the
    /// cases' settings apart. Within one case the path stays the same, which lets a second host
    /// load what the first one saved.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "shardkeep-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case may end without the directory having been made, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    /// <summary>
    /// The caller owns the host and disposes of it. Two frames run before the tutorial flag is set,
    /// because GamePlayObserver.Instance is used without a null check and has to exist by then.
    /// </summary>
    private GameTestHost MainMenu()
    {
        var game = new GameTestHost(nameof(Level.MainMenu), configure: options => options with { DataDirectory = dataDirectory });
        game.Step(2);
        GamePlayObserver.Instance!.IsTutorialPlayed = true;
        return game;
    }

    /// <summary>
    /// Properties rather than fields, so a lookup follows the host that is running now. Panel goes
    /// through Options and Options through Screens; a missing link shows up as a null reference in
    /// the test.
    /// </summary>
    private static ScreenGaugesController Screens => ScreenGaugesController.Instance!;
    private static OptionsController Options => Screens.options!.GetComponent<OptionsController>()!;
    private static ControlsPanelController Panel => Options.controlsPanel!;
    private static ControlBindings Table => GameControls.Current!;

    /// <summary>
    /// Input is scheduled by frame number and does nothing until the game steps. At frame 10 the
    /// tap is set for frame 11, and the two steps carry the game past it to frame 12.
    /// </summary>
    private static void Tap(GameTestHost game, Key key)
    {
        game.Input.TapKey(key, game.Frame + 1);
        game.Step(2);
    }

    /// <summary>
    /// Presses the centre of the target, e.g. X 100 and width 40 give 120. At frame 10 the pointer
    /// arrives on 11, is held down on 12 and rests without the button on 13; the four steps run one
    /// frame beyond that. The rectangle is read before stepping, so the target must already be laid
    /// out.
    /// </summary>
    private static void Click(GameTestHost game, UiSelectable target)
    {
        var rect = target.Rect;
        var point = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        game.Input.MoveMouse(point, game.Frame + 1, game.Frame + 1).HoldMouse(point, game.Frame + 2, game.Frame + 2).MoveMouse(point, game.Frame + 3, game.Frame + 3);
        game.Step(4);
    }

    /// <summary>
    /// Sets the status itself, so it serves both the main menu and the pause menu. The step in
    /// between gives the options screen a frame to come up before its button is clicked.
    /// </summary>
    private static void OpenPanel(GameTestHost game)
    {
        Screens.GaugesStatus = GaugesStatus.Options;
        game.Step();
        Click(game, Options.controlsButton!);
        Assert.True(Panel.IsOpen);
    }

    /// <summary>
    /// Takes inactive labels into account. Single fails the test if the name is missing or used
    /// twice under the screen, so a wrong label is not read by chance.
    /// </summary>
    private static UiLabel LabelUnder(SceneObject screen, string name)
    {
        var labels = new List<UiLabel>();
        screen.GetComponentsInChildren(labels, includeInactive: true);
        return labels.Single(l => l.SceneObject.Name == name);
    }

    private static ControlRow Row(string control) => Panel.rows.Single(r => r.controlName == control);

    /// <summary>
    /// Reads the binding table and not the label in the row, so it tells what the game holds
    /// whatever the panel shows. Several keys come parted by spaces, as in "Space Up W".
    /// </summary>
    private static string Keys(string control) => ControlBindings.KeysText(Table.Find(control)!);

    private static string Buttons(string control) => ControlBindings.ButtonsText(Table.Find(control)!);

    /// <summary>
    /// Follows captured keys and buttons from the panel to the hints of four menus, then into a
    /// second host that knows them only from the settings file.
    /// </summary>
    [Fact]
    public void A_rebinding_is_saved_with_the_options_and_drives_the_hero_in_a_new_host()
    {
        // The block disposes of the first host before the second one starts; the static instances
        // can then belong to the new game, and the file is the only link between the two.
        using (var game = MainMenu())
        {
            OpenPanel(game);
            Click(game, Row(GameControls.MOVE_RIGHT).keyButton!);
            Assert.True(Panel.IsCapturing);
            Tap(game, Key.Q);
            Click(game, Row(ControllerActions.ATTACK).padButton!);
            // The pad button is held for one frame while the panel is capturing; the second step
            // leaves a frame without it.
            game.Input.HoldButton(GamepadButton.RightTrigger, game.Frame + 1, game.Frame + 1);
            game.Step(2);
            Click(game, Row(ControllerActions.UI_OK).keyButton!);
            Tap(game, Key.Y);
            // Confirm starts with Enter and Space; a captured key replaces the whole set, so Y
            // stands alone.
            Assert.Equal("Y", Row(ControllerActions.UI_OK).keyText!.Text);
            Click(game, Row(ControllerActions.SKIP_TUTORIAL).padButton!);
            game.Input.HoldButton(GamepadButton.LeftTrigger, game.Frame + 1, game.Frame + 1);
            game.Step(2);
            Assert.Equal("Pad LT", Row(ControllerActions.SKIP_TUTORIAL).padText!.Text);

            // On-screen buttons on, to read their labels in play.
            Options.touchControlsToggle!.IsOn = true;
            // Esc closes the panel, then the options, which saves them.
            Tap(game, Key.Escape);
            Assert.False(Panel.IsOpen);
            Assert.Equal(GaugesStatus.Options, Screens.GaugesStatus);
            Tap(game, Key.Escape);
            Assert.Equal(GaugesStatus.MainMenu, Screens.GaugesStatus);
            var hint = Screens.mainMenu!.FindChild("Hint")!.GetComponent<UiLabel>()!;
            // Only the key half changes: the pad button of Confirm was not rebound and stays Pad
            // A.
            Assert.Equal("Arrows / pad to choose, Y / Pad A to confirm", hint.Text);
            // The map's, the chooser's and the market's hints name the new key as they are shown.
            Screens.GaugesStatus = GaugesStatus.WorldMap;
            game.Step(2);
            Assert.Contains("Y / Pad A to sail", Screens.worldMap!.FindChild("Explanation")!.GetComponent<UiLabel>()!.Text);
            Screens.GaugesStatus = GaugesStatus.HeroChooserMenu;
            game.Step(2);
            Assert.Contains("Y / Pad A: start", LabelUnder(Screens.heroChooserMenu!, "Hint").Text);
            Screens.GaugesStatus = GaugesStatus.Market;
            game.Step(2);
            Assert.Contains("Y / Pad A: trade", LabelUnder(Screens.market!, "KeyHelp").Text);
            Screens.GaugesStatus = GaugesStatus.MainMenu;
            game.Step(2);
        }

        // The same directory is passed on, so this host starts with the rebindings saved above.
        using var play = new HeroGame(PlayableCharacter.Knight, dataDirectory: dataDirectory);
        var start = play.Position.X;
        play.Hold(Key.Q, 20);
        play.Step(30);
        var afterQ = play.Position.X;
        // The 0.5 asked for here is more than the 0.3 allowed for the old key below, so a real
        // move cannot pass for a remnant of motion.
        Assert.True(afterQ > start + 0.5f, $"Q should move the hero right ({start} -> {afterQ})");
        play.Hold(Key.Right, 20);
        Assert.True(MathF.Abs(play.Position.X - afterQ) < 0.3f, $"the old key no longer moves the hero ({afterQ} -> {play.Position.X})");
        var attack = TouchItemStateController.Instance!.attackButton!.GetComponent<TouchActionButtonController>()!;
        // Attack had only its pad button rebound, so the key is still J, the first of its defaults
        // J and Z. The label names one key and one button.
        Assert.Equal("J / RT", attack.keyText!.Text);
        Assert.Equal("Tab / LT", TouchActionButtonController.BindingLabel(GameManager.Instance!.PlayerInput.GetAction(ControllerActions.SKIP_TUTORIAL)));
    }

    /// <summary>
    /// Here the play buttons exist before the rebinding, so their labels have to be refreshed in
    /// the running game instead of being made from a loaded file.
    /// </summary>
    [Fact]
    public void A_rebinding_from_the_pause_menu_shows_on_the_play_buttons_when_play_goes_on()
    {
        using var play = new HeroGame(PlayableCharacter.Knight);
        TouchItemStateController.OnScreenButtonsEnabled = true;
        Screens.InGameMenuLocked = false;
        Screens.GaugesStatus = GaugesStatus.InGameMenu;
        play.Step();
        OpenPanel(play.Game);
        // Keys and pad buttons are separate halves of a binding: the second call must leave the Q
        // of the first in place, which "Q / RT" below confirms.
        Panel.Bind(ControllerActions.ATTACK, InputBinding.OfKey(Key.Q));
        Panel.Bind(ControllerActions.ATTACK, InputBinding.OfButton(GamepadButton.RightTrigger));
        // Three taps of Esc lead back to play, one layer at a time: the panel, the options, then
        // the pause menu.
        Tap(play.Game, Key.Escape);
        Tap(play.Game, Key.Escape);
        Assert.Equal(GaugesStatus.InGameMenu, Screens.GaugesStatus);
        Tap(play.Game, Key.Escape);

        Assert.Equal(GaugesStatus.InGame, Screens.GaugesStatus);
        var attack = TouchItemStateController.Instance!.attackButton!.GetComponent<TouchActionButtonController>()!;
        Assert.Equal("Q / RT", attack.keyText!.Text);
        // The pad stick still moves the hero: only keys and buttons are rebound.
        Assert.Contains(InputBinding.OfAxis(GamepadAxis.LeftX), GameManager.Instance!.PlayerInput.GetAction(ControllerActions.MOVE_HORIZONTAL).Bindings);
    }

    /// <summary>
    /// Binds are applied from left to right and the message is that of the last one. In "Attack=K
    /// Throw=K" the first bind takes K from Throw, which still has X, and leaves Attack with K
    /// alone; the second takes that K, so Attack receives X in exchange. "UiOk=Enter
    /// SkipTutorial=Enter" is refused instead, as the exchange would give Confirm the Tab that
    /// another row denies it. Jump and Confirm may share a key, as they do with Space.
    /// </summary>
    [Theory]
    [InlineData("Jump=Q", "Jump: Q", "Jump=Q Attack=J,Z")]
    [InlineData("Attack=K", "K moved from Throw to Attack", "Attack=K Throw=X")]
    [InlineData("Attack=K Throw=K", "K moved from Attack to Throw; Attack takes X", "Attack=X Throw=K")]
    [InlineData("Attack=North", "Pad Y moved from Throw to Attack; Throw takes Pad X", "Attack=North Throw=West")]
    [InlineData("UiOk=Down", "Down moves through the menus; choose another", "UiOk=Enter,Space")]
    [InlineData("UiCancel=Enter", "Enter moved from Confirm to Back", "UiCancel=Enter UiOk=Space")]
    [InlineData("Jump=F12", "F12 is kept for the window; choose another", "Jump=Space,Up,W")]
    [InlineData("UiOk=Tab", "Tab turns the market's tabs; choose another", "UiOk=Enter,Space")]
    [InlineData("UiCancel=RightShoulder", "Pad RB turns the market's tabs; choose another", "UiCancel=East")]
    [InlineData("Jump=Tab", "Skip walk-through needs Tab; choose another", "Jump=Space,Up,W SkipTutorial=Tab")]
    [InlineData("SkipTutorial=Up", "Up moves through the menus; choose another", "SkipTutorial=Tab")]
    [InlineData("SkipTutorial=Q", "Skip walk-through: Q", "SkipTutorial=Q")]
    [InlineData("SkipTutorial=J", "J moved from Attack to Skip walk-through", "SkipTutorial=J Attack=Z")]
    [InlineData("SkipTutorial=Enter", "Enter moved from Confirm to Skip walk-through", "SkipTutorial=Enter UiOk=Space")]
    [InlineData("SkipTutorial=Space", "Space moved from Jump and Confirm to Skip walk-through", "SkipTutorial=Space Jump=Up,W UiOk=Enter")]
    [InlineData("Jump=G SkipTutorial=G", "G moved from Jump to Skip walk-through; Jump takes Tab", "SkipTutorial=G Jump=Tab")]
    [InlineData("UiOk=Enter SkipTutorial=Enter", "Confirm needs Enter; choose another", "SkipTutorial=Tab UiOk=Enter")]
    [InlineData("SkipTutorial=South", "Pad A moved from Jump and Confirm to Skip walk-through; Jump and Confirm take Pad Select", "SkipTutorial=South Jump=Select UiOk=Select")]
    [InlineData("Jump=Enter", "Jump: Enter", "Jump=Enter UiOk=Enter,Space")]
    public void Conflicts_move_swap_or_refuse(string binds, string message, string expected)
    {
        using var game = MainMenu();
        OpenPanel(game);
        foreach (var bind in binds.Split(' '))
        {
            // A name is tried as a key first and as a pad button only if no key is called that, so
            // "Up" means the arrow key and "North" the pad.
            var (control, name) = (bind.Split('=')[0], bind.Split('=')[1]);
            Panel.Bind(control, Enum.TryParse<Key>(name, out var key) ? InputBinding.OfKey(key) : InputBinding.OfButton(Enum.Parse<GamepadButton>(name)));
        }

        Assert.Equal(message, Panel.Message);
        foreach (var pair in expected.Split(' '))
        {
            // Expected names are joined by commas because spaces already part the pairs; the
            // table's text uses spaces.
            var (control, names) = (pair.Split('=')[0], pair.Split('=')[1].Replace(',', ' '));
            // The first name decides which half is compared, so a pair checks either the keys or
            // the buttons of a control, not both.
            Assert.Equal(names, Enum.TryParse<Key>(names.Split(' ')[0], out _) ? Keys(control) : Buttons(control));
        }
        // Holds after a refused bind as well as after a move or an exchange.
        Assert.True(Table.IsValid());
    }

    /// <summary>
    /// Both ways out of a capture must leave the binding as it was and close nothing but the
    /// capture.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Esc_or_a_click_cancels_a_capture_and_the_key_that_opened_it_is_not_taken(bool click)
    {
        using var game = MainMenu();
        OpenPanel(game);
        var before = Keys(GameControls.MOVE_LEFT);
        // The panel opens on the first key; Enter chooses it and must not become its key.
        Tap(game, Key.Enter);
        Assert.True(Panel.IsCapturing);
        // The Enter that started the capture has been stepped past by now; had it been taken, the
        // key would already differ.
        Assert.Equal(before, Keys(GameControls.MOVE_LEFT));

        if (click)
        {
            // A press near the corner of the window, away from the centre of a button, counts as
            // the cancelling click.
            game.Input.HoldMouse(new Vector2(8, 8), game.Frame + 1, game.Frame + 1);
            game.Step(2);
        }
        else
        {
            Tap(game, Key.Escape);
        }

        Assert.False(Panel.IsCapturing);
        // Esc also closes the panel when nothing is being captured, so one tap must not do both.
        Assert.True(Panel.IsOpen);
        Assert.Equal(GaugesStatus.Options, Screens.GaugesStatus);
        Assert.Equal(before, Keys(GameControls.MOVE_LEFT));
        Assert.Equal("Left", Row(GameControls.MOVE_LEFT).keyText!.Text);
        // Were the action maps still off after the capture, the player could no longer steer the
        // menus.
        Assert.True(GameManager.Instance!.PlayerInput.AnyMapEnabled);
    }

    [Fact]
    public void Reset_to_defaults_brings_back_every_binding_of_every_action()
    {
        using var game = MainMenu();
        var player = GameManager.Instance!.PlayerInput;
        // ToArray takes a copy, so the rebinding below cannot change the values to compare with.
        // ToDictionary also demands that action names be unique across the maps.
        var original = player.Maps.SelectMany(m => m.Actions).ToDictionary(a => a.Name, a => a.Bindings.ToArray());
        OpenPanel(game);
        Panel.Bind(GameControls.MOVE_LEFT, InputBinding.OfKey(Key.Q));
        // K is taken from Throw, and Enter below from Confirm, so actions not named here change
        // too. That is why the final loop goes through the actions of all maps.
        Panel.Bind(ControllerActions.ATTACK, InputBinding.OfKey(Key.K));
        Panel.Bind(ControllerActions.UI_CANCEL, InputBinding.OfButton(GamepadButton.North));
        Panel.Bind(ControllerActions.SKIP_TUTORIAL, InputBinding.OfKey(Key.Enter));
        // Proves that the binds took effect; without it a reset that does nothing could pass.
        Assert.NotEqual(original[ControllerActions.ATTACK], player.GetAction(ControllerActions.ATTACK).Bindings);

        Click(game, Panel.resetButton!);

        Assert.Equal(ControlsPanelController.RESET_MESSAGE, Panel.Message);
        foreach (var action in player.Maps.SelectMany(m => m.Actions))
            Assert.Equal(original[action.Name], action.Bindings);
        Assert.Equal("Left", Row(GameControls.MOVE_LEFT).keyText!.Text);
    }

    /// <summary>A settings file as an older game wrote it, with extra binding entries as given.</summary>
    private void WriteSettings(Action<TaggedValueWriter>? bindings)
    {
        // No host has run yet, so the directory has to be made before the writer opens a file in
        // it.
        Directory.CreateDirectory(dataDirectory);
        var writer = new TaggedValueWriter(Path.Combine(dataDirectory, SaveManager.SETTINGS_FILE_NAME));
        writer.Write(SaveManager.VERSION_TAG, "1.6.0.0");
        // The volume and the touch setting are read back later to show that the load got through
        // the rest of the file.
        writer.Write(SaveManager.MASTER_VOLUME_TAG, 30f);
        writer.Write(SaveManager.TUTORIAL_PLAYED_TAG, true);
        writer.Write(SaveManager.TOUCH_CONTROLS_TAG, false);
        // Null adds nothing, which gives a file without binding entries. Extra entries must be
        // written before Commit.
        bindings?.Invoke(writer);
        writer.Commit();
    }

    /// <summary>
    /// The ways a stored binding can be absent, of the wrong type, unreadable, or readable but in
    /// conflict with another control.
    /// </summary>
    public enum StoredBinding { None, JumpAsInteger, JumpEmpty, JumpUnknownName, JumpNumber, JumpPadNamedByKey, AttackClashingWithThrow, AttackGoodJumpBad, AttackGoodSkipClashingWithConfirm }

    /// <summary>
    /// An unreadable entry costs only its own control: with a bad Jump, Attack keeps its Q. A clash
    /// costs more: when the skip claims Confirm's Enter, the good Q is dropped too and Attack is
    /// back at J and Z. "Space Nonsense" is refused as a whole, otherwise Jump would be left with
    /// Space alone. Digits need their own case because Enum.TryParse accepts them as a value.
    /// </summary>
    [Theory]
    [InlineData(StoredBinding.None, "Space Up W", "J Z")]
    [InlineData(StoredBinding.JumpAsInteger, "Space Up W", "J Z")]
    [InlineData(StoredBinding.JumpEmpty, "Space Up W", "J Z")]
    [InlineData(StoredBinding.JumpUnknownName, "Space Up W", "J Z")]
    [InlineData(StoredBinding.JumpNumber, "Space Up W", "J Z")]
    [InlineData(StoredBinding.JumpPadNamedByKey, "Space Up W", "J Z")]
    [InlineData(StoredBinding.AttackClashingWithThrow, "Space Up W", "J Z")]
    [InlineData(StoredBinding.AttackGoodJumpBad, "Space Up W", "Q")]
    [InlineData(StoredBinding.AttackGoodSkipClashingWithConfirm, "Space Up W", "J Z")]
    public void An_older_or_damaged_settings_file_loads_and_bad_bindings_keep_the_defaults(StoredBinding stored, string jumpKeys, string attackKeys)
    {
        const string jump = SaveManager.KEYS_TAG_PREFIX + ControllerActions.JUMP;
        const string attack = SaveManager.KEYS_TAG_PREFIX + ControllerActions.ATTACK;
        // The file must be complete before MainMenu starts the host that loads it.
        WriteSettings(stored switch
        {
            StoredBinding.JumpAsInteger => w => w.Write(jump, 5),
            StoredBinding.JumpEmpty => w => w.Write(jump, " "),
            StoredBinding.JumpUnknownName => w => w.Write(jump, "Space Nonsense"),
            StoredBinding.JumpNumber => w => w.Write(jump, "5"),
            StoredBinding.JumpPadNamedByKey => w => w.Write(SaveManager.PAD_BUTTONS_TAG_PREFIX + ControllerActions.JUMP, "Q"),
            StoredBinding.AttackClashingWithThrow => w => w.Write(attack, "K"),
            StoredBinding.AttackGoodJumpBad => w =>
            {
                w.Write(attack, "Q");
                w.Write(jump, "Nonsense");
            }
            ,
            StoredBinding.AttackGoodSkipClashingWithConfirm => w =>
            {
                w.Write(attack, "Q");
                w.Write(SaveManager.KEYS_TAG_PREFIX + ControllerActions.SKIP_TUTORIAL, "Enter");
            }
            ,
            _ => null,
        });

        using var game = MainMenu();

        // The rest of the file was read: the load did not fail on the bindings.
        Assert.Equal(30f, GameManager.Instance!.MasterVolume, 3);
        Assert.False(TouchItemStateController.OnScreenButtonsEnabled);
        Assert.Equal(jumpKeys, Keys(ControllerActions.JUMP));
        // Guards the pad half, which the case with a key name among the pad buttons tries to
        // damage.
        Assert.Equal("South", Buttons(ControllerActions.JUMP));
        Assert.Equal(attackKeys, Keys(ControllerActions.ATTACK));
        // The label shows only the first key, so "J Z" becomes "J / Pad X".
        Assert.Equal(attackKeys.Split(' ')[0] + " / Pad X", TouchActionButtonController.BindingLabel(GameManager.Instance.PlayerInput.GetAction(ControllerActions.ATTACK)));
        // A file from before the skip could be rebound keeps its default.
        Assert.Equal("Tab / Select", TouchActionButtonController.BindingLabel(GameManager.Instance.PlayerInput.GetAction(ControllerActions.SKIP_TUTORIAL)));
        Assert.True(Table.IsValid());
    }
}

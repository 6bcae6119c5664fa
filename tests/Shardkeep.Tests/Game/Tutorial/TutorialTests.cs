/*
 * Plays the tutorial in a hosted game, through keys, pad buttons and mouse clicks, and checks its
 * prompts, its skip and the state it leaves behind. TutorialGame supplies the game and the ordered
 * script of prompts and answers; a test plays up to a state, disturbs the walk-through there by a
 * skip, a pause, a rebind, a level-up or a death, and looks at the result. Input is queued for
 * coming frames, so it takes effect only when the game is stepped. Tests that end the walk-through
 * share one check that time, buttons, slots, arrows and the saved setting are as they should be.
 */
using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Persistence;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Content;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Tutorial;
using Shardkeep.Game.Ui.Menus;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;
using State = Shardkeep.Game.Tutorial.TutorialController.TutorialState;

namespace Shardkeep.Tests.Game.Tutorial;

/// <summary>
/// Classes in the same xunit collection don't run in parallel with each other. These tests depend
/// on that, as they reach the game through static instances such as GameManager.Instance, which two
/// running games would share.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class TutorialTests
{
    private const string OK_KEYS = "[Enter / Pad A]";
    /// <summary>
    /// Both slot prompts, for the weapon and for the item, are expected to show this same key line.
    /// </summary>
    private const string SLOT_KEYS = "[Click / Enter / Pad A]";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_player_or_one_who_switches_it_on_meets_the_first_prompt_on_start(bool returningPlayer)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), configure: options => options with { TutorialPlayed = returningPlayer });
        game.Step(2);
        if (returningPlayer)
        {
            // With the keys: down to the tutorial switch, right to turn it on, Enter for the note, Esc out.
            var screens = ScreenGaugesController.Instance!;
            screens.GaugesStatus = GaugesStatus.Options;
            game.Step(2);
            var dialog = Shardkeep.Game.Ui.Dialogs.PromptDialogController.Instance!;
            Assert.False(dialog.IsShowing);
            // A tap is queued for the frame after the current one, so of the two steps the first
            // plays the press and the second runs without it. That gap makes the next Down a new
            // press and not one long hold.
            foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Right })
            {
                game.Input.TapKey(key, game.Frame + 1);
                game.Step(2);
            }
            Assert.True(dialog.IsShowing);
            foreach (var key in new[] { Key.Enter, Key.Escape })
            {
                game.Input.TapKey(key, game.Frame + 1);
                game.Step(2);
            }
            Assert.Equal(GaugesStatus.MainMenu, screens.GaugesStatus);
            // The host was set up with the tutorial played, so a false here can only come from the
            // switch in the options.
            Assert.False(GamePlayObserver.Instance!.IsTutorialPlayed);
        }
        MainMenuController.Instance!.OnStartGameTapped();

        MenuKeys.PickWorldAndHero(game, arrived: () => TutorialController.instance is { IsPromptShowing: true });

        var tutorial = TutorialController.instance!;
        Assert.Equal(TutorialController.JUMP_TEXT, tutorial.PromptText);
        // A showing prompt stops game time, so the hero is in no danger while the player reads.
        Assert.Equal(0f, game.Host.Time.TimeScale);
        // Past the world banner, which keeps the in-game menu shut for the walk-through's level.
        game.Input.TapKey(Key.Space, game.Frame + 1);
        game.StepUntil(() => tutorial.PromptText == TutorialController.ATTACK_TEXT, 150, "the attack prompt after the jump");
        Assert.True(ScreenGaugesController.Instance!.InGameMenuLocked);
    }

    /// <summary>The prompts' words, each checked by hand once: a misspelt one in a prompt fails here.</summary>
    private static readonly HashSet<string> promptWords = new(StringComparer.Ordinal)
    {
        "after", "again", "and", "are", "attack", "be", "before", "button", "can", "collect", "congratulations",
        "corrupted", "crystal", "crystals", "ends", "enemies", "feed", "fight", "fill", "for", "free", "game", "gets",
        "given", "have", "health", "if", "in", "invulnerability", "item", "items", "jump", "kill", "left", "level",
        "menu", "must", "no", "now", "of", "on", "one", "only", "options", "orb", "out", "over", "power", "primary",
        "reaches", "ready", "reaper", "removed", "runs", "secondary", "skip", "slot", "some", "souls", "spawned",
        "special", "tap", "the", "those", "throw", "time", "timer", "to", "totally", "turn", "tutorial", "via", "we",
        "weapon", "when", "will", "with", "you", "your", "zero",
    };

    /// <summary>
    /// Reflection picks up the public constants whose names end in _TEXT, so a new prompt is
    /// checked without being listed here. Its new words must be added to the word list in lower
    /// case, or the test fails and names them.
    /// </summary>
    [Fact]
    public void Every_prompt_is_spelt_right()
    {
        var texts = typeof(TutorialController).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name.EndsWith("_TEXT", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToArray();
        Assert.NotEmpty(texts);
        // Splitting at anything but a to z drops digits and punctuation and cuts words at an
        // apostrophe or hyphen. A text ending in a full stop leaves an empty last piece, which the
        // length check removes: "Jump now." gives "jump", "now" and "".
        var unknown = texts
            .SelectMany(t => System.Text.RegularExpressions.Regex.Split(t.ToLowerInvariant(), "[^a-z]+"))
            .Where(w => w.Length > 0 && !promptWords.Contains(w))
            .Distinct()
            .ToArray();
        Assert.Empty(unknown);
    }

    /// <summary>
    /// Each prompt of the walk-through, in order: its key line (the asked action's first key and
    /// pad button), what the hand points at, and whether OK shows.
    /// </summary>
    [Fact]
    public void The_walk_through_by_keys_shows_every_prompt_with_its_keys_and_hand_and_ends_played()
    {
        using var game = new TutorialGame();
        var touch = game.Touch;
        var tutorial = game.Tutorial;
        var slots = game.Hero.GaugeController!.gaugeSlotItemControllers;
        // The hand's target is compared as a UiRect, so the controls are turned into theirs here.
        UiRect Rect(UiSelectable? selectable) => selectable!.GetComponent<UiRect>()!;
        var timer = game.Game.Host.Graph.FindWithTag(GameManager.TIMER_TAG)!.GetComponent<UiRect>();
        // Row i belongs to prompt i of TutorialGame.Script, so a prompt added there needs a row at
        // the same place here. An empty key line stands for a prompt that is closed with OK, and a
        // null hand for one that points at nothing.
        var expected = new (string Keys, UiRect? Hand, bool Ok)[]
        {
            ("[Space / Pad A]", Rect(tutorial.jumpButton), false),
            ("[J / Pad X]", Rect(touch.attackButton), false),
            ("", null, true),
            (SLOT_KEYS, Rect(slots[0].touchButton), false),
            ("[K / Pad Y]", Rect(touch.throwButton), false),
            (SLOT_KEYS, Rect(slots[2].touchButton), false),
            ("", null, true),
            ("[L / RB]", Rect(touch.specialPowerButton), false),
            ("[J / Pad X]", Rect(touch.attackButton), false),
            ("[K / Pad Y]", Rect(touch.throwButton), false),
            ("", null, true),
            ("[Down / LB]", Rect(touch.healLightStoneButton), false),
            ("", Rect(touch.healLightStoneButton), true),
            ("", timer, true),
            ("", null, true),
            ("", null, true),
        };
        Assert.Equal(TutorialGame.Script.Length, expected.Length);

        for (var i = 0; i < expected.Length; i++)
        {
            var (text, answer) = TutorialGame.Script[i];
            // The values below are read while this prompt is up and time is stopped, and only then
            // is it answered. Answering earlier would move the walk-through on and compare the row
            // with a later prompt.
            game.WaitForPrompt(text);
            Assert.True(0f == game.TimeScale, $"prompt {i} leaves the game running");
            // The index is put on both sides of the comparison just so that a failure names the
            // prompt it happened at.
            Assert.Equal((i, expected[i].Keys), (i, tutorial.KeyLine));
            Assert.Equal((i, expected[i].Hand), (i, tutorial.HandTarget));
            Assert.Equal((i, expected[i].Ok), (i, tutorial.IsOkShown));
            // Shown for the step though the options hide the on-screen buttons.
            Assert.True(expected[i].Hand?.SceneObject.ActiveInHierarchy ?? true, $"prompt {i} points at a hidden button");
            if (i == 3)
                // The second hand at the other weapon slot.
                Assert.Same(Rect(slots[1].touchButton), tutorial.HandCloneTarget);
            if (i == 5)
                // The item is called what the market and the slot call it.
                Assert.Contains($"({slots[2].InventorySlot!.InventoryItem!.name})", tutorial.PromptText);
            answer(game);
        }

        Assert.False(tutorial.IsActive);
        Assert.True(game.Observer.IsTutorialPlayed);
        // The setting is read back from the file on disk, which shows that the end was saved and
        // not only noted in memory.
        Assert.True(TaggedValueReader.Open(game.SettingsPath).ReadBoolean("Settings_TutorialPlayed"));
        Assert.Equal(1f, game.TimeScale);
        Assert.False(ScreenGaugesController.Instance!.InGameMenuLocked);
        // During the walk-through the slots can hold tutorial items; at the end they must be back
        // on the player's own inventory.
        Assert.All(slots, slot => Assert.False(slot.UseTutorialInventorySlot));
        game.AssertButtonsRestored();
    }

    /// <summary>
    /// The plain members press the default skip, Tab or Select. The rebound ones put G or the left
    /// trigger in its place and also try the default, which must then do nothing.
    /// </summary>
    public enum SkipBy { Key, PadButton, ReboundKey, ReboundPadButton }

    /// <summary>Every state, each with one way of skipping: the default key or pad button, or a rebound one (the old one then skips nothing).</summary>
    [Theory]
    [InlineData(State.Jump, SkipBy.Key)]
    [InlineData(State.Attack, SkipBy.ReboundKey)]
    [InlineData(State.Delay, SkipBy.PadButton)]
    [InlineData(State.WeaponSlotSelect, SkipBy.ReboundPadButton)]
    [InlineData(State.Throw, SkipBy.Key)]
    [InlineData(State.GenericSlotSelect, SkipBy.ReboundKey)]
    [InlineData(State.KillEnemyCollectSoul, SkipBy.PadButton)]
    [InlineData(State.SpecialPower, SkipBy.ReboundPadButton)]
    [InlineData(State.SpecialAttack, SkipBy.Key)]
    [InlineData(State.SpecialThrow, SkipBy.ReboundKey)]
    [InlineData(State.KillEnemyCollectSoulSecond, SkipBy.PadButton)]
    [InlineData(State.FeedLightStone, SkipBy.ReboundPadButton)]
    [InlineData(State.Finished, SkipBy.ReboundKey)]
    public void Skipping_in_any_state_by_the_bound_skip_ends_it_played_with_everything_put_back(State state, SkipBy how)
    {
        using var game = new TutorialGame();
        var rebound = how is SkipBy.ReboundKey or SkipBy.ReboundPadButton;
        var pad = how is SkipBy.PadButton or SkipBy.ReboundPadButton;
        // This is the default binding at first. In the rebound case it is pressed once to show
        // that it is dead, and then swapped for the replacement, so the shared press near the end
        // is always one that should skip.
        var binding = pad ? InputBinding.OfButton(GamepadButton.Select) : InputBinding.OfKey(Key.Tab);
        if (rebound)
        {
            var replacement = pad ? InputBinding.OfButton(GamepadButton.LeftTrigger) : InputBinding.OfKey(Key.G);
            RebindSkip(replacement);
            game.PlayUntil(state);
            // Rebinding replaces only the binding of its own kind: a new pad button leaves Tab in
            // the label, and a new key leaves Select.
            Assert.Equal(pad ? "Skip [Tab / LT]" : "Skip [G / Select]", game.Tutorial.skipLabel!.Text);
            Press(game, binding);
            Assert.True(game.Tutorial.IsActive, "the old skip still skips");
            binding = replacement;
        }
        else
        {
            game.PlayUntil(state);
            Assert.Equal("Skip [Tab / Select]", game.Tutorial.skipLabel!.Text);
        }
        Assert.True(game.Tutorial.IsSkipShown);

        Press(game, binding);

        AssertEndedAndPutBack(game, played: true);
    }

    [Fact]
    public void The_skip_takes_a_click_too()
    {
        using var game = new TutorialGame();
        game.WaitForPrompt(TutorialController.JUMP_TEXT);

        Click(game, game.Tutorial.skipButton!);

        AssertEndedAndPutBack(game, played: true);
    }

    /// <summary>Rebound from the pause menu's options in the middle of it, the skip shows and works with its new key when play goes on.</summary>
    [Fact]
    public void A_skip_rebound_from_the_pause_menu_names_and_takes_its_new_key()
    {
        using var game = new TutorialGame();
        game.PlayUntil(State.Attack);
        var panel = game.OpenPauseOptions().controlsPanel!;
        var screens = ScreenGaugesController.Instance!;
        panel.Open();
        // Capture takes the next key pressed as the new binding, so the tap below is not handled
        // as Back. Backspace belonged to Back until then, which is why the message speaks of a
        // move.
        panel.BeginCapture(ControllerActions.SKIP_TUTORIAL, InputBindingKind.Key);
        game.Tap(Key.Backspace);
        Assert.Equal("Backspace moved from Back to Skip walk-through", panel.Message);
        // The way out goes back through the menus in turn: the panel closes, the options give way
        // to the pause menu, and only then does play go on.
        panel.Close();
        screens.Back();
        game.Step();
        screens.GaugesStatus = GaugesStatus.InGame;
        game.Step();

        Assert.True(game.Tutorial.IsSkipShown);
        Assert.Equal("Skip [Backspace / Select]", game.Tutorial.skipLabel!.Text);
        var skipRect = game.Tutorial.skipButton!.GetComponent<UiRect>()!;
        // The label has just grown from "Tab" to "Backspace", so the layout is worked out anew
        // before the button's width is compared with the text's.
        game.Game.Host.Ui.RefreshLayout();
        Assert.True(skipRect.Rect.Width >= game.Tutorial.skipLabel.GetPreferredSize().Width, "the skip's label runs out of its button");
        // The old key is tried first, while the walk-through still runs; after the real skip, a
        // dead Tab could no longer be told from a working one.
        game.Tap(Key.Tab);
        Assert.True(game.Tutorial.IsActive);
        game.Tap(Key.Backspace);
        AssertEndedAndPutBack(game, played: true);
    }

    /// <summary>Skipped in one game, switched on again in the options: the next game's first level plays it from the start.</summary>
    [Fact]
    public void Switched_on_again_after_a_skip_it_plays_on_the_next_first_level()
    {
        using var game = new TutorialGame();
        game.WaitForPrompt(TutorialController.JUMP_TEXT);
        game.Tap(Key.Tab);
        Assert.True(game.Observer.IsTutorialPlayed);
        GameManager.Instance!.GotoMainMenu();
        var screens = ScreenGaugesController.Instance!;
        // Both are waited for, since the scene and the menu's status need not change on the same
        // frame, and the options are opened from the menu next.
        game.Game.StepUntil(() => game.Game.Scene == nameof(Level.MainMenu) && screens.GaugesStatus == GaugesStatus.MainMenu, 120, "the main menu");

        screens.GaugesStatus = GaugesStatus.Options;
        game.Step(2);
        var options = screens.options!.GetComponent<OptionsController>()!;
        Assert.Equal("Off", options.tutorialSliderValueText!.Text);
        // Moving the slider to 1 raises a note. Enter closes the note and Escape then leaves the
        // options, so the order of the two taps matters.
        options.tutorialSlider!.Value = 1f;
        Assert.True(Shardkeep.Game.Ui.Dialogs.PromptDialogController.Instance!.IsShowing);
        game.Tap(Key.Enter);
        game.Tap(Key.Escape);
        Assert.Equal(GaugesStatus.MainMenu, screens.GaugesStatus);
        MainMenuController.Instance!.OnStartGameTapped();
        MenuKeys.PickWorldAndHero(game.Game, arrived: () => game.Tutorial.IsPromptShowing);

        Assert.Equal(TutorialController.JUMP_TEXT, game.Tutorial.PromptText);
        // The skip left the state at Finished, so Jump shows that the walk-through was reset and
        // did not just show its old prompt again.
        Assert.Equal(State.Jump, game.Tutorial.tutorialState);
        Assert.True(game.Tutorial.IsSkipShown);
        game.Tap(Key.Space);
        game.WaitForPrompt(TutorialController.ATTACK_TEXT);
    }

    /// <summary>
    /// Switched off in the pause menu's options in the middle of it, it ends played when play goes
    /// on, and stays played when the player leaves for the main menu instead.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switched_off_in_the_middle_it_ends_played(bool leaveForTheMainMenu)
    {
        using var game = new TutorialGame();
        game.PlayUntil(State.Throw);
        var options = game.OpenPauseOptions();
        var screens = ScreenGaugesController.Instance!;
        // A note may already be up when the options open; it is closed first, so that it doesn't
        // stand in the way of the switch.
        if (Shardkeep.Game.Ui.Dialogs.PromptDialogController.Instance!.IsShowing)
            game.Tap(Key.Enter);
        options.tutorialSlider!.Value = 0f;
        screens.Back();
        game.Step();

        // The two ways part here. Leaving unloads the level without play going on, so that branch
        // checks the flag and the saved setting and not the buttons or the slots. The other branch
        // returns to play and expects the full clean-up.
        if (leaveForTheMainMenu)
        {
            GameManager.Instance!.GotoMainMenu();
            game.Game.StepUntil(() => game.Game.Scene == nameof(Level.MainMenu), 120, "the main menu");
            Assert.False(game.Tutorial.IsActive);
            Assert.True(game.Observer.IsTutorialPlayed);
            Assert.True(TaggedValueReader.Open(game.SettingsPath).ReadBoolean("Settings_TutorialPlayed"));
            return;
        }
        screens.GaugesStatus = GaugesStatus.InGame;
        game.Step();
        AssertEndedAndPutBack(game, played: true);
    }

    [Fact]
    public void A_rebound_action_shows_and_answers_with_its_new_keys()
    {
        using var game = new TutorialGame();
        var jump = GameManager.Instance!.PlayerInput.GetAction(ControllerActions.JUMP);
        // Clearing drops the default key and pad button together, so E and the north button are
        // the only ones left for the prompt to name and to accept.
        jump.ClearBindings();
        jump.AddBinding(InputBinding.OfKey(Key.E)).AddBinding(InputBinding.OfButton(GamepadButton.North));

        game.WaitForPrompt(TutorialController.JUMP_TEXT);
        Assert.Equal("[E / Pad Y]", game.Tutorial.KeyLine);
        game.Tap(Key.E);

        game.WaitForPrompt(TutorialController.ATTACK_TEXT);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("pad")]
    public void The_ok_takes_a_click_and_the_pad_too(string how)
    {
        using var game = new TutorialGame();
        game.PlayUntil(State.Delay);
        // PlayUntil stops as soon as the state is reached, which can be before its prompt is up,
        // so the text has to be waited for before OK is pressed.
        game.WaitForPrompt(TutorialController.FREE_ITEMS_TEXT);

        if (how == "pad")
        {
            // The same first and last frame makes this a press of one frame, the pad's match for a
            // tapped key.
            game.Game.Input.HoldButton(GamepadButton.South, game.Frame + 1, game.Frame + 1);
            game.Step(3);
        }
        else
        {
            Click(game, game.Tutorial.okButton!);
        }

        game.WaitForPrompt(TutorialController.WEAPON_SLOT_TEXT);
    }

    /// <summary>
    /// Each row has one reason for the walk-through to stay away: it was played before, the game
    /// starts in the second world, or it starts on the last level.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(false, 1, false)]
    [InlineData(false, 0, true)]
    public void Played_or_not_the_first_level_shows_nothing_and_leaves_the_buttons(bool played, int world, bool lastLevel)
    {
        using var game = new TutorialGame(world, played, lastLevel);

        // At 30 frames a second this is 3 seconds, longer than the 2 seconds a prompt may take to
        // come, so a wrongly started walk-through would show by then.
        game.Step(90);

        Assert.False(game.Tutorial.IsActive);
        Assert.False(game.Tutorial.IsPromptShowing);
        Assert.Equal(1f, game.TimeScale);
        Assert.False(game.IsWithheld(game.Touch.attackButton));
        Assert.False(game.IsWithheld(game.Touch.healLightStoneButton));
    }

    [Fact]
    public void The_pause_hides_the_skip_and_the_hand_and_the_continue_brings_them_back()
    {
        using var game = new TutorialGame();
        game.WaitForPrompt(TutorialController.JUMP_TEXT);
        var screens = ScreenGaugesController.Instance!;

        // No frame is stepped between the change of status and the checks: the skip and the hand
        // must follow the status at once.
        screens.GaugesStatus = GaugesStatus.InGameMenu;
        Assert.False(game.Tutorial.IsSkipShown);
        Assert.False(game.Tutorial.IsHandShown);

        screens.GaugesStatus = GaugesStatus.InGame;
        Assert.True(game.Tutorial.IsSkipShown);
        Assert.True(game.Tutorial.IsHandShown);
    }

    [Fact]
    public void A_game_over_leaves_it_unplayed_with_the_buttons_back()
    {
        using var game = new TutorialGame();
        game.PlayUntil(State.KillEnemyCollectSoul);
        game.WaitForPrompt(TutorialController.KILL_ENEMIES_TEXT);
        game.Tap(Key.Enter);

        // The shield orb of the item step still guards the hero: it falls by other means.
        game.Hero.CharacterProperties.Health = 0f;
        game.Hero.HandleDeath(false);
        game.Game.StepUntil(() => GameManager.Instance!.IsGameOver, 200, "the game over");
        game.Step();

        // Unplayed doesn't mean half open: the state must still be Finished, with arrows, slots
        // and buttons cleared. Only the played flag and its saved copy differ from a skip.
        AssertEndedAndPutBack(game, played: false);
        Assert.True(GameManager.Instance!.IsGameOver);
        // The game over keeps the in-game menu shut.
        Assert.True(ScreenGaugesController.Instance!.InGameMenuLocked);
    }

    [Fact]
    public void A_level_up_hides_the_prompt_and_brings_it_back()
    {
        using var game = new TutorialGame();
        game.WaitForPrompt(TutorialController.JUMP_TEXT);
        var panel = game.Tutorial.promptPanel!.SceneObject;
        var stats = game.Hero.GaugeController!.statsPanelController!;

        // Adding exactly the experience still required is enough for one level, whatever the
        // hero's current figures are.
        game.Hero.PlayerExpInfo.AddExp(game.Hero.PlayerExpInfo.RequiredExp);
        game.Game.StepUntil(() => stats.IsShowing, 120, "the level-up panel");
        Assert.False(panel.ActiveInHierarchy);
        game.Step(30);
        stats.attributeControllerList[0].OnAttributeSelected();
        game.Game.StepUntil(() => !game.Hero.IsLevelingUp, 60, "the end of the level-up");
        // One more frame lets the walk-through notice that the level-up is over and put its prompt
        // back.
        game.Step();

        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(TutorialController.JUMP_TEXT, game.Tutorial.PromptText);
        // Time must be stopped again: the prompt is back, and the end of the level-up must not
        // leave the game running behind it.
        Assert.Equal(0f, game.TimeScale);
        Assert.True(ScreenGaugesController.Instance!.InGameMenuLocked);
        game.Tap(Key.Space);
        game.WaitForPrompt(TutorialController.ATTACK_TEXT);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_special_attack_step_goes_on_only_with_the_power_on(bool powerOn)
    {
        using var game = new TutorialGame();
        game.PlayUntil(State.SpecialPower);
        game.WaitForPrompt(TutorialController.SPECIAL_POWER_TEXT);
        if (!powerOn)
            // Souls spent elsewhere: the key goes down but the power cannot start.
            game.Hero.CharacterProperties.Soul = 0f;
        game.Tap(Key.L);
        // The attack prompt comes in both cases, as the step before it asks only for the key.
        // Whether the power really runs matters one step later.
        game.WaitForPrompt(TutorialController.SPECIAL_ATTACK_TEXT);
        Assert.Equal(powerOn, !game.Hero.IsSpecialPowerCooledDown);

        game.Tap(Key.J);
        game.Step(3);

        // With the power on, J completes the step and a pause follows. Without it the same key
        // leaves the state as it was and the prompt in view, so the player is asked again.
        Assert.Equal(powerOn ? State.Delay : State.SpecialAttack, game.Tutorial.tutorialState);
        Assert.Equal(!powerOn, game.Tutorial.IsPromptShowing);
    }

    [Fact]
    public void With_no_item_to_use_it_goes_to_the_enemies_and_still_counts_their_souls()
    {
        using var game = new TutorialGame();
        game.PlayUntil(State.Throw);
        game.WaitForPrompt(TutorialController.THROW_TEXT);
        // Slot 2 is the one the item prompt points at. It is emptied before the throw is answered,
        // so the walk-through finds nothing there when it comes to choose its next step.
        game.Hero.GaugeController!.gaugeSlotItemControllers[2].InventorySlot!.InventoryItem = null;
        game.Tap(Key.K);

        game.WaitForPrompt(TutorialController.KILL_ENEMIES_TEXT);
        game.Tap(Key.Enter);
        game.GiveSoulsForPower();

        game.WaitForPrompt(TutorialController.SPECIAL_POWER_TEXT);
    }

    [Fact]
    public void Letting_go_of_feed_goes_on_not_pressing_it()
    {
        using var game = new TutorialGame();
        game.PlayUntil(State.KillEnemyCollectSoulSecond);
        game.WaitForPrompt(TutorialController.FEED_TEXT);

        // Down is held for frames 1 to 30 from here. After 25 steps it is still held, so the state
        // has moved on but no prompt shows; 10 more steps reach frame 35, five past the release,
        // and the next prompt is up.
        game.Game.Input.HoldKey(Key.Down, game.Frame + 1, game.Frame + 30);
        game.Step(25);
        Assert.Equal(State.FeedLightStone, game.Tutorial.tutorialState);
        Assert.False(game.Tutorial.IsPromptShowing);

        game.Step(10);
        Assert.True(game.Tutorial.IsPromptShowing);
        Assert.Equal(TutorialController.FEED_WITH_HEALTH_TEXT, game.Tutorial.PromptText);
    }

    [Fact]
    public void A_withheld_control_ignores_its_key()
    {
        using var game = new TutorialGame();
        game.WaitForPrompt(TutorialController.JUMP_TEXT);
        game.Tap(Key.Space);
        // Souls enough for the power are given first, so that a lack of them can't be the reason
        // why the key does nothing.
        game.GiveSoulsForPower();

        // The special power is not taught yet: its key does nothing, souls or not.
        game.Tap(Key.L);

        Assert.True(game.IsWithheld(game.Touch.specialPowerButton));
        Assert.True(game.Hero.IsSpecialPowerCooledDown);
    }

    [Fact]
    public void Enemies_get_a_gold_arrow_and_their_souls_a_red_one_until_the_souls_are_enough()
    {
        using var game = new TutorialGame();
        game.PlayUntil(State.KillEnemyCollectSoul);
        game.WaitForPrompt(TutorialController.KILL_ENEMIES_TEXT);
        game.Tap(Key.Enter);
        var arrows = game.Tutorial.arrowList;

        // An enemy's arrow is known by its parent, which carries an enemy controller. The limit is
        // 900 frames, 30 seconds, as an enemy has to appear first.
        game.Game.StepUntil(() => arrows.Exists(a => a.Transform.Parent?.SceneObject.GetComponent<EnemyControllerBase>() is not null), 900, "an arrow over an enemy");
        var enemy = arrows.Find(a => a.Transform.Parent?.SceneObject.GetComponent<EnemyControllerBase>() is not null)!.Transform.Parent!.SceneObject.GetComponent<EnemyControllerBase>()!;
        Assert.True(enemy.Transform.Position.Y < arrows[0].Transform.Position.Y);
        // The count is taken before the kill, so that growth means a new arrow. The newest is last
        // in the list, which is why the check below looks at the end.
        var before = arrows.Count;
        enemy.ApplyDamage(new DamageInfo(1000f));
        game.Game.StepUntil(() => arrows.Count > before, 200, "a red arrow over the soul");
        Assert.Equal(TutorialScreen.RedArrowTemplate.Name, arrows[^1].Name);

        game.GiveSoulsForPower();
        game.WaitForPrompt(TutorialController.SPECIAL_POWER_TEXT);
        // Once the souls are enough, the arrows over enemies and souls alike must be gone from the
        // list.
        Assert.Empty(arrows);
    }

    /// <summary>
    /// Bound is the outcome when no other action held the binding, so the replacement must be free.
    /// Apply then hands the change to the running game; without it the old skip would stay in
    /// force.
    /// </summary>
    private static void RebindSkip(InputBinding binding)
    {
        var controls = GameControls.Current!;
        Assert.Equal(RebindOutcome.Bound, controls.Rebind(controls.Find(ControllerActions.SKIP_TUTORIAL)!, binding).Outcome);
        controls.Apply();
    }

    /// <summary>
    /// The binding's code is a key or a pad button according to its kind, so the kind decides the
    /// cast. Both ways press for one frame and step three, which keeps key and pad cases alike in
    /// timing.
    /// </summary>
    private static void Press(TutorialGame game, InputBinding binding)
    {
        if (binding.Kind == InputBindingKind.Key)
        {
            game.Tap((Key)binding.Code);
            return;
        }
        game.Game.Input.HoldButton((GamepadButton)binding.Code, game.Frame + 1, game.Frame + 1);
        game.Step(3);
    }

    /// <summary>
    /// Used for each way the walk-through can end, by skip, switch or death. The played flag is
    /// compared in memory and in the settings file, so the two can't drift apart unseen.
    /// </summary>
    private static void AssertEndedAndPutBack(TutorialGame game, bool played)
    {
        var tutorial = game.Tutorial;
        Assert.False(tutorial.IsActive);
        Assert.False(tutorial.IsPromptShowing);
        Assert.Equal(played, game.Observer.IsTutorialPlayed);
        Assert.Equal(played, TaggedValueReader.Open(game.SettingsPath).ReadBoolean("Settings_TutorialPlayed"));
        Assert.Equal(State.Finished, tutorial.tutorialState);
        Assert.Empty(tutorial.arrowList);
        // The tutorial's own object may stay active; its direct children must be off, and a
        // failure names the one that still shows.
        for (var i = 0; i < tutorial.Transform.ChildCount; i++)
            Assert.False(tutorial.Transform.GetChild(i).SceneObject.ActiveSelf, tutorial.Transform.GetChild(i).Name + " still shows");
        Assert.All(game.Hero.GaugeController!.gaugeSlotItemControllers, slot => Assert.False(slot.UseTutorialInventorySlot));
        game.AssertButtonsRestored();
        // A game over has its own hold on time, so the normal speed is expected only when the hero
        // still lives.
        if (!GameManager.Instance!.IsGameOver)
            Assert.Equal(1f, game.TimeScale);
    }

    private static void Click(TutorialGame game, UiSelectable target)
    {
        var host = game.Game;
        // The target's rectangle is read just below, so the layout is refreshed first; a stale one
        // would send the click to the wrong place.
        host.Host.Ui.RefreshLayout();
        var point = new Vector2(target.Rect.X + target.Rect.Width / 2, target.Rect.Y + target.Rect.Height / 2);
        var frame = host.Frame;
        // The pointer arrives on one frame, presses on the next and is free again on the third,
        // which gives the control a hover, a press and a release in turn. Five steps play these
        // three frames and leave two for the game to react.
        host.Input.MoveMouse(point, frame + 1, frame + 1).HoldMouse(point, frame + 2, frame + 2).MoveMouse(point, frame + 3, frame + 3);
        host.Step(5);
    }
}

/*
 * Tests the on-screen play buttons: their icons, key hints, availability, mouse input, visibility
 * and developer tools. HudScene supplies the running game, and StartPlay puts a hero in it, after
 * which the hero updates the power and throw buttons every frame. Mouse input is scheduled by
 * frame number ahead of the steps that play it, and needs a laid-out interface to find a button's
 * centre. The constructor switches the static OnScreenButtonsEnabled on for each test, so a test
 * that turns it off does not affect the next.
 */
using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Persistence;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Menus;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ui;

[Collection(GameHostCollection.Name)]
public sealed class TouchControlsTests : IDisposable
{
    private readonly HudScene scene = new();

    // Switched on, as a player who plays with the mouse has them.
    public TouchControlsTests() => TouchItemStateController.OnScreenButtonsEnabled = true;

    public void Dispose() => scene.Dispose();

    private static UiImage Icon(UiButton button) => button.GetComponent<TouchActionButtonController>()!.iconImage!;

    /// <summary>
    /// Comparing its result with Assert.Same relies on the assets returning one and the same object
    /// for a name.
    /// </summary>
    private static Shardkeep.Engine.Drawing.Sprite Sprite(string name) => ShardkeepGame.Assets!.Sprite(name);

    /// <summary>
    /// The name forms the sprite keys: "knight" gives hud_icon_knight_power and
    /// hud_icon_knight_attack. The throw icon is common to the heroes until the power runs, when it
    /// becomes hud_icon_knight_power_throw.
    /// </summary>
    [Theory]
    [InlineData(PlayableCharacter.Knight, "knight")]
    [InlineData(PlayableCharacter.Ranger, "ranger")]
    [InlineData(PlayableCharacter.Wizard, "wizard")]
    [InlineData(PlayableCharacter.Necromancer, "necromancer")]
    [InlineData(PlayableCharacter.Warrior, "warrior")]
    public void The_buttons_show_the_heroes_icons_and_swap_them_while_the_power_runs(PlayableCharacter character, string name)
    {
        scene.StartPlay(character);
        var touch = scene.Touch;
        Assert.Same(Sprite($"hud_icon_{name}_power"), Icon(touch.specialPowerButton!).Sprite);
        Assert.Same(Sprite($"hud_icon_{name}_attack"), Icon(touch.attackButton!).Sprite);
        Assert.Same(Sprite("hud_icon_throw"), Icon(touch.throwButton!).Sprite);

        touch.ActivateSpecialPower();
        Assert.False(touch.specialPowerButton!.Interactable);
        Assert.Same(Sprite($"hud_icon_{name}_power_attack"), Icon(touch.attackButton!).Sprite);
        Assert.Same(Sprite($"hud_icon_{name}_power_throw"), Icon(touch.throwButton!).Sprite);

        // Attack and throw must return to their normal icons, not keep those of the power.
        touch.DeactivateSpecialPower();
        Assert.Same(Sprite($"hud_icon_{name}_attack"), Icon(touch.attackButton!).Sprite);
        Assert.Same(Sprite("hud_icon_throw"), Icon(touch.throwButton!).Sprite);
    }

    [Fact]
    public void Before_a_hero_is_set_the_power_changes_nothing()
    {
        // StartPlay is left out on purpose here, so the buttons have no hero whose icons they
        // could take.
        var touch = scene.Touch;
        var attack = Icon(touch.attackButton!).Sprite;
        touch.ActivateSpecialPower();
        Assert.True(touch.specialPowerButton!.Interactable);
        Assert.Same(attack, Icon(touch.attackButton!).Sprite);
        touch.DeactivateSpecialPower();
        Assert.Same(attack, Icon(touch.attackButton!).Sprite);
    }

    [Fact]
    public void The_hero_sets_the_power_and_throw_buttons_every_frame_and_a_reset_restores_them()
    {
        var hero = scene.StartPlay();
        var touch = scene.Touch;
        // The hero sets the buttons during a frame, so a change to souls or weapon shows only
        // after a step.
        scene.Step();
        // No souls and no weapon: neither can be used.
        Assert.False(touch.specialPowerButton!.Interactable);
        Assert.False(touch.throwButton!.Interactable);

        hero.CharacterProperties.Soul = hero.CharacterProperties.SoulMax;
        hero.currentThrowableWeapon = HudScene.Weapon(WeaponItemType.Sword, 3);
        scene.Step();
        Assert.True(touch.specialPowerButton.Interactable);
        Assert.True(touch.throwButton.Interactable);

        // Switched on first, so that the reset has something to undo: by default the power button
        // is usable and the heal button is not.
        touch.healLightStoneButton!.Interactable = true;
        touch.ResetToDefaults();
        // Read before another step, since the hero would set the power button again in the next
        // frame.
        Assert.True(touch.specialPowerButton.Interactable);
        Assert.False(touch.healLightStoneButton.Interactable);
    }

    [Theory]
    [InlineData("Attack", "J / X")]
    [InlineData("Throw", "K / Y")]
    [InlineData("SpecialPower", "L / RB")]
    [InlineData("HealLightStone", "Down / LB")]
    [InlineData("Pause", "Esc / Start")]
    public void Each_button_shows_the_first_key_and_pad_button_of_its_action(string button, string expected)
    {
        scene.StartPlay();
        var controllers = new List<TouchActionButtonController>();
        scene.Screens.SceneObject.GetComponentsInChildren(controllers);
        var controller = controllers.Single(c => c.Name == button);
        Assert.Equal(expected, controller.keyText!.Text);
    }

    [Fact]
    public void The_hint_follows_new_bindings_the_next_time_the_buttons_show()
    {
        var action = GameManager.Instance!.PlayerInput.GetAction(ControllerActions.ATTACK);
        action.ClearBindings();
        // The pad button is bound before the key, yet the hint reads "F / RT": the key comes first
        // whatever the order of binding.
        action.AddBinding(InputBinding.OfButton(GamepadButton.RightTrigger)).AddBinding(InputBinding.OfKey(Key.F));
        // Starting play shows the buttons, which is when the hint picks up the new bindings.
        scene.StartPlay();
        Assert.Equal("F / RT", scene.Touch.attackButton!.GetComponent<TouchActionButtonController>()!.keyText!.Text);
    }

    [Fact]
    public void Holding_a_button_with_the_mouse_feeds_its_action_and_a_dimmed_one_feeds_nothing()
    {
        scene.StartPlay();
        scene.Step();
        var input = GameManager.Instance!.PlayerInput;
        var attack = input.GetAction(ControllerActions.ATTACK);
        var throwing = input.GetAction(ControllerActions.THROW);
        // Brings the button rectangles up to date before Hold takes their centres.
        scene.Game.Host.Ui.RefreshLayout();

        var held = Hold(scene.Touch.attackButton!, attack, 5);
        // The mouse arrives in the first frame and is down from the second to the sixth. The
        // action follows one frame later, so it is held in samples three to seven and free again
        // in the last two.
        Assert.Equal([false, false, true, true, true, true, true, false, false], held);

        // No weapon to throw: the throw button is dimmed and does nothing.
        Assert.False(scene.Touch.throwButton!.Interactable);
        // The mouse goes through the same motions, but a button that is not interactable must
        // never pass the press on.
        Assert.DoesNotContain(true, Hold(scene.Touch.throwButton, throwing, 5));
        Assert.Equal(TouchActionButtonController.DIMMED_ALPHA, Icon(scene.Touch.throwButton).Color.A, 3);
    }

    [Fact]
    public void Sliding_off_a_held_button_lets_go_of_its_action()
    {
        scene.StartPlay();
        var heal = GameManager.Instance!.PlayerInput.GetAction(ControllerActions.HEAL_LIGHT_STONE);
        scene.Touch.healLightStoneButton!.Interactable = true;
        scene.Step();
        scene.Game.Host.Ui.RefreshLayout();
        var point = HudScene.CentreOf(scene.Touch.healLightStoneButton);
        var first = scene.Frame + 1;
        // The mouse button stays down the whole time and only the position changes, from the heal
        // button to a point away from it. Letting go must therefore come from leaving the button,
        // not from a release.
        scene.Game.Input.MoveMouse(point, first, first).HoldMouse(point, first + 1, first + 4).HoldMouse(new Vector2(240, 135), first + 5, first + 8);
        // Runs through the last frame in which the mouse is held over the button.
        scene.Step(5);
        Assert.True(heal.IsHeld);
        // The first step moves the mouse off; the second allows for the frame by which the action
        // lags.
        scene.Step(2);
        Assert.False(heal.IsHeld);
    }

    [Fact]
    public void The_pause_button_opens_the_in_game_menu()
    {
        scene.StartPlay();
        var pause = scene.Screens.pauseButton!.GetComponentInChildren<UiButton>()!;
        scene.Click(pause);
        Assert.Equal(GaugesStatus.InGameMenu, scene.Screens.GaugesStatus);
    }

    [Fact]
    public void Menu_keys_never_use_the_play_buttons_or_the_slots()
    {
        var hero = scene.StartPlay();
        // Leaves slot 0 empty and puts three potions in slot 1.
        scene.Fill(null, HudScene.Potion(3));
        // Low health gives a potion something to heal, so an unchanged count below means that no
        // key reached the slot.
        hero.CharacterProperties.Health = 10f;
        scene.Step();
        foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.Enter })
            scene.Tap(key);
        Assert.Null(scene.Game.Host.Ui.Focused);
        Assert.Equal(3, scene.Inventory.InventorySlots[1].InventoryItem!.quantity);

        // The slot still answers the mouse, and one click uses one potion: 3 becomes 2.
        scene.Click(scene.Slots[1].touchButton!);
        Assert.Equal(2, scene.Inventory.InventorySlots[1].InventoryItem!.quantity);
    }

    [Fact]
    public void The_options_switch_hides_the_buttons_and_is_saved()
    {
        scene.StartPlay();
        // The switch hides these inner objects, which is why they are checked and not the touch
        // controller or pause button that hold them.
        var buttons = scene.Screens.touchController!.FindChild("Buttons")!;
        var pauseFace = scene.Screens.pauseButton!.FindChild("Pause")!;
        Assert.True(buttons.ActiveSelf);

        scene.Screens.GaugesStatus = GaugesStatus.Options;
        var toggle = scene.Screens.options!.GetComponent<OptionsController>()!.touchControlsToggle!;
        Assert.True(toggle.IsOn);
        scene.Click(toggle);
        Assert.False(TouchItemStateController.OnScreenButtonsEnabled);
        // The buttons are looked at in play, so the options are left first and a frame is stepped
        // for the switch to be applied.
        scene.Screens.GaugesStatus = GaugesStatus.InGame;
        scene.Step();
        Assert.False(buttons.ActiveSelf);
        Assert.False(pauseFace.ActiveSelf);
        var path = Path.Combine(scene.Game.DataDirectory, SaveManager.SETTINGS_FILE_NAME);
        // The test never saves by itself, so the click on the toggle has to have written the
        // settings file.
        Assert.False(TaggedValueReader.Open(path).ReadBoolean(SaveManager.TOUCH_CONTROLS_TAG));

        // Setting the property from code, without the toggle, must bring the buttons back within a
        // frame.
        TouchItemStateController.OnScreenButtonsEnabled = true;
        scene.Step();
        Assert.True(buttons.ActiveSelf);
        Assert.True(pauseFace.ActiveSelf);
    }

    [Fact]
    public void The_developer_buttons_show_only_with_the_debug_overlay_and_do_their_work()
    {
        var hero = scene.StartPlay();
        var debug = scene.Touch.debugButtons!;
        Assert.False(debug.ActiveSelf);
        scene.Game.Host.Rendering.DebugOverlayVisible = true;
        scene.Step();
        Assert.True(debug.ActiveSelf);

        var coins = CurrencyManager.Instance!.Coins;
        scene.Touch.OnMoneyAddTapped();
        Assert.Equal(coins + TouchItemStateController.DEBUG_COINS, CurrencyManager.Instance.Coins);
        // The coin gauge is read without a step, so it must follow the change at once. The
        // invariant culture keeps the expected digits free of the machine's number format.
        Assert.Equal((coins + TouchItemStateController.DEBUG_COINS).ToString(System.Globalization.CultureInfo.InvariantCulture), scene.Gauges.CoinText);

        var container = scene.Game.Host.Graph.Create("LightStoneContainer");
        var stones = LightStoneTemplates.AddContainer(container);
        var crystals = new[] { new Vector2(8f, 3f), new Vector2(22f, 3f) }
            .Select(p => scene.Game.Host.Graph.Instantiate(LightStoneTemplates.Crystal, p, 0f, stones.Transform).GetComponent<LightStoneController>()!)
            .ToArray();
        // Called once the crystals hang under the container, so that it collects both of them.
        stones.CollectLightStones();
        var levels = LevelManager.Instance!;
        scene.Touch.OnSkipWorld();
        Assert.All(crystals, c => Assert.True(c.IsFullyHealed));
        Assert.True(stones.IsOutcomeReached);
        // Skipping the world leaves the last level selected: in a world of five levels the index
        // would be 4.
        Assert.Equal(levels.CurrentWorld.levelList.Count - 1, levels.LevelIndexInTheWorld);
        Assert.NotNull(hero);
    }

    [Fact]
    public void A_frame_of_play_with_the_hud_and_a_held_button_allocates_nothing()
    {
        var hero = scene.StartPlay();
        scene.Fill(HudScene.Weapon(WeaponItemType.Sword, 5), HudScene.Potion(2));
        // The same object as in slot 0, so the hero and the inventory share one stack.
        hero.currentThrowableWeapon = (WeaponInventoryItem)scene.Inventory.InventorySlots[0].InventoryItem!;
        scene.Game.Host.Ui.RefreshLayout();
        var point = HudScene.CentreOf(scene.Touch.healLightStoneButton!);
        scene.Touch.healLightStoneButton!.Interactable = true;
        // Held for 200 frames, well past the 90 stepped, so no release falls into the measured
        // part.
        scene.Game.Input.HoldMouse(point, scene.Frame + 1, scene.Frame + 200);
        // Warms up first, so that what is allocated once at the start is not counted against a
        // steady frame.
        scene.Step(60);
        Assert.True(GameManager.Instance!.PlayerInput.GetButton(ControllerActions.HEAL_LIGHT_STONE));

        var before = AllocationCount.Start();
        scene.Step(30);
        Assert.Equal(0L, AllocationCount.Since(before));
    }

    /// <summary>
    /// Presses a button with the mouse and returns whether the action was held after each frame.
    /// One frame moves the mouse there, the given number hold it down and three follow with it up,
    /// so the list has frames + 4 entries: 5 gives 9. The layout must be current and no other mouse
    /// input scheduled for those frames.
    /// </summary>
    private List<bool> Hold(UiButton button, InputAction action, int frames)
    {
        var point = HudScene.CentreOf(button);
        var first = scene.Frame + 1;
        scene.Game.Input.MoveMouse(point, first, first).HoldMouse(point, first + 1, first + frames).MoveMouse(point, first + frames + 1, first + frames + 3);
        var held = new List<bool>();
        for (var i = 0; i < frames + 4; i++)
        {
            scene.Step();
            held.Add(action.IsHeld);
        }
        return held;
    }
}

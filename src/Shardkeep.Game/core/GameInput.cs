/*
 * Builds the input player in one pass: gameplay actions in one map, menu actions in another.
 * GameManager later fetches the player by name and GameControls.Create wraps its actions for
 * rebinding, so CreatePlayer has to run before both. Several keys and buttons serve an action in
 * each map; GameControls sorts the actions into groups that decide which may share a key.
 */
using Shardkeep.Engine.Input;

namespace Shardkeep.Game.Core;

/// <summary>
/// The input player "Player" with its two maps and default bindings for keyboard and gamepad.
/// The first binding of each action is the one shown in on-screen hints.
/// </summary>
public static class GameInput
{
    /// <summary>
    /// GameManager's Awake looks the player up by this name.
    /// </summary>
    public const string PLAYER_NAME = "Player";
    public const string GAMEPLAY_MAP = "Gameplay";
    public const string UI_MAP = "UI";

    public static InputPlayer CreatePlayer(InputSystem input)
    {
        var player = input.AddPlayer(PLAYER_NAME);
        var gameplay = player.AddMap(GAMEPLAY_MAP);
        // One signed action covers both directions: left bindings carry -1 and the stick gives its
        // whole axis. GameControls splits it into two rebindable rows by the same signs, -1 for
        // left and 1 for right.
        gameplay.AddAction(ControllerActions.MOVE_HORIZONTAL)
            .AddBinding(InputBinding.OfKey(Key.Right))
            .AddBinding(InputBinding.OfKey(Key.Left, -1f))
            .AddBinding(InputBinding.OfKey(Key.D))
            .AddBinding(InputBinding.OfKey(Key.A, -1f))
            .AddBinding(InputBinding.OfButton(GamepadButton.DpadRight))
            .AddBinding(InputBinding.OfButton(GamepadButton.DpadLeft, -1f))
            .AddBinding(InputBinding.OfAxis(GamepadAxis.LeftX));
        // Space and the South button also confirm in the menus, and Up and W also move up there;
        // jump is in the play group and those are in the menu groups, so the defaults do not
        // clash.
        gameplay.AddAction(ControllerActions.JUMP)
            .AddBinding(InputBinding.OfKey(Key.Space))
            .AddBinding(InputBinding.OfKey(Key.Up))
            .AddBinding(InputBinding.OfKey(Key.W))
            .AddBinding(InputBinding.OfButton(GamepadButton.South));
        gameplay.AddAction(ControllerActions.ATTACK)
            .AddBinding(InputBinding.OfKey(Key.J))
            .AddBinding(InputBinding.OfKey(Key.Z))
            .AddBinding(InputBinding.OfButton(GamepadButton.West));
        gameplay.AddAction(ControllerActions.THROW)
            .AddBinding(InputBinding.OfKey(Key.K))
            .AddBinding(InputBinding.OfKey(Key.X))
            .AddBinding(InputBinding.OfButton(GamepadButton.North));
        gameplay.AddAction(ControllerActions.SPECIAL_POWER)
            .AddBinding(InputBinding.OfKey(Key.L))
            .AddBinding(InputBinding.OfKey(Key.C))
            .AddBinding(InputBinding.OfButton(GamepadButton.RightShoulder));
        // Down, S and the pad's down also move down through the menus, and the left shoulder also
        // turns market tabs back; neither action is in the play group.
        gameplay.AddAction(ControllerActions.HEAL_LIGHT_STONE)
            .AddBinding(InputBinding.OfKey(Key.Down))
            .AddBinding(InputBinding.OfKey(Key.S))
            .AddBinding(InputBinding.OfButton(GamepadButton.LeftShoulder))
            .AddBinding(InputBinding.OfButton(GamepadButton.DpadDown));

        var ui = player.AddMap(UI_MAP);
        // Escape is a default here and for UI_CANCEL, though GameControls reserves it, so a player
        // who rebinds either action cannot choose it again.
        ui.AddAction(ControllerActions.UI_MENU)
            .AddBinding(InputBinding.OfKey(Key.Escape))
            .AddBinding(InputBinding.OfKey(Key.P))
            .AddBinding(InputBinding.OfButton(GamepadButton.Start));
        ui.AddAction(ControllerActions.UI_OK)
            .AddBinding(InputBinding.OfKey(Key.Enter))
            .AddBinding(InputBinding.OfKey(Key.Space))
            .AddBinding(InputBinding.OfButton(GamepadButton.South));
        ui.AddAction(ControllerActions.UI_CANCEL)
            .AddBinding(InputBinding.OfKey(Key.Escape))
            .AddBinding(InputBinding.OfKey(Key.Backspace))
            .AddBinding(InputBinding.OfButton(GamepadButton.East));
        // Right and left are separate actions here, unlike MOVE_HORIZONTAL, so each takes only its
        // own half of the stick's axis: the positive half here, the negative one for UI_LEFT.
        ui.AddAction(ControllerActions.UI_RIGHT)
            .AddBinding(InputBinding.OfKey(Key.Right))
            .AddBinding(InputBinding.OfKey(Key.D))
            .AddBinding(InputBinding.OfButton(GamepadButton.DpadRight))
            .AddBinding(InputBinding.OfHalfAxis(GamepadAxis.LeftX));
        ui.AddAction(ControllerActions.UI_LEFT)
            .AddBinding(InputBinding.OfKey(Key.Left))
            .AddBinding(InputBinding.OfKey(Key.A))
            .AddBinding(InputBinding.OfButton(GamepadButton.DpadLeft))
            .AddBinding(InputBinding.OfHalfAxis(GamepadAxis.LeftX, -1f));
        // Up is the negative half of LeftY, the reverse of the world's upward Y; swapping the sign
        // with UI_DOWN would invert the menus on a stick.
        ui.AddAction(ControllerActions.UI_UP)
            .AddBinding(InputBinding.OfKey(Key.Up))
            .AddBinding(InputBinding.OfKey(Key.W))
            .AddBinding(InputBinding.OfButton(GamepadButton.DpadUp))
            .AddBinding(InputBinding.OfHalfAxis(GamepadAxis.LeftY, -1f));
        ui.AddAction(ControllerActions.UI_DOWN)
            .AddBinding(InputBinding.OfKey(Key.Down))
            .AddBinding(InputBinding.OfKey(Key.S))
            .AddBinding(InputBinding.OfButton(GamepadButton.DpadDown))
            .AddBinding(InputBinding.OfHalfAxis(GamepadAxis.LeftY));
        // Tab also turns to the next market tab. That is allowed because the skip belongs to the
        // play and menu groups and the tab actions only to the market group.
        ui.AddAction(ControllerActions.SKIP_TUTORIAL)
            .AddBinding(InputBinding.OfKey(Key.Tab))
            .AddBinding(InputBinding.OfButton(GamepadButton.Select));
        ui.AddAction(ControllerActions.UI_PREVIOUS_TAB)
            .AddBinding(InputBinding.OfKey(Key.Q))
            .AddBinding(InputBinding.OfButton(GamepadButton.LeftShoulder));
        // The right shoulder is also SPECIAL_POWER in play, as the left one is HEAL_LIGHT_STONE;
        // the market group keeps the tab pair apart from both.
        ui.AddAction(ControllerActions.UI_NEXT_TAB)
            .AddBinding(InputBinding.OfKey(Key.E))
            .AddBinding(InputBinding.OfKey(Key.Tab))
            .AddBinding(InputBinding.OfButton(GamepadButton.RightShoulder));
        return player;
    }
}

using Shardkeep.Engine.Input;

namespace Shardkeep.Game.Core;

/// <summary>
/// The controls the player may rebind in the options, over the actions of <see cref="GameInput"/>
/// (whose bindings are the defaults). Play controls are used together, and so are the two menu
/// controls, which may not take the keys that move through the menus either, nor (in the market)
/// those that turn its tabs. The walk-through's skip is read in play and over its prompts' OK, so it
/// shares nothing with the play controls or with confirm and back. Esc cancels a capture and the
/// window's own keys stay the window's, so none of those can be chosen.
/// </summary>
public static class GameControls
{
    public const string PLAY_GROUP = "Play";
    public const string MENUS_GROUP = "Menus";
    public const string MARKET_GROUP = "Market";

    public const string MOVE_LEFT = "MoveLeft";
    public const string MOVE_RIGHT = "MoveRight";

    /// <summary>Keys a capture never takes: Esc cancels it; the others belong to the window.</summary>
    public static readonly Key[] ReservedKeys = [Key.Escape, Key.F3, Key.F11, Key.F12];

    /// <summary>The running game's controls; set while a host runs the game.</summary>
    public static ControlBindings? Current { get; private set; }

    public static ControlBindings Create(InputPlayer player)
    {
        var table = new ControlBindings();
        table.Add(MOVE_LEFT, "Move left", player.GetAction(ControllerActions.MOVE_HORIZONTAL), -1f, PLAY_GROUP);
        table.Add(MOVE_RIGHT, "Move right", player.GetAction(ControllerActions.MOVE_HORIZONTAL), 1f, PLAY_GROUP);
        table.Add(ControllerActions.JUMP, "Jump", player.GetAction(ControllerActions.JUMP), 1f, PLAY_GROUP);
        table.Add(ControllerActions.ATTACK, "Attack", player.GetAction(ControllerActions.ATTACK), 1f, PLAY_GROUP);
        table.Add(ControllerActions.THROW, "Throw", player.GetAction(ControllerActions.THROW), 1f, PLAY_GROUP);
        table.Add(ControllerActions.SPECIAL_POWER, "Special power", player.GetAction(ControllerActions.SPECIAL_POWER), 1f, PLAY_GROUP);
        table.Add(ControllerActions.HEAL_LIGHT_STONE, "Feed a crystal", player.GetAction(ControllerActions.HEAL_LIGHT_STONE), 1f, PLAY_GROUP);
        // The menu key pauses play, so it is one of the play controls.
        table.Add(ControllerActions.UI_MENU, "Menu", player.GetAction(ControllerActions.UI_MENU), 1f, PLAY_GROUP);
        table.Add(ControllerActions.UI_OK, "Confirm", player.GetAction(ControllerActions.UI_OK), 1f, MENUS_GROUP, MARKET_GROUP);
        table.Add(ControllerActions.UI_CANCEL, "Back", player.GetAction(ControllerActions.UI_CANCEL), 1f, MENUS_GROUP, MARKET_GROUP);
        table.Add(ControllerActions.SKIP_TUTORIAL, "Skip walk-through", player.GetAction(ControllerActions.SKIP_TUTORIAL), 1f, PLAY_GROUP, MENUS_GROUP);
        table.AddFixed(player.GetAction(ControllerActions.UI_UP), MENUS_GROUP);
        table.AddFixed(player.GetAction(ControllerActions.UI_DOWN), MENUS_GROUP);
        table.AddFixed(player.GetAction(ControllerActions.UI_LEFT), MENUS_GROUP);
        table.AddFixed(player.GetAction(ControllerActions.UI_RIGHT), MENUS_GROUP);
        table.AddFixed(player.GetAction(ControllerActions.UI_PREVIOUS_TAB), MARKET_GROUP);
        table.AddFixed(player.GetAction(ControllerActions.UI_NEXT_TAB), MARKET_GROUP);
        Current = table;
        return table;
    }

    public static bool IsReserved(InputBinding binding) =>
        binding.Kind == InputBindingKind.Key && Array.IndexOf(ReservedKeys, (Key)binding.Code) >= 0;

    internal static void ResetStatics() => Current = null;
}

namespace Shardkeep.Game.Core;

/// <summary>Names of the input actions of the player "Player".</summary>
public static class ControllerActions
{
    public const string MOVE_HORIZONTAL = "MoveHorizontal";
    public const string JUMP = "Jump";
    public const string ATTACK = "Attack";
    public const string THROW = "Throw";
    public const string SPECIAL_POWER = "SpecialPower";
    public const string HEAL_LIGHT_STONE = "HealLightStone";
    public const string UI_MENU = "UiMenu";
    public const string UI_OK = "UiOk";
    public const string UI_CANCEL = "UiCancel";
    public const string UI_RIGHT = "UiRight";
    public const string UI_LEFT = "UiLeft";
    public const string UI_UP = "UiUp";
    public const string UI_DOWN = "UiDown";

    /// <summary>Ends the first level's walk-through.</summary>
    public const string SKIP_TUTORIAL = "SkipTutorial";

    /// <summary>The market's tabs (Shift+Tab also goes back).</summary>
    public const string UI_PREVIOUS_TAB = "UiPreviousTab";
    public const string UI_NEXT_TAB = "UiNextTab";
}

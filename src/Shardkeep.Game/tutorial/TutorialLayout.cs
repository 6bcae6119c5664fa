namespace Shardkeep.Game.Tutorial;

/// <summary>Sizes of the walk-through's pieces, shared by its builder and its controller.</summary>
public static class TutorialLayout
{
    public const int PANEL_WIDTH = 304;
    public const int PANEL_TOP = 50;
    public const int PADDING = 8;
    public const int TEXT_WIDTH = PANEL_WIDTH - 2 * PADDING;
    public const int KEY_LINE_HEIGHT = 12;
    public const int OK_ROW_HEIGHT = 22;
    public const int HAND_WIDTH = 11;

    /// <summary>The skip button, top right under the HUD: at least this wide, wider for long key names.</summary>
    public const int SKIP_WIDTH = 96;
    public const int SKIP_RIGHT = -6;
    public const int SKIP_TOP = 28;
    public const int SKIP_TEXT_MARGIN = 12;
    public const int HAND_HEIGHT = 15;

    /// <summary>The fingertip's column in the hand's picture.</summary>
    public const int HAND_TIP_X = 7;

    /// <summary>The tutorial's canvas: over the HUD, under the menus, messages and dialogs.</summary>
    public const int CANVAS_ORDER = 48;

    /// <summary>The veil over the level while a prompt shows: under the HUD, so the controls stay bright.</summary>
    public const int VEIL_ORDER = 44;
}

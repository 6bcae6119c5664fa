/*
 * Lays out the key and pad binding table under the options screen and returns the controller that
 * holds its rows, message line and buttons. Build takes the controls from GameControls.Current,
 * which must be set beforehand, and makes one row for each in their order. Row, Cell and Header
 * place everything from the shared column and row constants, so headers and cells stay aligned.
 * The buttons are created with empty click actions and passed to the controller by reference, and
 * the panel is left inactive.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Menus;

namespace Shardkeep.Game.Content;

/// <summary>
/// The controls panel over the options: a line per control with its key and pad button, a line for
/// notes, and the reset and back buttons. A modal group, so Esc closes it and not the options.
/// </summary>
public static class ControlsPanel
{
    private static readonly Vector2 PanelSize = new(300, 252);
    private const int ROWS_TOP = 40;
    private const int ROW_PITCH = 15;
    private const int CELL_HEIGHT = 14;
    /// <summary>
    /// The columns fit side by side: names run from 16 to 126, keys from 130 to 204 and pads from
    /// 212 to 286, inside the width of 300.
    /// </summary>
    private const int KEY_LEFT = 130;
    private const int PAD_LEFT = 212;
    private const int CELL_WIDTH = 74;
    private const int MESSAGE_HEIGHT = 20;

    public static ControlsPanelController Build(SceneObject optionsScreen)
    {
        var container = UiBuilder.Rect(optionsScreen, "ControlsPanel").SceneObject;
        var group = container.AddComponent<UiGroup>();
        group.Modal = true;
        UiKit.Veil(container, "Veil");
        var panel = UiKit.Panel(container, "Panel", UiAnchor.Center, Vector2.Zero, PanelSize).SceneObject;
        UiKit.Title(panel, "Controls", 8);
        Header(panel, "KeyHeader", "Key", KEY_LEFT);
        Header(panel, "PadHeader", "Pad", PAD_LEFT);

        var controller = container.AddComponent<ControlsPanelController>();
        var controls = GameControls.Current ?? throw new InvalidOperationException("the game's controls are not set up");
        // The row at index 2 gets its top at 40 + 2 * 15 = 70; cells are 14 high, which leaves 1
        // between rows.
        for (var i = 0; i < controls.Controls.Count; i++)
            controller.rows.Add(Row(panel, controls.Controls[i].Name, controls.Controls[i].Label, ROWS_TOP + i * ROW_PITCH));
        // Needs at least one control, as an empty list would throw here.
        group.FirstSelected = controller.rows[0].keyButton;

        // Two lines: a key taken from two controls at once makes a long note.
        var message = UiKit.Text(panel, "Message", "", UiAnchor.TopLeft, new Vector2(10, ROWS_TOP + controls.Controls.Count * ROW_PITCH + 1), new Vector2(PanelSize.X - 20, MESSAGE_HEIGHT), TextAlignment.Center);
        message.WordWrap = true;
        message.Color = GameColors.Gold;
        controller.messageText = message;
        var buttons = UiKit.ButtonRow(panel, 8, 260);
        controller.resetButton = UiKit.Button(buttons, "Reset", "Reset to defaults", 120, () => { });
        controller.backButton = UiKit.Button(buttons, "Back", "Back", 70, () => { });
        container.SetActive(false);
        return controller;
    }

    private static void Header(SceneObject panel, string name, string text, int left)
    {
        // Shares the left edge and width of the cells below, and spans 28 to 38, just above the
        // first row at 40.
        var label = UiKit.Text(panel, name, text, UiAnchor.TopLeft, new Vector2(left, ROWS_TOP - 12), new Vector2(CELL_WIDTH, 10), TextAlignment.Center);
        label.Color = GameColors.Mist;
    }

    private static ControlRow Row(SceneObject panel, string controlName, string label, int top)
    {
        // Text 10 high in a row 14 high is centred by moving it down 2.
        var name = UiKit.Text(panel, controlName + "Name", label, UiAnchor.TopLeft, new Vector2(16, top + 2), new Vector2(110, 10));
        var key = Cell(panel, controlName + "Key", KEY_LEFT, top);
        var pad = Cell(panel, controlName + "Pad", PAD_LEFT, top);
        return new ControlRow
        {
            controlName = controlName,
            nameText = name,
            keyButton = key,
            keyText = CellLabel(key),
            padButton = pad,
            padText = CellLabel(pad),
        };
    }

    private static UiButton Cell(SceneObject panel, string name, int left, int top)
    {
        var button = UiKit.Button(panel, name, "", CELL_WIDTH, () => { });
        // UiKit.Button is given only a width, so the cell's column, row and lower height are set
        // afterwards.
        button.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(left, top), new Vector2(CELL_WIDTH, CELL_HEIGHT));
        return button;
    }

    /// <summary>
    /// Relies on UiKit.Button making a child named "Label" that carries a UiLabel; renaming that
    /// child would break each row with a null reference.
    /// </summary>
    private static UiLabel CellLabel(UiButton button) => button.SceneObject.FindChild("Label")!.GetComponent<UiLabel>()!;
}

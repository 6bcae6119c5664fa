using Shardkeep.Engine.Ui;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>One line of the controls panel: the control's name and its key and pad button, each a button that starts a capture.</summary>
public sealed class ControlRow
{
    public string controlName = "";
    public UiLabel? nameText;
    public UiButton? keyButton;
    public UiLabel? keyText;
    public UiButton? padButton;
    public UiLabel? padText;
}

using Shardkeep.Engine.Ui;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>One entry of a text menu: its label and what choosing it does.</summary>
public sealed class MenuItem(UiLabel text, Action? selected)
{
    public UiLabel text = text;
    public Action? selected = selected;
}

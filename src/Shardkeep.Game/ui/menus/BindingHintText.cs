using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>
/// A hint that names keys: each {n} of <see cref="format"/> becomes the key and pad button bound now
/// to action n of <see cref="actionNames"/> ("Enter / A"), so it follows the player's own controls.
/// </summary>
public sealed class BindingHintText : CustomBehaviour
{
    public UiLabel? label;
    public string format = "";
    public List<string> actionNames = [];

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (label is null || Host!.Input.FindPlayer(GameInput.PLAYER_NAME) is not { } player)
            return;
        var names = new object[actionNames.Count];
        for (var i = 0; i < actionNames.Count; i++)
            names[i] = player.FindAction(actionNames[i]) is { } action ? TouchActionButtonController.BindingLabel(action) : "";
        label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, names);
    }
}

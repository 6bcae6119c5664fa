using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>In the main-menu scene the cancel action quits the application at once.</summary>
public sealed class QuitOnCancel : CustomBehaviour
{
    protected override void Update()
    {
        if (GameManager.Instance?.PlayerInput.GetButtonDown(ControllerActions.UI_CANCEL) == true)
            Host!.Quit();
    }
}

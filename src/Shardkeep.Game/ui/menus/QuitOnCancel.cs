using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>
/// On the intro and the main menu the cancel action quits the application at once. Only when the
/// main menu was already showing at the start of the frame: the cancel that brings the player back
/// from the options must not also quit.
/// </summary>
public sealed class QuitOnCancel : CustomBehaviour
{
    /// <summary>False on the intro, which has no screens: there cancel always quits.</summary>
    public bool onlyOnMainMenuScreen = true;

    private bool mainMenuWasShowing;

    protected override void Update()
    {
        if (GameManager.Instance?.PlayerInput.GetButtonDown(ControllerActions.UI_CANCEL) != true)
            return;
        if (!onlyOnMainMenuScreen || (mainMenuWasShowing && PromptDialogController.Instance?.IsShowing != true))
            Host!.Quit();
    }

    protected override void LateUpdate() =>
        mainMenuWasShowing = ScreenGaugesController.Instance?.GaugesStatus == GaugesStatus.MainMenu;
}

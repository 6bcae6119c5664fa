/*
 * Stops game time while its object is enabled and puts the earlier scale back on disable. Continue
 * and options only set a status on ScreenGaugesController. Leaving for the main menu goes through
 * a question dialog, which gets the jump as a callback.
 */
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>The pause menu: game time stands still while it is shown.</summary>
public sealed class InGameMenuController : CustomBehaviour
{
    public const string END_SESSION_QUESTION = "This will end current session! Are you sure?";

    public float savedTimeScale = 1f;

    protected override void OnEnable()
    {
        // Read before the zero is written; in the other order disabling would restore 0 and time
        // would stay stopped.
        savedTimeScale = Host!.Time.TimeScale;
        Host.Time.TimeScale = 0f;
    }

    protected override void OnDisable()
    {
        if (Host is { } host)
            host.Time.TimeScale = savedTimeScale;
    }

    public void OnContinueButtonPressed()
    {
        if (ScreenGaugesController.Instance is { } screens)
            screens.GaugesStatus = GaugesStatus.InGame;
    }

    public void OnOptionsButtonPressed()
    {
        if (ScreenGaugesController.Instance is { } screens)
            screens.GaugesStatus = GaugesStatus.Options;
    }

    public void OnMainMenuButtonPressed() =>
        PromptDialogController.Instance?.Show(END_SESSION_QUESTION, DialogType.Question, "YES", "NO", "", () => GameManager.Instance?.GotoMainMenu(), null, null);
}

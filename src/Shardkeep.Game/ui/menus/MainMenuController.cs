using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>The main menu's buttons.</summary>
public sealed class MainMenuController : CustomBehaviour
{
    public const string QUIT_QUESTION = "You are leaving the game!\nAre you sure?";

    public static MainMenuController? Instance { get; private set; }

    protected override void Awake() => Instance ??= this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>
    /// To the world map, where the player picks the world of the new game. Whatever game came
    /// before, the map opens to choose a world, not to enter one.
    /// </summary>
    public void OnStartGameTapped()
    {
        if (ScreenGaugesController.Instance is not { } screens)
            return;
        Levels.LevelManager.Instance?.IsWorldChanged = false;
        screens.GaugesStatus = GaugesStatus.WorldMap;
    }

    public void OnMarketTapped()
    {
        if (ScreenGaugesController.Instance is { } screens)
            screens.GaugesStatus = GaugesStatus.Market;
    }

    public void OnStatisticsTapped()
    {
        if (ScreenGaugesController.Instance is { } screens)
            screens.GaugesStatus = GaugesStatus.Statistics;
    }

    public void OnOptionsTapped()
    {
        if (ScreenGaugesController.Instance is { } screens)
            screens.GaugesStatus = GaugesStatus.Options;
    }

    public void OnQuitTapped() =>
        PromptDialogController.Instance?.Show(QUIT_QUESTION, DialogType.Question, "YES", "NO", "", () => Host!.Quit(), null, null);

    internal static void ResetStatics() => Instance = null;
}

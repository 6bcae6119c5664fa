using Shardkeep.Game.Core;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Chooser;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// The "hero-chooser" and "hero-info" developer screens. The second shows a level-3 Ranger, unlocked
/// and turned to the front, so the panel shows a level, the reset button and the Ranger's power. Its
/// record goes into a throwaway copy of the game file: the player's own progress is never touched.
/// </summary>
public static class HeroChooserPreview
{
    public const int PREVIEW_LEVEL = 3;

    /// <summary>Real seconds after opening before the platform turns the Ranger to the front.</summary>
    public const float TURN_DELAY = 0.2f;

    public static void Open(bool withRanger)
    {
        if (ScreenGaugesController.Instance is not { } screens)
            return;
        if (withRanger)
            SaveRangerInThrowawayCopy(screens.Host);
        screens.GaugesStatus = GaugesStatus.HeroChooserMenu;
        if (!withRanger || screens.heroChooserMenu?.GetComponent<HeroChooserMenuController>() is not { } chooser)
            return;
        chooser.StartDelayed(TURN_DELAY, () => chooser.OnArrowTapped(1), useRealTime: true);
    }

    private static void SaveRangerInThrowawayCopy(Engine.Hosting.GameHost? host)
    {
        ThrowawaySaveCopy.Use("hero-info", host);
        var ranger = new HeroSaveDataInfo(PlayableCharacter.Ranger)
        {
            IsLocked = false,
            Level = PREVIEW_LEVEL,
        };
        ranger.Damage += 1;
        ranger.Speed += 1;
        SaveManager.SaveCharacter(ranger);
    }
}

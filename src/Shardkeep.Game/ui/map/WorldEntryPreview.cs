using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Ui.Map;

/// <summary>
/// The "world-entry" developer screen: a game with the Knight in the first world jumps past that
/// world's last level, so the map shows the second world unlocking as it does between worlds, with
/// the second world locked again first. The unlock saves like the real one, but into a throwaway
/// copy of the game file: the player's own progress is never touched. Continue plays on.
/// </summary>
public static class WorldEntryPreview
{
    /// <summary>Real seconds for the first level to load before the game jumps to the next world.</summary>
    public const float JUMP_DELAY = 0.5f;

    public static void Open()
    {
        if (GameManager.Instance is not { } manager || ScreenGaugesController.Instance is not { } screens)
            return;
        ThrowawaySaveCopy.Use("world-entry", manager.Host);
        // The first level is only passed through: its walk-through would stop the game under the map.
        // The settings now save into the copy too, so the player's own switch stays as it was.
        GamePlayObserver.Instance?.IsTutorialPlayed = true;
        manager.PlayerInfo = new PlayerInfo { PlayableCharacter = PlayableCharacter.Knight };
        screens.GaugesStatus = GaugesStatus.InGame;
        manager.NewGame();
        TaskRunner.Instance?.StartDelayed(JUMP_DELAY, EnterSecondWorld, useRealTime: true);
    }

    private static void EnterSecondWorld()
    {
        if (LevelManager.Instance is not { worldList.Count: > 1 } levels || ScreenGaugesController.Instance is not { } screens)
            return;
        levels.worldList[1].isLocked = true;
        levels.SetLevelMaxLevelIndexForDebug();
        levels.GotoNextLevel();
        // As after the score panel: the screen dark, for the map to fade in.
        Effects.FadeScreenEffectController.Instance?.FadeOutScreen(null, 0f);
        screens.GaugesStatus = GaugesStatus.WorldMap;
    }
}

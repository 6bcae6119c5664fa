namespace Shardkeep.Game.Levels.Crystals;

/// <summary>
/// The calls a level's outcome makes into parts that live elsewhere: the weather, the spawning
/// system, the lifetime counters, the level flow and the giant demon. Each part sets its hook when
/// it starts; a hook left unset is skipped, so the crystals work on their own.
/// </summary>
public static class LightStoneOutcomeHooks
{
    /// <summary>Destroys the level's storm cloud, if there is one.</summary>
    public static Action? DestroyStormCloud { get; set; }

    /// <summary>Stops every spawner; the remaining enemies die.</summary>
    public static Action? StopAllSpawnings { get; set; }

    /// <summary>Adds the number of crystals saved in the level to the lifetime count.</summary>
    public static Action<int>? AddSavedLightStones { get; set; }

    /// <summary>Moves on to the next level.</summary>
    public static Action? GotoNextLevel { get; set; }

    /// <summary>Starts the giant demon's catch of the hero, which ends in the game over.</summary>
    public static Action? StartGiantDemonCatch { get; set; }

    internal static void ResetStatics()
    {
        DestroyStormCloud = null;
        StopAllSpawnings = null;
        AddSavedLightStones = null;
        GotoNextLevel = null;
        StartGiantDemonCatch = null;
    }
}

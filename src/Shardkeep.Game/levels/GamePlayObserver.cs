using Shardkeep.Game.Core;

namespace Shardkeep.Game.Levels;

/// <summary>
/// Watches play and keeps the lifetime counters. For now it holds the tutorial flag that the
/// options and the settings file share; the counters arrive with the levels.
/// </summary>
public sealed class GamePlayObserver : CustomBehaviour
{
    public static GamePlayObserver? Instance { get; private set; }

    /// <summary>The tutorial has been played (or switched off in the options).</summary>
    public bool IsTutorialPlayed { get; set; }

    /// <summary>
    /// A tutorial is there to run on the first level (it unlocks the in-game menu when it ends);
    /// without one the first level's menu must not stay locked.
    /// </summary>
    public bool IsTutorialAvailable { get; set; }

    public int TotalPlayerDeathCount { get; set; }
    public int TotalCollectedPeacePotCount { get; set; }
    public int TotalSpecialPowerUsageCount { get; set; }

    /// <summary>The current level's victims and souls.</summary>
    public CurrentLevelRankInfo CurrentLevelRankInfo { get; } = new();

    /// <summary>Set when the hero has killed a Reaper.</summary>
    public bool ReaperGotReaped { get; set; }

    protected override void Awake()
    {
        if (Instance is not null && !Instance.SceneObject.IsDestroyed)
            return;
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    internal static void ResetStatics() => Instance = null;
}

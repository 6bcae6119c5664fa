namespace Shardkeep.Game.Persistence;

/// <summary>What the game file counts over every game played: the totals, the coins and the worlds open.</summary>
public sealed class LifetimeStatistics
{
    public int TotalSoulCount { get; set; }
    public int TotalKilledEnemyCount { get; set; }
    public int TotalEnemyKilledUsingSpecialPowerCount { get; set; }
    public int TotalSavedLightStoneCount { get; set; }
    public int TotalSpecialPowerUsageCount { get; set; }
    public int TotalPlayerDeathCount { get; set; }
    public int TotalCollectedPeacePotCount { get; set; }
    public int Coins { get; set; }

    /// <summary>The first world is always open, so this is at least 1 when there are worlds.</summary>
    public int UnlockedWorldCount => UnlockedWorldNumbers.Count;
    public int WorldCount { get; set; }

    /// <summary>The open worlds, numbered from 1.</summary>
    public List<int> UnlockedWorldNumbers { get; } = [];

    /// <summary>Takes the seven totals the observer counts.</summary>
    public void CopyTotalsFrom(Levels.GamePlayObserver observer)
    {
        TotalSoulCount = observer.TotalSoulCount;
        TotalKilledEnemyCount = observer.TotalKilledEnemyCount;
        TotalEnemyKilledUsingSpecialPowerCount = observer.TotalEnemyKilledUsingSpecialPowerCount;
        TotalSavedLightStoneCount = observer.TotalSavedLightStoneCount;
        TotalSpecialPowerUsageCount = observer.TotalSpecialPowerUsageCount;
        TotalPlayerDeathCount = observer.TotalPlayerDeathCount;
        TotalCollectedPeacePotCount = observer.TotalCollectedPeacePotCount;
    }

    /// <summary>Hands the seven totals back to the observer.</summary>
    public void CopyTotalsTo(Levels.GamePlayObserver observer)
    {
        observer.TotalSoulCount = TotalSoulCount;
        observer.TotalKilledEnemyCount = TotalKilledEnemyCount;
        observer.TotalEnemyKilledUsingSpecialPowerCount = TotalEnemyKilledUsingSpecialPowerCount;
        observer.TotalSavedLightStoneCount = TotalSavedLightStoneCount;
        observer.TotalSpecialPowerUsageCount = TotalSpecialPowerUsageCount;
        observer.TotalPlayerDeathCount = TotalPlayerDeathCount;
        observer.TotalCollectedPeacePotCount = TotalCollectedPeacePotCount;
    }
}

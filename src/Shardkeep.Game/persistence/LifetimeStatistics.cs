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
}

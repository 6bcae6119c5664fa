namespace Shardkeep.Game.Items;

/// <summary>The three coins: worth 1, 5 and 10.</summary>
public enum CoinSize
{
    Small = 0,
    Medium = 1,
    Large = 2,
}

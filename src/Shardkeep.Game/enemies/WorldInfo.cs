namespace Shardkeep.Game.Enemies;

/// <summary>A world's spawn table, in unlock order.</summary>
public sealed class WorldInfo
{
    public required string worldName;
    public required EnemyInfo[] enemyInfos;

    /// <summary>A copy whose entries the spawner may change freely; their spawn counts start at 0.</summary>
    public WorldInfo GetCopy()
    {
        var copies = new EnemyInfo[enemyInfos.Length];
        for (var i = 0; i < copies.Length; i++)
        {
            copies[i] = enemyInfos[i].Copy();
            copies[i].count = 0;
        }
        return new WorldInfo { worldName = worldName, enemyInfos = copies };
    }
}

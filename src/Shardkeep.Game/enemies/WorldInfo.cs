namespace Shardkeep.Game.Enemies;

/// <summary>A world's spawn table, in unlock order.</summary>
public sealed class WorldInfo
{
    public required string worldName;
    public required EnemyInfo[] enemyInfos;

    /// <summary>A copy whose entries the spawner may change freely.</summary>
    public WorldInfo GetCopy()
    {
        var copies = new EnemyInfo[enemyInfos.Length];
        for (var i = 0; i < copies.Length; i++)
            copies[i] = enemyInfos[i].Copy();
        return new WorldInfo { worldName = worldName, enemyInfos = copies };
    }
}

namespace Shardkeep.Game.Enemies;

/// <summary>A world's enemy types, in the order its levels unlock them.</summary>
public sealed class WorldInfo
{
    public string worldName = "";
    public EnemyInfo[] enemyInfos = [];

    public WorldInfo GetCopy()
    {
        var copies = new EnemyInfo[enemyInfos.Length];
        for (var i = 0; i < copies.Length; i++)
            copies[i] = enemyInfos[i].GetCopy();
        return new WorldInfo { worldName = worldName, enemyInfos = copies };
    }
}

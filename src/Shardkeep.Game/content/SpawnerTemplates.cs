using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.World.Breakables;
using Shardkeep.Game.World.Traps;

namespace Shardkeep.Game.Content;

/// <summary>
/// The level scene's spawner: the enemy tables of every world, the wall enemies and the Reapers
/// from the enemy data, the rhythm from the spawning data, and the barrel and surprise-box templates it releases.
/// </summary>
public static class SpawnerTemplates
{
    private static readonly Lock Gate = new();
    private static EnemyCatalog? attached;

    public static EnemySpawnManager AddTo(SceneObject level)
    {
        var data = ShardkeepGame.Assets?.Data ?? throw new InvalidOperationException("the spawner needs the game's assets");
        var catalog = Catalog(data.Enemies);
        var worlds = new WorldInfo[catalog.Worlds.Count];
        for (var i = 0; i < worlds.Length; i++)
            worlds[i] = catalog.Worlds[i];
        var wall = new EnemyInfo[catalog.WallEnemies.Count];
        for (var i = 0; i < wall.Length; i++)
            wall[i] = catalog.WallEnemies[i];
        var spawner = new EnemySpawnManager
        {
            tuning = data.Spawning,
            worldInfos = worlds,
            wallEnemyInfo = wall,
            reaperTemplates = ReaperTemplates.ForWorlds(catalog),
            barrelTemplate = TrapTemplates.Barrel(),
            surpriseBoxTemplate = SurpriseBoxTemplates.SurpriseBox,
        };
        level.CreateChild("EnemySpawnManager").AddComponent(spawner);
        return spawner;
    }

    /// <summary>The enemy data start-up read, with every table joined to its kind's template (once per catalogue).</summary>
    private static EnemyCatalog Catalog(EnemyCatalog catalog)
    {
        lock (Gate)
        {
            if (!ReferenceEquals(attached, catalog))
            {
                EnemyTemplates.Attach(catalog);
                attached = catalog;
            }
            return catalog;
        }
    }
}

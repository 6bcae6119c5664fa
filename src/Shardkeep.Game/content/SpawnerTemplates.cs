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
    private static (string Root, EnemyCatalog Catalog)? loaded;

    public static EnemySpawnManager AddTo(SceneObject level)
    {
        var assetsRoot = ShardkeepGame.Assets?.Root ?? throw new InvalidOperationException("the spawner needs the game's assets");
        var catalog = Catalog(assetsRoot);
        var worlds = new WorldInfo[catalog.Worlds.Count];
        for (var i = 0; i < worlds.Length; i++)
            worlds[i] = catalog.Worlds[i];
        var wall = new EnemyInfo[catalog.WallEnemies.Count];
        for (var i = 0; i < wall.Length; i++)
            wall[i] = catalog.WallEnemies[i];
        var spawner = new EnemySpawnManager
        {
            tuning = SpawningTuning.Get(assetsRoot),
            worldInfos = worlds,
            wallEnemyInfo = wall,
            reaperTemplates = ReaperTemplates.ForWorlds(catalog),
            barrelTemplate = TrapTemplates.Barrel(),
            surpriseBoxTemplate = SurpriseBoxTemplates.SurpriseBox,
        };
        level.CreateChild("EnemySpawnManager").AddComponent(spawner);
        return spawner;
    }

    /// <summary>The enemy data with every table joined to its kind's template, read once per assets folder.</summary>
    private static EnemyCatalog Catalog(string assetsRoot)
    {
        lock (Gate)
        {
            if (loaded is not { } cached || cached.Root != assetsRoot)
            {
                var catalog = EnemyCatalog.Load(assetsRoot);
                EnemyTemplates.Attach(catalog);
                loaded = cached = (assetsRoot, catalog);
            }
            return cached.Catalog;
        }
    }
}

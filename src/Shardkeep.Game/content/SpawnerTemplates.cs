using Shardkeep.Engine.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.World.Breakables;
using Shardkeep.Game.World.Traps;

namespace Shardkeep.Game.Content;

/// <summary>The level scene's spawner with the barrel and surprise-box templates it releases.</summary>
public static class SpawnerTemplates
{
    public static EnemySpawnManager AddTo(SceneObject level)
    {
        var spawner = new EnemySpawnManager
        {
            barrelTemplate = TrapTemplates.Barrel(),
            surpriseBoxTemplate = SurpriseBoxTemplates.SurpriseBox,
        };
        level.CreateChild("EnemySpawnManager").AddComponent(spawner);
        return spawner;
    }
}

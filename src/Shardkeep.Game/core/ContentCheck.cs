using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;

namespace Shardkeep.Game.Core;

/// <summary>
/// Reads every data file of the game once before the first frame: a damaged hero, world, items,
/// enemy, spawning or level file then stops the start with one <see cref="Engine.Content.ContentException"/> naming the
/// file and the line, instead of failing inside a scene halfway through the first frames.
/// </summary>
public static class ContentCheck
{
    public const string MUSIC_FOLDER = "audio/music";

    public static void All(string assetsRoot, SpriteAtlas atlas, IReadOnlyDictionary<string, Engine.Animation.AnimatorController>? controllers = null)
    {
        var enemies = DataFiles(assetsRoot, atlas);
        controllers ??= Engine.Animation.AnimatorControllerLoader.LoadAll(assetsRoot, atlas);
        Art(enemies, atlas, controllers);
    }

    /// <summary>
    /// Every check but the enemies' animations, which need the controllers: start-up runs it while
    /// the controllers load. Returns the enemy kinds for <see cref="Art"/>.
    /// </summary>
    public static EnemyCatalog DataFiles(string assetsRoot, SpriteAtlas atlas)
    {
        HeroCatalog.Load(assetsRoot);
        var worldsFile = Path.Combine(assetsRoot, WorldCatalog.WORLDS_FILE);
        var worlds = WorldCatalog.Load(assetsRoot);
        var worldsJson = WorldCatalog.ReadText(worldsFile);
        foreach (var world in worlds)
        {
            WorldCatalog.ResolveSprites(world, atlas, worldsFile, worldsJson);
            foreach (var theme in world.soundTrackNames)
            {
                if (!File.Exists(Path.Combine(assetsRoot, MUSIC_FOLDER, theme + ".json")))
                    throw new Engine.Content.ContentException(worldsFile, WorldCatalog.LineOf(worldsJson, theme), $"world '{world.name}' plays the theme '{theme}', which is not in {MUSIC_FOLDER}");
            }
        }
        ItemCatalog.Load(assetsRoot, atlas, [], []);
        var levelsFolder = Path.Combine(assetsRoot, LevelTemplateInfos.FOLDER);
        LevelTemplateInfos.Load(assetsRoot).CheckEnoughFor(worlds, levelsFolder);
        SpawningTuning.Load(assetsRoot);
        return EnemyCatalog.Load(assetsRoot);
    }

    /// <summary>Every enemy kind has its sprites and animations.</summary>
    public static void Art(EnemyCatalog enemies, SpriteAtlas atlas, IReadOnlyDictionary<string, Engine.Animation.AnimatorController> controllers)
    {
        ArgumentNullException.ThrowIfNull(enemies);
        ArgumentNullException.ThrowIfNull(controllers);
        enemies.CheckArt(atlas, name => controllers.GetValueOrDefault(name));
    }
}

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
        controllers ??= Engine.Animation.AnimatorControllerLoader.LoadAll(assetsRoot, atlas);
        SpawningTuning.Load(assetsRoot);
        EnemyCatalog.Load(assetsRoot).CheckArt(atlas, name => controllers.GetValueOrDefault(name));
    }
}

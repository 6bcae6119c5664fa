using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;

namespace Shardkeep.Game.Core;

/// <summary>
/// The data files being read side by side, each on a worker, while the atlas is built: most of
/// their cost is the first use of their readers. <see cref="Check"/> then finishes the checks that
/// need sprites and reports the first problem in the order the files were always checked in.
/// </summary>
public sealed class DataFileReads
{
    private readonly string assetsRoot;
    private readonly Task<Dictionary<PlayableCharacter, HeroData>> heroes;
    private readonly Task<(List<WorldInformation> Worlds, string Json)> worlds;
    private readonly Task<ItemCatalogFile> items;
    private readonly Task<LevelTemplateInfos> levels;
    private readonly Task<SpawningTuning> spawning;
    private readonly Task<EnemyCatalog> enemies;

    private DataFileReads(string assetsRoot)
    {
        this.assetsRoot = assetsRoot;
        heroes = Task.Run(() => HeroCatalog.Load(assetsRoot));
        worlds = Task.Run(() => WorldCatalog.LoadWithText(assetsRoot));
        items = Task.Run(() => ItemCatalog.Read(assetsRoot));
        levels = Task.Run(() => LevelTemplateInfos.Load(assetsRoot));
        spawning = Task.Run(() => SpawningTuning.Load(assetsRoot));
        enemies = Task.Run(() => EnemyCatalog.Load(assetsRoot));
    }

    public static DataFileReads Start(string assetsRoot)
    {
        ArgumentNullException.ThrowIfNull(assetsRoot);
        return new DataFileReads(assetsRoot);
    }

    /// <summary>
    /// Waits for the reads and checks what needs the atlas; the first file with a problem, in the
    /// order heroes, worlds, items, level templates, spawning, enemies, is the error.
    /// </summary>
    public GameData Check(SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        try
        {
            var heroTable = heroes.GetAwaiter().GetResult();
            var worldsFile = Path.Combine(assetsRoot, WorldCatalog.WORLDS_FILE);
            var (worldList, worldsJson) = worlds.GetAwaiter().GetResult();
            foreach (var world in worldList)
            {
                WorldCatalog.ResolveSprites(world, atlas, worldsFile, worldsJson);
                foreach (var theme in world.soundTrackNames)
                {
                    if (!File.Exists(Path.Combine(assetsRoot, ContentCheck.MUSIC_FOLDER, theme + ".json")))
                        throw new Engine.Content.ContentException(worldsFile, WorldCatalog.LineOf(worldsJson, theme), $"world '{world.name}' plays the theme '{theme}', which is not in {ContentCheck.MUSIC_FOLDER}");
                }
            }
            var weapons = new List<WeaponInventoryItem>();
            var itemList = new List<GenericInventoryItem>();
            ItemCatalog.Fill(items.GetAwaiter().GetResult(), atlas, weapons, itemList);
            var templates = levels.GetAwaiter().GetResult();
            templates.CheckEnoughFor(worldList, Path.Combine(assetsRoot, LevelTemplateInfos.FOLDER));
            return new GameData
            {
                Heroes = heroTable,
                Worlds = worldList,
                WorldsJson = worldsJson,
                Weapons = weapons,
                Items = itemList,
                LevelTemplates = templates,
                Spawning = spawning.GetAwaiter().GetResult(),
                Enemies = enemies.GetAwaiter().GetResult(),
            };
        }
        catch
        {
            Abandon();
            throw;
        }
    }

    /// <summary>
    /// Lets every read end before the error that stops the start is reported: none goes on reading
    /// a folder its caller has moved on from. Their own errors give way to the one being reported.
    /// </summary>
    public void Abandon()
    {
        try
        {
            Task.WaitAll(heroes, worlds, items, levels, spawning, enemies);
        }
        catch (AggregateException)
        {
        }
    }
}

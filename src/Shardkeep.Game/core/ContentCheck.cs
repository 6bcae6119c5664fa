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
        var data = DataFiles(assetsRoot, atlas);
        controllers ??= Engine.Animation.AnimatorControllerLoader.LoadAll(assetsRoot, atlas);
        Art(data.Enemies, atlas, controllers);
    }

    /// <summary>
    /// Every check but the enemies' animations, which need the controllers (<see cref="Art"/>).
    /// Start-up reads the files while the atlas is built (<see cref="DataFileReads"/>).
    /// </summary>
    public static GameData DataFiles(string assetsRoot, SpriteAtlas atlas) => DataFileReads.Start(assetsRoot).Check(atlas);

    /// <summary>Every enemy kind has its sprites and animations.</summary>
    public static void Art(EnemyCatalog enemies, SpriteAtlas atlas, IReadOnlyDictionary<string, Engine.Animation.AnimatorController> controllers)
    {
        ArgumentNullException.ThrowIfNull(enemies);
        ArgumentNullException.ThrowIfNull(controllers);
        enemies.CheckArt(atlas, name => controllers.GetValueOrDefault(name));
    }
}

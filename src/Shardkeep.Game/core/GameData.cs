using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;

namespace Shardkeep.Game.Core;

/// <summary>
/// The data files as start-up read and checked them, each read once: the game takes its tables from
/// here instead of reading the files again.
/// </summary>
public sealed class GameData
{
    public required Dictionary<PlayableCharacter, HeroData> Heroes { get; init; }

    /// <summary>The worlds with their tile sets; the level manager takes them as they are.</summary>
    public required List<WorldInformation> Worlds { get; init; }

    /// <summary>The worlds file's text, which gives the lines of later messages about it.</summary>
    public required string WorldsJson { get; init; }

    public required List<WeaponInventoryItem> Weapons { get; init; }
    public required List<GenericInventoryItem> Items { get; init; }
    public required LevelTemplateInfos LevelTemplates { get; init; }
    public required SpawningTuning Spawning { get; init; }
    public required EnemyCatalog Enemies { get; init; }
}

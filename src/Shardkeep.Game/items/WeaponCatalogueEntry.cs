using Shardkeep.Game.Core;

namespace Shardkeep.Game.Items;

/// <summary>One weapon of the items file: a weapon type in an element, its price per piece and its icons.</summary>
public sealed record WeaponCatalogueEntry
{
    public required string Name { get; init; }
    public required WeaponItemType WeaponType { get; init; }
    public required Element Element { get; init; }
    public required int Price { get; init; }
    public required string BigIcon { get; init; }
    public required string SmallIcon { get; init; }
}

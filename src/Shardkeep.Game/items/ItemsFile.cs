namespace Shardkeep.Game.Items;

/// <summary>assets/data/items.json: the weapons and the usable items on sale.</summary>
public sealed record ItemsFile
{
    public required List<WeaponCatalogueEntry> Weapons { get; init; }
    public required List<GenericCatalogueEntry> Items { get; init; }
}

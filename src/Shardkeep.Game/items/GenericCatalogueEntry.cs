namespace Shardkeep.Game.Items;

/// <summary>One usable item of the items file: its price, stack size, cool-down and icons.</summary>
public sealed record GenericCatalogueEntry
{
    public required string Name { get; init; }
    public required GenericItemType ItemType { get; init; }
    public required int Price { get; init; }
    public required int MaxQuantity { get; init; }
    public required float CoolDown { get; init; }
    public required string BigIcon { get; init; }
    public required string SmallIcon { get; init; }
}

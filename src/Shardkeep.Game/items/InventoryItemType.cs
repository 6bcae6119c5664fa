namespace Shardkeep.Game.Items;

/// <summary>The two families of things the inventory holds.</summary>
public enum InventoryItemType
{
    Weapon = 0,
    Generic = 1,
}

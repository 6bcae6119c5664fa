namespace Shardkeep.Game.Items;

/// <summary>A stack of usable items; <see cref="coolDown"/> locks the slot after a use and times a speed boost.</summary>
public sealed class GenericInventoryItem : InventoryItem
{
    public GenericItemType itemType;
    public int maxQuantity;
    public float coolDown;

    public GenericInventoryItem() => mainItemType = InventoryItemType.Generic;

    public override int MaxQuantity => maxQuantity;

    public override InventoryItem Copy()
    {
        var copy = CopyCommonInto(new GenericInventoryItem());
        copy.maxQuantity = maxQuantity;
        copy.itemType = itemType;
        copy.coolDown = coolDown;
        return copy;
    }
}

namespace Shardkeep.Game.Items;

/// <summary>
/// One of the three inventory places. Replacing its item detaches the old item's listener first,
/// and tells the old item it has left, so whoever holds it lets go.
/// </summary>
public sealed class InventorySlot
{
    private InventoryItem? inventoryItem;

    public Action? UpdatedAction { get; set; }
    public int InventoryIndex { get; set; }

    public InventoryItem? InventoryItem
    {
        get => inventoryItem;
        set
        {
            var old = inventoryItem;
            if (old is not null)
                old.QuantityChangedAction = null;
            inventoryItem = value;
            UpdatedAction?.Invoke();
            if (old is not null && old != value)
                old.LeftSlotAction?.Invoke();
        }
    }
}

namespace Shardkeep.Game.Items;

/// <summary>One of the three inventory places. Replacing its item detaches the old item's listener first.</summary>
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
            if (inventoryItem is not null)
                inventoryItem.QuantityChangedAction = null;
            inventoryItem = value;
            UpdatedAction?.Invoke();
        }
    }
}

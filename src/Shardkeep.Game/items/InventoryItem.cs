using Shardkeep.Engine.Core;

namespace Shardkeep.Game.Items;

/// <summary>
/// A stack of one kind of item. Only <see cref="Quantity"/>'s setter notifies; code that changes
/// <see cref="quantity"/> directly sends no notification.
/// </summary>
public abstract class InventoryItem
{
    public InventoryItemType mainItemType;
    public string name = "";
    public ObjectTemplate? itemTemplate;
    public InventoryItemIcons icons = new();
    public int price;
    public int quantity;

    /// <summary>Raised after <see cref="Quantity"/> is set.</summary>
    public Action? QuantityChangedAction { get; set; }

    /// <summary>Raised after the stack was taken out of its slot (emptied or replaced by another).</summary>
    public Action? LeftSlotAction { get; set; }

    public abstract int MaxQuantity { get; }

    /// <summary>A new stack of the same kind and quantity, with no price and no listener.</summary>
    public abstract InventoryItem Copy();

    public bool IsFull => quantity >= MaxQuantity;

    public int Quantity
    {
        get => quantity;
        set
        {
            quantity = value;
            QuantityChangedAction?.Invoke();
        }
    }

    /// <summary>Copies the fields every kind shares into <paramref name="copy"/>.</summary>
    protected T CopyCommonInto<T>(T copy) where T : InventoryItem
    {
        copy.mainItemType = mainItemType;
        copy.name = name;
        copy.itemTemplate = itemTemplate;
        copy.icons = icons;
        copy.quantity = quantity;
        return copy;
    }
}

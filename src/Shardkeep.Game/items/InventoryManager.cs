using Shardkeep.Game.Core;

namespace Shardkeep.Game.Items;

/// <summary>
/// The hero's three item slots and the two catalogues of everything the market sells. A kind of
/// item never takes two slots: a full stack of the kind is handed back instead of a free slot.
/// </summary>
public sealed class InventoryManager : CustomBehaviour
{
    public const int NUMBER_OF_SLOTS = 3;

    /// <summary>Every weapon type and element on sale, with name, icons and price (from assets/data/items.json).</summary>
    public List<WeaponInventoryItem> weaponList = [];

    /// <summary>Every usable item on sale, with its stack size and cool-down.</summary>
    public List<GenericInventoryItem> itemList = [];

    public static InventoryManager? Instance { get; private set; }

    public List<InventorySlot> InventorySlots { get; private set; } = [];

    protected override void Awake()
    {
        if (Instance is not null && !Instance.SceneObject.IsDestroyed)
            return;
        Instance = this;
        Initialize();
        // The catalogue as start-up read and checked it.
        if (ShardkeepGame.Assets is { } assets)
        {
            weaponList.Clear();
            weaponList.AddRange(assets.Data.Weapons);
            itemList.Clear();
            itemList.AddRange(assets.Data.Items);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void Initialize()
    {
        InventorySlots = new List<InventorySlot>(NUMBER_OF_SLOTS);
        for (var i = 0; i < NUMBER_OF_SLOTS; i++)
            InventorySlots.Add(new InventorySlot { InventoryIndex = i });
    }

    /// <summary>
    /// The slot holding this kind with room left, else a full slot of the kind, else the first
    /// empty slot; none when every slot holds another kind.
    /// </summary>
    public InventorySlot? FindAvailableSlotForItemType(InventoryItem item)
    {
        InventorySlot? candidate = null;
        foreach (var slot in InventorySlots)
        {
            if (slot.InventoryItem is not { } held || held.mainItemType != item.mainItemType)
                continue;
            var sameKind = (item, held) switch
            {
                (WeaponInventoryItem weapon, WeaponInventoryItem heldWeapon) => heldWeapon.IsSameKind(weapon),
                (GenericInventoryItem generic, GenericInventoryItem heldGeneric) => heldGeneric.itemType == generic.itemType,
                (WeaponInventoryItem or GenericInventoryItem, _) => false,
                // Any other family has no kinds of its own.
                _ => true,
            };
            if (!sameKind)
                continue;
            if (item is WeaponInventoryItem or GenericInventoryItem && held.quantity >= held.MaxQuantity)
                return slot;
            candidate = slot;
        }
        if (candidate is not null)
            return candidate;
        foreach (var slot in InventorySlots)
        {
            if (slot.InventoryItem is null)
                return slot;
        }
        return null;
    }

    /// <summary>Adds the item's quantity to its kind's slot (uncapped), or a copy of it to a free slot.</summary>
    public InventorySlot? AddItem(InventoryItem item)
    {
        var slot = FindAvailableSlotForItemType(item);
        if (slot is null)
            return null;
        if (slot.InventoryItem is { } held)
            held.quantity += item.quantity;
        else
            slot.InventoryItem = item.Copy();
        return slot;
    }

    /// <summary>Takes the item's quantity from its kind's slot; taking all of it (or more) empties the slot.</summary>
    public InventorySlot? RemoveItem(InventoryItem item)
    {
        var slot = FindAvailableSlotForItemType(item);
        if (slot?.InventoryItem is not { } held)
            return slot;
        if (item.quantity < held.quantity)
            held.quantity -= item.quantity;
        else
            slot.InventoryItem = null;
        return slot;
    }

    /// <summary>The catalogue price of the item's kind; the item's own price is never read.</summary>
    public int GetUnitPriceForItem(InventoryItem inventoryItem)
    {
        switch (inventoryItem)
        {
            case GenericInventoryItem generic:
                foreach (var entry in itemList)
                {
                    if (entry.itemType == generic.itemType)
                        return entry.price;
                }
                return 0;
            case WeaponInventoryItem weapon:
                foreach (var entry in weaponList)
                {
                    if (entry.IsSameKind(weapon))
                        return entry.price;
                }
                return 0;
            default:
                return 0;
        }
    }

    public int GetTotalPriceForItem(InventoryItem item) => GetUnitPriceForItem(item) * item.quantity;

    internal static void ResetStatics() => Instance = null;
}

/*
 * Exercises InventoryManager and InventorySlot through stacking, refusal when the slots are taken,
 * removal, copying, pricing and the callbacks that report changes. The inventory tests start from
 * NewInventory, which gives a fresh manager with a small fixed catalogue, so no counts or
 * listeners carry over between them. Weapon and Generic build the items passed in, and Quantities
 * turns the slots into an array that can be compared in one assertion. The last test works on a
 * bare InventorySlot without a manager, because the leaving callback is raised by assigning the
 * slot's item.
 */
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;

namespace Shardkeep.Tests.Game.Items;

public sealed class InventoryTests
{
    /// <summary>
    /// Stocks a plain sword at 2, a fire sword at 5, an axe at 3 and a health potion at 15. Ice
    /// swords, spears and speed boosts are left out on purpose of the price tests, which expect 0
    /// for them; adding one here would break those cases.
    /// </summary>
    private static InventoryManager NewInventory()
    {
        var inventory = new InventoryManager();
        inventory.Initialize();
        inventory.weaponList.Add(new WeaponInventoryItem { name = "Sword", weaponType = WeaponItemType.Sword, price = 2 });
        inventory.weaponList.Add(new WeaponInventoryItem { name = "Fire Sword", weaponType = WeaponItemType.Sword, weaponElement = Element.Fire, price = 5 });
        inventory.weaponList.Add(new WeaponInventoryItem { name = "Axe", weaponType = WeaponItemType.Axe, price = 3 });
        inventory.itemList.Add(new GenericInventoryItem { name = "Health Potion", itemType = GenericItemType.HealthPotion, price = 15, maxQuantity = 5, coolDown = 5f });
        return inventory;
    }

    /// <summary>
    /// The name follows the kind: a sword with Element.Fire becomes "Fire Sword", one without an
    /// element just "Sword". The price is left at its default of 0, so a price found by the
    /// inventory cannot have come from here.
    /// </summary>
    private static WeaponInventoryItem Weapon(WeaponItemType type, int quantity, Element element = Element.None) =>
        new() { weaponType = type, weaponElement = element, quantity = quantity, name = element == Element.None ? type.ToString() : element + " " + type };

    private static GenericInventoryItem Generic(GenericItemType type, int quantity, int max = 3) =>
        new() { itemType = type, quantity = quantity, maxQuantity = max, coolDown = 4f, name = type.ToString() };

    /// <summary>
    /// An empty slot gives null, not 0, so the expectations can tell a cleared slot from a stack
    /// whose count has run down to zero.
    /// </summary>
    private static int?[] Quantities(InventoryManager inventory) => [.. inventory.InventorySlots.Select(s => s.InventoryItem?.quantity)];

    [Fact]
    public void Twenty_and_five_swords_make_one_full_stack_which_is_then_handed_back_instead_of_a_free_slot()
    {
        var inventory = NewInventory();
        // The returned slot is compared by reference: both adds must land in the first slot. 20 +
        // 5 = 25 is the count at which the weapon stack reports IsFull.
        Assert.Same(inventory.InventorySlots[0], inventory.AddItem(Weapon(WeaponItemType.Sword, 20)));
        Assert.Same(inventory.InventorySlots[0], inventory.AddItem(Weapon(WeaponItemType.Sword, 5)));
        Assert.Equal([25, null, null], Quantities(inventory));
        Assert.True(inventory.InventorySlots[0].InventoryItem!.IsFull);

        // A full stack of the kind comes back at once, so a kind never spreads over two slots.
        Assert.Same(inventory.InventorySlots[0], inventory.FindAvailableSlotForItemType(Weapon(WeaponItemType.Sword, 1)));
        // Adding goes straight into it: the slot's count is not capped.
        inventory.AddItem(Weapon(WeaponItemType.Sword, 3));
        Assert.Equal([28, null, null], Quantities(inventory));
    }

    [Fact]
    public void A_fire_and_an_ice_sword_are_two_kinds_in_two_slots_and_a_fourth_kind_finds_no_slot()
    {
        // A weapon's kind is its type together with its element. Fire takes the first slot and ice
        // the second, so the later single ice sword raises 6 to 7 there instead of joining the
        // fire stack or needing a fourth slot.
        var inventory = NewInventory();
        inventory.AddItem(Weapon(WeaponItemType.Sword, 4, Element.Fire));
        inventory.AddItem(Weapon(WeaponItemType.Sword, 6, Element.Ice));
        inventory.AddItem(Generic(GenericItemType.HealthPotion, 2));
        inventory.AddItem(Weapon(WeaponItemType.Sword, 1, Element.Ice));
        Assert.Equal([4, 7, 2], Quantities(inventory));
        Assert.Equal([Element.Fire, Element.Ice], inventory.InventorySlots.Take(2).Select(s => ((WeaponInventoryItem)s.InventoryItem!).weaponElement));

        // The three slots now hold fire swords, ice swords and potions. A plain sword matches
        // neither elemental stack, so the search ends in null, and AddItem passes that null on
        // while leaving the counts as they were.
        Assert.Null(inventory.FindAvailableSlotForItemType(Weapon(WeaponItemType.Sword, 1)));
        Assert.Null(inventory.AddItem(Weapon(WeaponItemType.Axe, 1)));
        Assert.Null(inventory.AddItem(Generic(GenericItemType.SpeedBoost, 1)));
        Assert.Equal([4, 7, 2], Quantities(inventory));
    }

    [Fact]
    public void Usable_items_stack_by_their_type_up_to_their_own_stack_size()
    {
        // The limit comes from the item's maxQuantity here: 2 + 1 reaches the 3 given to the orb,
        // while a weapon stack is full at 25.
        var inventory = NewInventory();
        inventory.AddItem(Weapon(WeaponItemType.Axe, 2));
        inventory.AddItem(Generic(GenericItemType.InvulnerabilityOrb, 2, max: 3));
        inventory.AddItem(Generic(GenericItemType.InvulnerabilityOrb, 1, max: 3));
        Assert.Equal([2, 3, null], Quantities(inventory));
        Assert.True(inventory.InventorySlots[1].InventoryItem!.IsFull);
        // Full: handed back, never the free third slot.
        Assert.Same(inventory.InventorySlots[1], inventory.FindAvailableSlotForItemType(Generic(GenericItemType.InvulnerabilityOrb, 1)));
        // A weapon and a usable item never share a slot, whatever their numbers.
        Assert.Same(inventory.InventorySlots[2], inventory.FindAvailableSlotForItemType(Generic(GenericItemType.HealthPotion, 1)));
    }

    /// <summary>
    /// Holding 10 and removing 4 leaves 6. Removing 10 or 12 gives null in both cases, so an
    /// oversized removal clears the slot and does not leave a count of -2.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 6)]
    [InlineData(10, 10, null)]
    [InlineData(10, 12, null)]
    public void Removing_less_than_the_stack_subtracts_and_removing_all_or_more_empties_the_slot(int held, int removed, int? left)
    {
        var inventory = NewInventory();
        inventory.AddItem(Weapon(WeaponItemType.Axe, held));
        // The argument describes a kind and an amount; it is a new object, not the one held. The
        // slot comes back even when the removal has just emptied it.
        Assert.Same(inventory.InventorySlots[0], inventory.RemoveItem(Weapon(WeaponItemType.Axe, removed)));
        Assert.Equal([left, null, null], Quantities(inventory));
    }

    [Fact]
    public void Slots_hold_copies_without_price_or_listener_and_tell_of_their_changes()
    {
        var inventory = NewInventory();
        var slot = inventory.InventorySlots[0];
        var updates = 0;
        // Hooked up before the first add, so placing the item is counted as update 1.
        slot.UpdatedAction = () => updates++;
        var bought = Weapon(WeaponItemType.Sword, 5, Element.Fire);
        bought.price = 5;
        bought.icons = new InventoryItemIcons();
        var heard = 0;
        // A listener is set on the source item so that the null check on the held copy proves Copy
        // drops it.
        bought.QuantityChangedAction = () => heard++;

        inventory.AddItem(bought);
        var held = Assert.IsType<WeaponInventoryItem>(slot.InventoryItem);
        Assert.NotSame(bought, held);
        Assert.Equal((bought.name, WeaponItemType.Sword, Element.Fire, 5, InventoryItemType.Weapon), (held.name, held.weaponType, held.weaponElement, held.quantity, held.mainItemType));
        // The icons object is shared by reference between the source and the copy, unlike the item
        // itself, so altering it through one would show in the other.
        Assert.Same(bought.icons, held.icons);
        Assert.Equal(0, held.price);
        Assert.Null(held.QuantityChangedAction);
        Assert.Equal(1, updates);

        var generic = Generic(GenericItemType.SpeedBoost, 2, max: 4);
        generic.price = 20;
        var copy = Assert.IsType<GenericInventoryItem>(generic.Copy());
        Assert.Equal((GenericItemType.SpeedBoost, 4, 4f, 2, 0, InventoryItemType.Generic), (copy.itemType, copy.maxQuantity, copy.coolDown, copy.quantity, copy.price, copy.mainItemType));

        // Adding to a stack changes its count directly: no notification.
        var quantityEvents = 0;
        // The stack holds 5 here. The add takes it to 6 without calling this listener, the setter
        // then puts it to 3 with one call, and removing 3 empties the slot exactly.
        held.QuantityChangedAction = () => quantityEvents++;
        inventory.AddItem(Weapon(WeaponItemType.Sword, 1, Element.Fire));
        Assert.Equal((0, 1), (quantityEvents, updates));
        // Through the setter it notifies; a replaced item loses its listener.
        held.Quantity = 3;
        Assert.Equal(1, quantityEvents);
        inventory.RemoveItem(Weapon(WeaponItemType.Sword, 3, Element.Fire));
        Assert.Null(slot.InventoryItem);
        Assert.Null(held.QuantityChangedAction);
        Assert.Equal(2, updates);
    }

    /// <summary>
    /// The total is unit price times quantity: 4 plain swords at 2 make 8, and 3 fire swords at 5
    /// make 15. A kind missing from the catalogue costs 0 and does not fall back to the plain
    /// weapon's price, as the ice sword shows.
    /// </summary>
    [Theory]
    [InlineData(WeaponItemType.Sword, Element.None, 4, 2, 8)]
    [InlineData(WeaponItemType.Sword, Element.Fire, 3, 5, 15)]
    [InlineData(WeaponItemType.Sword, Element.Ice, 3, 0, 0)]
    [InlineData(WeaponItemType.Spear, Element.None, 3, 0, 0)]
    public void Prices_come_from_the_catalogue_entry_of_the_kind(WeaponItemType type, Element element, int quantity, int unit, int total)
    {
        var inventory = NewInventory();
        var item = Weapon(type, quantity, element);
        // The item's own price is never read.
        item.price = 999;
        Assert.Equal((unit, total), (inventory.GetUnitPriceForItem(item), inventory.GetTotalPriceForItem(item)));
    }

    /// <summary>
    /// Three potions at 15 make 45. The speed boost is not in the test catalogue, so its unit price
    /// and total are both 0.
    /// </summary>
    [Theory]
    [InlineData(GenericItemType.HealthPotion, 3, 15, 45)]
    [InlineData(GenericItemType.SpeedBoost, 2, 0, 0)]
    public void Usable_items_are_priced_by_their_type(GenericItemType type, int quantity, int unit, int total)
    {
        var inventory = NewInventory();
        var item = Generic(type, quantity);
        Assert.Equal((unit, total), (inventory.GetUnitPriceForItem(item), inventory.GetTotalPriceForItem(item)));
    }

    public enum NextInSlot
    {
        Nothing,
        SameStack,
        OtherStack,
    }

    [Theory]
    [InlineData(NextInSlot.Nothing, 1)]
    [InlineData(NextInSlot.OtherStack, 1)]
    [InlineData(NextInSlot.SameStack, 0)]
    public void A_stack_is_told_once_when_it_leaves_its_slot_and_not_when_it_is_put_back(NextInSlot next, int toldAtOnce)
    {
        var stack = Weapon(WeaponItemType.Sword, 5);
        var slot = new InventorySlot { InventoryItem = stack };
        var calls = 0;
        // The assertion inside the callback fixes the order: the slot must already hold its new
        // content when the old stack is told, so a listener that reads the slot does not find the
        // departed stack.
        stack.LeftSlotAction = () =>
        {
            calls++;
            Assert.NotSame(stack, slot.InventoryItem);
        };
        // SameStack assigns the very same object, not an equal copy, so the slot has to recognise
        // it by identity and stay silent.
        slot.InventoryItem = next switch
        {
            NextInSlot.SameStack => stack,
            NextInSlot.OtherStack => Weapon(WeaponItemType.Axe, 2),
            _ => null,
        };
        Assert.Equal(toldAtOnce, calls);
        // Emptied later, a stack put back leaves then; one already gone is not told again.
        slot.InventoryItem = null;
        // The three cases all end at 1. With SameStack the call comes now, raising 0 to 1; with
        // the other two the stack had already left, so clearing the slot adds nothing.
        Assert.Equal(1, calls);
    }
}

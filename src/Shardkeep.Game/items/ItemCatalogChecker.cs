/*
 * Turns parsed catalogue entries into inventory items, stopping at the first broken rule with a
 * ContentException. ItemCatalog.Fill calls it for one index after another in each list, then uses
 * the Require overloads on the finished lists, since a missing kind shows only once the lists are
 * full. Within an entry, the field checks run first, then the search for duplicates, then the icon
 * lookup in the atlas. Helpers pass along the JSON path of the value in question, which Fail turns
 * into a line number and a message.
 */
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Items;

/// <summary>Checks the entries of an items file one by one and turns them into inventory items.</summary>
internal sealed class ItemCatalogChecker(string file, JsonLineMap lines, SpriteAtlas atlas)
{
    public WeaponInventoryItem Weapon(List<WeaponCatalogueEntry> entries, int index)
    {
        // The path uses the file's own spelling and counts from 0, so the third weapon is
        // weapons[2]; Fail looks its line up by this text.
        var at = "weapons[" + index + "]";
        // The reader's nullable checks do not reach list elements, so a null in the array arrives
        // here.
        var entry = entries[index] ?? throw Fail(at, "an entry cannot be null");
        Name(at, entry.Name);
        Defined(at + ".weaponType", entry.WeaponType);
        Defined(at + ".element", entry.Element);
        if (entry.WeaponType == WeaponItemType.FireBomb && entry.Element != Element.None)
            throw Fail(at + ".element", "a fire bomb burns by itself; its element must be None");
        Price(at, entry.Price);
        // Looking only backwards blames the later entry: if weapons[0] and weapons[4] are both
        // Fire swords, weapons[4] fails and names weapons[0]. The same type in another element
        // passes.
        for (var i = 0; i < index; i++)
        {
            if (entries[i] is { } other && other.WeaponType == entry.WeaponType && other.Element == entry.Element)
                throw Fail(at, $"{entry.WeaponType} in {entry.Element} is already on sale as weapons[{i}]");
        }
        return new WeaponInventoryItem
        {
            name = entry.Name,
            weaponType = entry.WeaponType,
            weaponElement = entry.Element,
            price = entry.Price,
            icons = Icons(at, entry.BigIcon, entry.SmallIcon),
            itemTemplate = PickupTemplates.CollectibleWeapon(entry.WeaponType, entry.Element),
        };
    }

    public GenericInventoryItem Item(List<GenericCatalogueEntry> entries, int index)
    {
        var at = "items[" + index + "]";
        var entry = entries[index] ?? throw Fail(at, "an entry cannot be null");
        Name(at, entry.Name);
        Defined(at + ".itemType", entry.ItemType);
        Price(at, entry.Price);
        if (entry.MaxQuantity < 1)
            throw Fail(at + ".maxQuantity", $"a slot holds at least 1, not {entry.MaxQuantity}");
        // NaN < 0 is false, so the sign test alone would let NaN through, and infinity too.
        if (!float.IsFinite(entry.CoolDown) || entry.CoolDown < 0f)
            throw Fail(at + ".coolDown", $"a cool-down is 0 seconds or more, not {entry.CoolDown.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        for (var i = 0; i < index; i++)
        {
            if (entries[i] is { } other && other.ItemType == entry.ItemType)
                throw Fail(at, $"{entry.ItemType} is already on sale as items[{i}]");
        }
        return new GenericInventoryItem
        {
            name = entry.Name,
            itemType = entry.ItemType,
            price = entry.Price,
            maxQuantity = entry.MaxQuantity,
            coolDown = entry.CoolDown,
            icons = Icons(at, entry.BigIcon, entry.SmallIcon),
            itemTemplate = ItemCatalog.PickupFor(entry.ItemType),
        };
    }

    /// <summary>
    /// Both type and element must match: a list with only a Fire sword fails a demand for Sword in
    /// None.
    /// </summary>
    public void Require(List<WeaponInventoryItem> weapons, WeaponItemType type, Element element)
    {
        foreach (var weapon in weapons)
        {
            if (weapon.weaponType == type && weapon.weaponElement == element)
                return;
        }
        throw Fail("weapons", $"the market must sell {type} in {element}");
    }

    public void Require(List<GenericInventoryItem> items, GenericItemType type)
    {
        foreach (var item in items)
        {
            if (item.itemType == type)
                return;
        }
        throw Fail("items", $"the market must sell {type}");
    }

    private void Name(string at, string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw Fail(at + ".name", "an item needs a name");
    }

    private void Price(string at, int price)
    {
        if (price <= 0)
            throw Fail(at + ".price", $"a price must be above 0, not {price}");
    }

    /// <summary>
    /// Takes the full field path, whereas Name and Price append their field to the entry's path.
    /// </summary>
    private void Defined<T>(string at, T value) where T : struct, Enum
    {
        if (!Enum.IsDefined(value))
            throw Fail(at, $"'{value}' is not a {typeof(T).Name}");
    }

    private InventoryItemIcons Icons(string at, string big, string small) => new()
    {
        bigIcon = Icon(at + ".bigIcon", big),
        smallIcon = Icon(at + ".smallIcon", small),
    };

    private Sprite Icon(string at, string name) =>
        atlas.TryGet(name, out var sprite) ? sprite : throw Fail(at, $"no sprite named '{name}'");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after ?? or in a
    /// conditional expression.
    /// </summary>
    private ContentException Fail(string field, string problem) => new(file, lines.LineOf(field), field + ": " + problem);
}

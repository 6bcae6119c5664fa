using Shardkeep.Game.Core;

namespace Shardkeep.Game.Items;

/// <summary>A stack of throwable weapons; its kind is the weapon type and the element together.</summary>
public sealed class WeaponInventoryItem : InventoryItem
{
    public const int MAX_QUANTITY = 25;

    public WeaponItemType weaponType;
    public Element weaponElement;

    public WeaponInventoryItem() => mainItemType = InventoryItemType.Weapon;

    public override int MaxQuantity => MAX_QUANTITY;

    public override InventoryItem Copy()
    {
        var copy = CopyCommonInto(new WeaponInventoryItem());
        copy.weaponType = weaponType;
        copy.weaponElement = weaponElement;
        return copy;
    }

    /// <summary>Same weapon type and same element.</summary>
    public bool IsSameKind(WeaponInventoryItem other) => weaponType == other.weaponType && weaponElement == other.weaponElement;
}

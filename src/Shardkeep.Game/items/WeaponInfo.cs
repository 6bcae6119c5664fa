namespace Shardkeep.Game.Items;

/// <summary>How many of one weapon a hero has collected, counted per element.</summary>
public sealed class WeaponInfo
{
    public WeaponItemType weaponType;

    public List<WeaponElementType> WeaponElementTypeList { get; set; } = [];
}

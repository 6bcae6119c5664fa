namespace Shardkeep.Game.Items;

/// <summary>The throwable weapons, as the inventory and the saves number them. There is no value 3.</summary>
public enum WeaponItemType
{
    Sword = 0,
    Axe = 1,
    Spear = 2,
    Sickle = 4,
    Shuriken = 5,
    Sledgehammer = 6,
    FireBomb = 7,
}

using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Items;

/// <summary>What a collectible weapon lying in the level stands for; carried, never read by a pick-up rule.</summary>
public record struct CollectibleWeaponInfo
{
    public WeaponItemType throwableWeapon;
    public ObjectTemplate? weaponTemplate;
    public bool selfDamage;
    public Element element;
    public float count;
    public float positionAngle;
    public string? description;
}

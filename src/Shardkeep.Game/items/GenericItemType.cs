namespace Shardkeep.Game.Items;

/// <summary>The usable items of the HUD slots.</summary>
public enum GenericItemType
{
    HealthPotion = 0,
    InvulnerabilityOrb = 1,
    SpeedBoost = 2,
}

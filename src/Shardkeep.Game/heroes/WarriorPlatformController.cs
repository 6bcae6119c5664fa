namespace Shardkeep.Game.Heroes;

/// <summary>The Warrior's movement: jumping, falling and landing drive the Warrior's falling parameter.</summary>
public sealed class WarriorPlatformController : HeroPlatformController;

namespace Shardkeep.Game.Heroes;

/// <summary>The Ranger's movement: jumping, falling and landing drive the Ranger's falling parameter.</summary>
public sealed class RangerPlatformController : HeroPlatformController;

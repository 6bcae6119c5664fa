namespace Shardkeep.Game.Heroes;

/// <summary>The Necromancer's movement: jumping, falling and landing drive the Necromancer's falling parameter.</summary>
public sealed class NecromancerPlatformController : HeroPlatformController;

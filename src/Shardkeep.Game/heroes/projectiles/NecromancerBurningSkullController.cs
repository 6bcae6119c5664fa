namespace Shardkeep.Game.Heroes.Projectiles;

/// <summary>The Necromancer's burning skull: it bursts on the first enemy it meets.</summary>
public sealed class NecromancerBurningSkullController : BurstingProjectileController;

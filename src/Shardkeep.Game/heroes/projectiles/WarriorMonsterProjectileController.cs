namespace Shardkeep.Game.Heroes.Projectiles;

/// <summary>The Warrior's monster spit: it splashes on the first enemy it meets.</summary>
public sealed class WarriorMonsterProjectileController : BurstingProjectileController;

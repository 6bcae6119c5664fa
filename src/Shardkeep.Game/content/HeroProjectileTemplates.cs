using Shardkeep.Engine.Core;
using Shardkeep.Game.Heroes.Projectiles;

namespace Shardkeep.Game.Content;

/// <summary>The heroes' special projectiles.</summary>
public static class HeroProjectileTemplates
{
    public static readonly ObjectTemplate SwordWave = new("SwordWave", root => root.AddComponent<PlayerProjectileController>());
    public static readonly ObjectTemplate NinjaShuriken = new("NinjaShuriken", root => root.AddComponent<PlayerProjectileController>());
    public static readonly ObjectTemplate ElementalBall = new("ElementalBall", root => root.AddComponent<WizardElementalBallController>());
    public static readonly ObjectTemplate BurningSkull = new("BurningSkull", root => root.AddComponent<PlayerProjectileController>());
    public static readonly ObjectTemplate MonsterProjectile = new("MonsterProjectile", root => root.AddComponent<PlayerProjectileController>());
}

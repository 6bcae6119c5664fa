namespace Shardkeep.Game.Enemies;

/// <summary>The factors on the regular enemies' base numbers; they grow while a level runs.</summary>
public struct CurrentLevelDifficulty
{
    public float healthFactor;
    public float soulFactor;
    public float damageFactor;
    public float coinFactor;
    public float walkSpeedFactor;

    public CurrentLevelDifficulty(float healthFactor, float soulFactor, float damageFactor, float coinFactor, float walkSpeedFactor)
    {
        this.healthFactor = healthFactor;
        this.soulFactor = soulFactor;
        this.damageFactor = damageFactor;
        this.coinFactor = coinFactor;
        this.walkSpeedFactor = walkSpeedFactor;
    }
}

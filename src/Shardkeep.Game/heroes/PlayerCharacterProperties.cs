namespace Shardkeep.Game.Heroes;

/// <summary>The hero's running values, derived from its attributes and spent in play.</summary>
public sealed class PlayerCharacterProperties
{
    public const float HEALTH_BASE = 100f;
    public const float SOUL_BASE = 100f;
    public const float DAMAGE_BASE = 100f;
    public const float SPEED_BASE = 10f;

    public float Health { get; set; }
    public float HealthMax { get; set; }
    public float Soul { get; set; }
    public float SoulMax { get; set; }

    /// <summary>Melee damage, read by the hero's weapon damage script.</summary>
    public float Damage { get; set; }
}

using Shardkeep.Game.Core;

namespace Shardkeep.Game.Levels;

/// <summary>What one hero has done in this run of the application.</summary>
public sealed class PlayerStats
{
    public PlayerStats(PlayableCharacter playableCharacter) => PlayableCharacter = playableCharacter;

    public PlayableCharacter PlayableCharacter { get; }

    /// <summary>Made with the hero's first kill.</summary>
    public List<VictimInfo>? VictimList { get; set; }

    /// <summary>Collected weapons by type and element; nothing counts them, so it stays null.</summary>
    public List<Items.WeaponInfo>? WeaponList { get; set; }
    public float CollectedSouls { get; set; }
    public int KilledByMagicCount { get; set; }
    public int SpecialPowerUsageCount { get; set; }
    public int EnemyKillCount { get; set; }
    public int DeathCount { get; set; }
    public int ResurrectedCount { get; set; }
    public int PeacePotCount { get; set; }
    public int SavedLightStoneCount { get; set; }
}

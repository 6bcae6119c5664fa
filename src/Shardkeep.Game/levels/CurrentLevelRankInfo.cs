namespace Shardkeep.Game.Levels;

/// <summary>
/// What the current level has paid so far: its victims by kind, in the order they were first
/// killed, and its souls. Emptied when spawning starts; read by the score panel.
/// </summary>
public sealed class CurrentLevelRankInfo
{
    public List<LevelVictimsInfo> VictimList { get; } = [];
    public int CurrentLevelTotalSoul { get; set; }
}

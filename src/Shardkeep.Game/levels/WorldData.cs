namespace Shardkeep.Game.Levels;

/// <summary>One world as written in the world data file.</summary>
public sealed record WorldData(
    string name,
    Core.PlayableCharacter unlockableCharacter,
    string[] soundTracks,
    WorldTileNames tiles,
    ReaperInfo reaperInfo,
    LevelInfo[] levelList);

namespace Shardkeep.Game.Levels;

/// <summary>The world data file: the worlds in play order.</summary>
public sealed record WorldsFile(WorldData[] worlds);

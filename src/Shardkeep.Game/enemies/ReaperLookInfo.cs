namespace Shardkeep.Game.Enemies;

/// <summary>How one world's Reaper looks; its numbers live with the world.</summary>
public sealed record ReaperLookInfo(string art, string name, float[] size);

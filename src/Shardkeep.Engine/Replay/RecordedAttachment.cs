namespace Shardkeep.Engine.Replay;

/// <summary>A named file carried inside a recording (what the run started from, e.g. its settings).</summary>
public sealed record RecordedAttachment(string Name, byte[] Content);

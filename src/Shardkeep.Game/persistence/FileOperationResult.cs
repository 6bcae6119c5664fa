namespace Shardkeep.Game.Persistence;

/// <summary>The result of every load and restore of a save file.</summary>
public enum FileOperationResult
{
    /// <summary>The file to read, or the backup to restore, does not exist.</summary>
    NoData = 0,

    /// <summary>The operation completed.</summary>
    Succeed = 1,

    /// <summary>An error was raised while reading, copying or deleting.</summary>
    Failed = 2,
}

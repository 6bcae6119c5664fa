namespace Shardkeep.Engine.RaylibBackend;

/// <summary>There is no screen to open the game window on (or the window could not be opened there).</summary>
public sealed class NoDisplayException(string reason) : Exception(reason)
{
    /// <summary>What was missing.</summary>
    public string Reason { get; } = reason;
}

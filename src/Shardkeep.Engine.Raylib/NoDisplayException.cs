namespace Shardkeep.Engine.RaylibBackend;

/// <summary>There is no screen to open the game window on (or the window could not be opened there).</summary>
public sealed class NoDisplayException : Exception
{
    public const string Advice = "Run with --headless to play without a window, or start a desktop session.";

    public NoDisplayException(string reason)
        : base($"{reason} {Advice}")
    {
        Reason = reason;
    }

    /// <summary>What was missing, without the advice.</summary>
    public string Reason { get; }
}

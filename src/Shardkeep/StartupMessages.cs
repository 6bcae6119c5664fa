namespace Shardkeep;

/// <summary>What the executable tells a player when the game cannot start as asked.</summary>
public static class StartupMessages
{
    /// <summary>
    /// No screen for the window: the game is played on a desktop, or on a virtual one; the headless
    /// mode has no picture and no controls, so it is named only as the tool it is.
    /// </summary>
    public static string NoDisplay(string reason, string? processPath)
    {
        var command = processPath is null || Path.GetFileNameWithoutExtension(processPath) == "dotnet"
            ? "dotnet run --project src/Shardkeep"
            : processPath;
        return $"""
            {reason}
            Shardkeep needs a desktop to open its window. On a machine without one, start it on a virtual display:
              xvfb-run -a -s "-screen 0 1280x720x24" {command}
            (--headless runs the game without a window for tests and checks; it cannot be played.)
            """;
    }
}

namespace Shardkeep.Game.Levels;

/// <summary>
/// A new game started from the command line (--world, --template), skipping the menus until the
/// world map and the hero chooser exist. Consumed by the first main-menu load.
/// </summary>
public static class DevelopmentStart
{
    /// <summary>The 0-based world to start in.</summary>
    public static int? WorldIndex { get; set; }

    /// <summary>The template to force for the first level.</summary>
    public static string? TemplateName { get; set; }

    /// <summary>Start on the world's last level instead of its first (--last-level).</summary>
    public static bool LastLevel { get; set; }

    /// <summary>The hero new games use (--hero); kept for the whole run, not consumed.</summary>
    public static Core.PlayableCharacter? Hero { get; set; }

    public static bool IsPending => WorldIndex is not null || TemplateName is not null;

    public static void Clear()
    {
        WorldIndex = null;
        TemplateName = null;
        LastLevel = false;
    }
}

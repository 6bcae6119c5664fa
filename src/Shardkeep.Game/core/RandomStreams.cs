using Shardkeep.Engine.Hosting;

namespace Shardkeep.Game.Core;

/// <summary>
/// The named random streams of the game (see the host's random source). The fight itself (enemy
/// moves, traps) draws from the main source; these draw apart so they cannot disturb it.
/// </summary>
public static class RandomStreams
{
    /// <summary>The seed of each new game's level generator.</summary>
    public const string LEVELS = "levels";

    /// <summary>Where and what the spawner brings.</summary>
    public const string SPAWNER = "spawner";

    /// <summary>What falls from enemies, breakables and boxes.</summary>
    public const string DROPS = "drops";

    public const string EFFECTS = "effects";
    public const string BACKGROUNDS = "backgrounds";
    public const string WEATHER = "weather";
    public const string SOUNDS = "sounds";

    /// <summary>Makes every stream with the host, so no frame in play makes one.</summary>
    public static void CreateAll(GameRandom random)
    {
        foreach (var name in (string[])[LEVELS, SPAWNER, DROPS, EFFECTS, BACKGROUNDS, WEATHER, SOUNDS])
            random.Stream(name);
    }
}

namespace Shardkeep.Game.Levels;

/// <summary>One level of a world. The weather flags are read by the scene effects.</summary>
public sealed class LevelInfo
{
    /// <summary>Rain comes and goes during the level.</summary>
    public bool willRain;

    /// <summary>Rain is already falling when the level starts.</summary>
    public bool willRainOnStart;
}

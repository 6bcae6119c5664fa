namespace Shardkeep.Game.Levels;

/// <summary>One level of a world. The weather flags are read by the scene effects.</summary>
public sealed class LevelInfo
{
    public string name = "";

    public LevelCrystalCount crystalCount;

    /// <summary>Seconds between enemy spawns before the difficulty scales it.</summary>
    public float spawningFrequency;

    /// <summary>Rain comes and goes during the level.</summary>
    public bool willRain;

    /// <summary>Rain is already falling when the level starts.</summary>
    public bool willRainOnStart;
}

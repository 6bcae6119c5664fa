namespace Shardkeep.Game.Autoplay;

/// <summary>How one level of a run ended.</summary>
public enum LevelOutcome
{
    /// <summary>Every crystal was filled.</summary>
    Won,

    /// <summary>A crystal was corrupted.</summary>
    LostCrystal,

    /// <summary>The hero died.</summary>
    LostHero,

    /// <summary>The level closed (or the run stopped) before either.</summary>
    Left,
}

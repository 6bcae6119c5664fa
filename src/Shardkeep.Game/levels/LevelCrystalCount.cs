namespace Shardkeep.Game.Levels;

/// <summary>How many crystals a level holds; it picks the template list.</summary>
public enum LevelCrystalCount
{
    One = 0,
    Two = 1,
    Three = 2,
}

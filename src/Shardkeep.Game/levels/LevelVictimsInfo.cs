using Shardkeep.Engine.Drawing;

namespace Shardkeep.Game.Levels;

/// <summary>One kind of enemy killed in the current level, for the score panel.</summary>
public sealed class LevelVictimsInfo
{
    public string victimName = "";
    public int numberOfDeaths;
    public Sprite? sprite;
}

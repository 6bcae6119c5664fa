using Shardkeep.Game.Core;

namespace Shardkeep.Game.Levels;

/// <summary>One kind of enemy a hero has killed, with a count a timed task can watch.</summary>
public sealed class VictimInfo
{
    public string victimName = "";
    public RefValue<int> numberOfDeaths = new(0);
}

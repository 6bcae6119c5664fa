using Shardkeep.Engine.Core;

namespace Shardkeep.Game.Levels;

/// <summary>One breakable kind of a world; level construction places one per breakable point.</summary>
public sealed class BreakableInfo
{
    public ObjectTemplate? objectTemplate;

    /// <summary>Level construction may mirror it.</summary>
    public bool canBeFlippedHorizontally;
}

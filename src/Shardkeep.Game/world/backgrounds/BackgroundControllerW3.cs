using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>How many decorations a Thunder Spire background gets.</summary>
public sealed class BackgroundControllerW3 : CustomBehaviour
{
    public int minFireBugCount = 4;
    public int minDemonEyesCount = 5;
    public int maxDemonEyesCount = 10;
}

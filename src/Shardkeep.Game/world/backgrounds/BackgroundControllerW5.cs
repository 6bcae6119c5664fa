using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>How many decorations a Hellgate background gets.</summary>
public sealed class BackgroundControllerW5 : CustomBehaviour
{
    public int minDemonEyesCount = 5;
    public int maxDemonEyesCount = 10;
}

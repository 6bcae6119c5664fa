using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>How many decorations an Ashen Keep background gets.</summary>
public sealed class BackgroundControllerW1 : CustomBehaviour
{
    public int minTorchCount = 2;
    public int minLanternCount = 2;
    public int minTorchFireCount = 1;
    public int minDemonEyesCount = 5;
    public int maxDemonEyesCount = 10;
}

using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>How many decorations a Drowned Crypt background gets.</summary>
public sealed class BackgroundControllerW2 : CustomBehaviour
{
    public int minTorchCount = 2;
    public int minTorchW2Count = 2;
    public int minDemonEyesCount = 5;
    public int maxDemonEyesCount = 10;
    public int minLiquidFlowCount = 1;
    public int maxLiquidFlowCount = 1;
}

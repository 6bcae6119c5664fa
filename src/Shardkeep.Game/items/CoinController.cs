using Shardkeep.Game.Core;

namespace Shardkeep.Game.Items;

/// <summary>One physical coin.</summary>
public sealed class CoinController : ConsumableController, IPooledObject
{
    public PooledObjectInfo? PooledObjectInfo { get; set; }
    public int coinValue = 1;

    public int PickUp() => coinValue;
}

using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;

namespace Shardkeep.Tests.Game.Items;

/// <summary>Stands in for the hero's pick-up: a trigger that picks up the coins it touches and banks them.</summary>
public sealed class CoinCollector : CustomBehaviour
{
    public readonly List<(CoinController Coin, int Value, long Frame)> pickups = [];

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(GameManager.COIN_TAG) || other.GetComponentInParent<CoinController>() is not { } coin)
            return;
        var value = coin.PickUp();
        CurrencyManager.Instance?.AddCoin(value);
        pickups.Add((coin, value, Host!.Time.FrameCount));
    }
}

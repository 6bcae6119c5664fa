using System.Numerics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Items;

/// <summary>Drops an amount of coins at a place, from the game manager's three coin pools.</summary>
public static class CoinDropper
{
    /// <summary>Splits an amount into as many 10s as fit, then 5s, then 1s (27 = 2 × 10 + 5 + 2 × 1).</summary>
    public static void Split(int amount, out int large, out int medium, out int small)
    {
        if (amount <= 0)
        {
            large = medium = small = 0;
            return;
        }
        large = amount / CoinController.COIN_LARGE_VALUE;
        var rest = amount % CoinController.COIN_LARGE_VALUE;
        medium = rest / CoinController.COIN_MEDIUM_VALUE;
        small = rest % CoinController.COIN_MEDIUM_VALUE / CoinController.COIN_SMALL_VALUE;
    }

    /// <summary>Pulls the coins for <paramref name="amount"/> and sets them at <paramref name="position"/>; returns how many.</summary>
    public static int Drop(int amount, Vector2 position)
    {
        if (GameManager.Instance is not { } manager)
            return 0;
        Split(amount, out var large, out var medium, out var small);
        return Place(manager.CoinPoolLarge, large, position)
            + Place(manager.CoinPoolMedium, medium, position)
            + Place(manager.CoinPoolSmall, small, position);
    }

    private static int Place(ObjectPooler? pool, int count, Vector2 position)
    {
        if (pool is null)
            return 0;
        for (var i = 0; i < count; i++)
            pool.Pull().SceneObject.Transform.Position = position;
        return count;
    }
}

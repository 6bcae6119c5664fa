using Shardkeep.Game.Core;

namespace Shardkeep.Game.Items;

/// <summary>The coin balance (uncapped, shown capped) and the coins gained in the current level.</summary>
public sealed class CurrencyManager : CustomBehaviour
{
    public const int MAX_DISPLAYED_COINS_AMOUNT = 99999;

    private int coins;

    public static CurrencyManager? Instance { get; private set; }

    public int CoinsCollectedInLevel { get; set; }

    /// <summary>The balance as shown and as used for spending decisions.</summary>
    public int Coins => Math.Min(coins, MAX_DISPLAYED_COINS_AMOUNT);

    protected override void Awake()
    {
        if (Instance is not null && !Instance.SceneObject.IsDestroyed)
            return;
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Coins gained (picked up or sold for): they count in the level too. The balance is not capped.</summary>
    public void AddCoin(int amount)
    {
        // Saturates instead of wrapping round: a balance never turns negative by growing.
        CoinsCollectedInLevel = (int)Math.Clamp((long)CoinsCollectedInLevel + amount, int.MinValue, int.MaxValue);
        coins = (int)Math.Clamp((long)coins + amount, int.MinValue, int.MaxValue);
    }

    /// <summary>Coins that were not earned in a level (a sale in the market): the balance only.</summary>
    public void CreditCoin(int amount) => coins = (int)Math.Clamp((long)coins + amount, int.MinValue, int.MaxValue);

    /// <summary>Spends from the uncapped balance, never below 0.</summary>
    public void SpendCoin(int amount)
    {
        var left = coins - amount;
        coins = left <= 0 ? 0 : left;
    }

    public void SetCoinFromSaveData(int amount) => coins = amount;

    public int GetCoinsForSaveData() => coins;

    public void ResetInLevelCollectedCoins() => CoinsCollectedInLevel = 0;

    internal static void ResetStatics() => Instance = null;
}

/*
 * Checks the coin balance of CurrencyManager, which keeps the full amount for saving and shows at
 * most 99,999 of it, on instances built directly without a scene.
 */
using Shardkeep.Game.Items;

namespace Shardkeep.Tests.Game.Items;

public sealed class CurrencyTests
{
    /// <summary>
    /// In the second case 1000 is taken from the full 250,000, not from the 99,999 shown, so the
    /// display does not change. Spending 41 of 40 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(100_050, 100, 99_950, 99_950)]
    [InlineData(250_000, 1000, 99_999, 249_000)]
    [InlineData(40, 41, 0, 0)]
    [InlineData(40, 40, 0, 0)]
    [InlineData(40, 15, 25, 25)]
    public void The_balance_reads_capped_but_spending_takes_from_the_whole_of_it_and_never_below_zero(int saved, int spent, int shown, int kept)
    {
        var currency = new CurrencyManager();
        currency.SetCoinFromSaveData(saved);
        Assert.Equal(Math.Min(saved, CurrencyManager.MAX_DISPLAYED_COINS_AMOUNT), currency.Coins);
        currency.SpendCoin(spent);
        Assert.Equal((shown, kept), (currency.Coins, currency.GetCoinsForSaveData()));
    }

    [Fact]
    public void Coins_gained_count_in_the_level_until_it_is_reset_and_the_balance_never_wraps_round()
    {
        var currency = new CurrencyManager();
        currency.SetCoinFromSaveData(99_990);
        currency.AddCoin(7);
        // Selling an item pays through the same door.
        currency.AddCoin(30);
        // 99,990 plus 7 plus 30 is 100,027 in full, while the level counter holds only the 37
        // gained.
        Assert.Equal((99_999, 100_027, 37), (currency.Coins, currency.GetCoinsForSaveData(), currency.CoinsCollectedInLevel));
        currency.ResetInLevelCollectedCoins();
        Assert.Equal((0, 100_027), (currency.CoinsCollectedInLevel, currency.GetCoinsForSaveData()));

        // Five below the largest int, so adding 10 would overflow to a negative balance if it were
        // not held at the maximum.
        currency.SetCoinFromSaveData(int.MaxValue - 5);
        currency.AddCoin(10);
        Assert.Equal(int.MaxValue, currency.GetCoinsForSaveData());
        Assert.Equal(CurrencyManager.MAX_DISPLAYED_COINS_AMOUNT, currency.Coins);
    }
}

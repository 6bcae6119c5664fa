using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Ui.Market;

/// <summary>
/// The "market" developer screen: the market over the main menu with a few coins, a stack of swords
/// and a full stack of potions, so entries that can be bought and entries that cannot both show.
/// </summary>
public static class MarketPreview
{
    public const string SCREEN_NAME = "market";
    public const int PREVIEW_COINS = 18;

    public static void Open()
    {
        if (ScreenGaugesController.Instance is not { } screens)
            return;
        if (InventoryManager.Instance is { } inventory)
        {
            Put(inventory, inventory.weaponList.Find(w => w.weaponType == WeaponItemType.Sword && w.weaponElement == Element.None), 12);
            var potion = inventory.itemList.Find(i => i.itemType == GenericItemType.HealthPotion);
            Put(inventory, potion, potion?.MaxQuantity ?? 0);
        }
        CurrencyManager.Instance?.CreditCoin(PREVIEW_COINS);
        screens.GaugesStatus = GaugesStatus.Market;
    }

    private static void Put(InventoryManager inventory, InventoryItem? entry, int quantity)
    {
        if (entry?.Copy() is not { } item)
            return;
        item.quantity = quantity;
        inventory.AddItem(item);
    }
}

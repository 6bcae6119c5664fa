/*
 * Binds one inventory stack to its labels and icon, and hands button presses to the
 * MarketController popups. MarketController.FillInventoryItems creates the entry, sets
 * InventoryItem and destroys the entry at the next rebuild, so the count is never refreshed in
 * place.
 */
using System.Globalization;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;

namespace Shardkeep.Game.Ui.Market;

/// <summary>An inventory entry: a stack's name, big icon and fill ("12/25"), with sell and buy buttons.</summary>
public sealed class InventorySlotItemController : CustomBehaviour
{
    public const string COUNT_FORMAT = "{0}/{1}";

    public UiLabel? titleText;
    public UiImage? itemIcon;
    public UiLabel? itemCountText;
    public MarketButton? sellButton;
    /// <summary>
    /// MarketController.CheckItemsAvailability disables this when coins fall short of the unit
    /// price or the item's slot is full.
    /// </summary>
    public MarketButton? buyButton;

    private InventoryItem? inventoryItem;

    /// <summary>A copy of the slot's stack, priced at the catalogue's unit price.</summary>
    public InventoryItem? InventoryItem
    {
        get => inventoryItem;
        set
        {
            inventoryItem = value;
            // Null leaves the old texts and icon showing, but both tap handlers then do nothing.
            if (value is null)
                return;
            titleText?.Text = value.name;
            MarketEntryLook.ShowBigIcon(itemIcon, value);
            itemCountText?.Text = string.Format(CultureInfo.InvariantCulture, COUNT_FORMAT, value.quantity, value.MaxQuantity);
        }
    }

    protected override void Awake()
    {
        buyButton?.Pressed += OnBuyButtonTapped;
        sellButton?.Pressed += OnSellButtonTapped;
    }

    public void OnBuyButtonTapped()
    {
        if (inventoryItem is not null)
            MarketController.Instance?.ShowBuyPopup(inventoryItem);
    }

    public void OnSellButtonTapped()
    {
        // The popup's sell callback credits half the total price.
        if (inventoryItem is not null)
            MarketController.Instance?.ShowSellPopup(inventoryItem);
    }
}

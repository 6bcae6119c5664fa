using System.Globalization;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;

namespace Shardkeep.Game.Ui.Market;

/// <summary>An entry for sale: a catalogue item's name, big icon and price, and its buy button.</summary>
public sealed class GenericSlotItemController : CustomBehaviour
{
    public UiLabel? titleText;
    public UiImage? itemIcon;
    public UiLabel? priceText;
    public MarketButton? buyButton;
    public Color affordableColor = Color.White;
    public Color unaffordableColor = Color.White;

    private InventoryItem? inventoryItem;

    /// <summary>The catalogue entry itself: its quantity holds the amount chosen in the popup.</summary>
    public InventoryItem? InventoryItem
    {
        get => inventoryItem;
        set
        {
            inventoryItem = value;
            if (value is null)
                return;
            titleText?.Text = value.name;
            MarketEntryLook.ShowBigIcon(itemIcon, value);
            priceText?.Text = value.price.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Awake() => buyButton?.Pressed += OnBuyButtonTapped;

    /// <summary>Buy on or off; a price the coins do not reach shows in the warning colour.</summary>
    public void ShowAvailability(bool canBuy, bool canAfford)
    {
        buyButton?.SetUsable(canBuy);
        priceText?.Color = canAfford ? affordableColor : unaffordableColor;
    }

    public void OnBuyButtonTapped()
    {
        if (inventoryItem is not null)
            MarketController.Instance?.ShowBuyPopup(inventoryItem);
    }
}

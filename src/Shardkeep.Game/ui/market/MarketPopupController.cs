/*
 * Runs a buy or sell dialogue around one item. Both show methods go through Open, which stores the
 * item and the callbacks, shows the container and sets the slider's range and value. From then on
 * the slider leads: its value is written to the item's quantity, and the quantity and coin texts
 * follow. A trade hands the item to the stored callback, since no coins or items are moved here;
 * the range is then worked out again and the popup closes once nothing more can be traded. Closing
 * switches the input maps back on and clears the item and callbacks.
 */
using System.Globalization;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;

namespace Shardkeep.Game.Ui.Market;

/// <summary>
/// The quantity popup of a purchase or a sale: the item, a slider with minus and plus, the coins
/// the deal costs or yields, and the trade and close buttons. While it shows, every input map of
/// the player is off; the popup itself stays usable.
/// </summary>
public sealed class MarketPopupController : CustomBehaviour
{
    public const string MSG_BUY_TITLE = "How many items to buy?";
    public const string MSG_SELL_TITLE = "How many items to sell?";

    /// <summary>The popup's own object, shown while a trade is chosen (this controller's object when unset).</summary>
    public SceneObject? container;
    public UiLabel? messageText;
    public UiImage? itemIcon;
    public UiLabel? itemNameText;
    public UiLabel? itemQuantityText;
    public UiSlider? slider;
    public UiLabel? coinText;
    public MarketButton? buyButton;
    public MarketButton? sellButton;
    public UiButton? plusButton;
    public UiButton? minusButton;
    public UiButton? closeButton;

    /// <summary>
    /// The caller's own object, not a copy: its quantity is overwritten as the slider moves, so it
    /// must not be the stack that sits in the inventory slot.
    /// </summary>
    public InventoryItem? inventoryItem;
    /// <summary>
    /// Called once per trade and kept until the popup closes, so several trades can follow each
    /// other. The amount to trade is the item's quantity during the call; afterwards it goes back
    /// to 1.
    /// </summary>
    public Action<InventoryItem>? buttonTouchedAction;
    public Action? popupClosedAction;
    public bool isSellPopup;

    private Action<float>? onSliderValueChanged;

    private SceneObject Container => container ?? SceneObject;

    public bool IsShowing => Container.ActiveSelf && inventoryItem is not null;

    protected override void Awake()
    {
        onSliderValueChanged = _ => OnSliderValueChanged();
        slider?.ValueChanged += onSliderValueChanged;
        plusButton?.Pressed += OnPlusButtonTouched;
        minusButton?.Pressed += OnMinusButtonTouched;
        closeButton?.Pressed += OnCloseButtonTouched;
        buyButton?.Pressed += OnBuyButtonTouched;
        sellButton?.Pressed += OnSellButtonTouched;
        if (buyButton is not null)
            buyButton.MoveHandler = StepWithLeftAndRight;
        if (sellButton is not null)
            sellButton.MoveHandler = StepWithLeftAndRight;
        if (Container.GetComponent<UiGroup>() is { } group)
            group.Cancelled += OnCloseButtonTouched;
    }

    public void ShowBuyPopup(InventoryItem item, Action<InventoryItem> buyButtonTouchedAction, Action? closedAction) =>
        Open(item, buyButtonTouchedAction, closedAction, sell: false);

    public void ShowSellPopup(InventoryItem item, Action<InventoryItem> sellButtonTouchedAction, Action? closedAction) =>
        Open(item, sellButtonTouchedAction, closedAction, sell: true);

    public void OnSliderValueChanged()
    {
        if (inventoryItem is null || slider is null)
            return;
        // The quantity is written before the total is worked out, because the price is asked for
        // this same item. The cast drops any fraction.
        inventoryItem.quantity = (int)slider.Value;
        itemQuantityText?.Text = ((int)slider.Value).ToString(CultureInfo.InvariantCulture);
        coinText?.Text = CalculateTotalPrice().ToString(CultureInfo.InvariantCulture);
    }

    public void OnPlusButtonTouched() => slider?.Value += 1;

    public void OnMinusButtonTouched() => slider?.Value -= 1;

    public void OnBuyButtonTouched() => Trade();

    public void OnSellButtonTouched() => Trade();

    public void OnCloseButtonTouched()
    {
        // A second close stops here, so the maps are not enabled again and the closed callback
        // runs only once.
        if (!Container.ActiveSelf)
            return;
        Container.SetActive(false);
        GameManager.Instance?.PlayerInput.EnableAllMaps();
        inventoryItem = null;
        buttonTouchedAction = null;
        // The callback is taken out and the fields cleared before it runs, so it may open the
        // popup again without its new item and callbacks being wiped.
        var closed = popupClosedAction;
        popupClosedAction = null;
        closed?.Invoke();
    }

    /// <summary>The catalogue price of the amount chosen; a sale yields half, rounded down.</summary>
    public int CalculateTotalPrice()
    {
        if (inventoryItem is null || InventoryManager.Instance is not { } inventory)
            return 0;
        var total = inventory.GetTotalPriceForItem(inventoryItem);
        // Integer division: a total of 7 yields 3 coins, and a total of 1 yields none.
        return isSellPopup ? total / 2 : total;
    }

    /// <summary>
    /// The most the player can trade now: for a sale what the slot holds; for a purchase what the
    /// coins pay for and the slot has room for. Leaves the item's quantity at 1 and returns the maximum.
    /// </summary>
    public int SetMaxItemQuantity()
    {
        if (inventoryItem is null)
            return 0;
        inventoryItem.quantity = 1;
        var slot = InventoryManager.Instance?.FindAvailableSlotForItemType(inventoryItem);
        int maximum;
        if (isSellPopup)
        {
            maximum = slot?.InventoryItem?.quantity ?? 0;
        }
        else if (slot is null)
        {
            maximum = 0;
        }
        else
        {
            var coins = Items.CurrencyManager.Instance?.Coins ?? 0;
            // With 18 coins and a price of 5, 3 are affordable; if the slot holds 8 of at most 10,
            // room is 2 and the maximum is 2. The price check also prevents a division by zero.
            var affordable = inventoryItem.price > 0 ? coins / inventoryItem.price : 0;
            var room = inventoryItem.MaxQuantity - (slot.InventoryItem?.quantity ?? 0);
            maximum = Math.Max(0, Math.Min(room, affordable));
        }
        // The slider's upper end stays at 1 even when nothing can be traded, so callers must judge
        // by the returned value, which can be 0.
        slider?.MaxValue = Math.Max(maximum, 1);
        return maximum;
    }

    public void ShowPopup()
    {
        OnSliderValueChanged();
        if (inventoryItem is null)
            return;
        MarketEntryLook.ShowBigIcon(itemIcon, inventoryItem);
        itemNameText?.Text = inventoryItem.name;
        SetMaxItemQuantity();
        SetSliderToOne();
    }

    private void Open(InventoryItem item, Action<InventoryItem> touchedAction, Action? closedAction, bool sell)
    {
        inventoryItem = item;
        buttonTouchedAction = touchedAction;
        popupClosedAction = closedAction;
        isSellPopup = sell;
        // Read before the container is activated; afterwards it would always be true and the input
        // maps would stay on.
        var wasShowing = Container.ActiveSelf;
        Container.SetActive(true);
        buyButton?.SceneObject.SetActive(!sell);
        sellButton?.SceneObject.SetActive(sell);
        messageText?.Text = sell ? MSG_SELL_TITLE : MSG_BUY_TITLE;
        if (Container.GetComponent<UiGroup>() is { } group)
            group.FirstSelected = sell ? sellButton : buyButton;
        if (!wasShowing)
            GameManager.Instance?.PlayerInput.DisableAllMaps();
        ShowPopup();
    }

    private void Trade()
    {
        if (inventoryItem is not { } item || buttonTouchedAction is not { } trade)
            return;
        trade(item);
        // The callback may have changed coins and stock, so the limit is computed afresh. If it
        // closed the popup, the item is null, the result is 0 and the close call below does
        // nothing.
        if (SetMaxItemQuantity() <= 0)
        {
            OnCloseButtonTouched();
            return;
        }
        SetSliderToOne();
    }

    /// <summary>Back to one piece; the texts follow even when the slider already stood at one.</summary>
    private void SetSliderToOne()
    {
        if (slider is not null)
            slider.SetValueWithoutNotify(1);
        OnSliderValueChanged();
    }

    private void Step(int amount)
    {
        if (slider is null)
            return;
        var before = slider.Value;
        slider.Value += amount;
        // Comparing with the earlier value keeps the sound silent when the step did not move the
        // slider.
        if (slider.Value != before)
            MarketController.PlayNavigate();
    }

    /// <summary>
    /// Left and right are reported as handled even when the slider cannot move, so the focus stays
    /// on the trade button; other directions are left to the normal navigation.
    /// </summary>
    private bool StepWithLeftAndRight(MarketButton button, UiDirection direction)
    {
        switch (direction)
        {
            case UiDirection.Left:
                Step(-1);
                return true;
            case UiDirection.Right:
                Step(1);
                return true;
            default:
                return false;
        }
    }
}

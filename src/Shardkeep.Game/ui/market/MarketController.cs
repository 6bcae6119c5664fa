using System.Globalization;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Ui.Market;

/// <summary>
/// The market: weapons and usable items for sale, cheapest first, and the inventory to sell from,
/// each trade confirmed in the quantity popup. The for-sale entries are built the first time the
/// market shows; the inventory entries after every trade and every showing. Leaving saves the game.
/// </summary>
public sealed class MarketController : CustomBehaviour
{
    public SceneObject? weaponsTabContent;
    public SceneObject? genericItemsTabContent;
    public SceneObject? inventoryTabContent;
    public MarketPopupController? popupController;
    public List<GaugeInventorySlotItemController> gaugeSlotItemControllers = [];
    public UiLabel? coinText;
    public ObjectTemplate? genericSlotItemTemplate;
    public ObjectTemplate? inventorySlotItemTemplate;
    public List<GenericSlotItemController> genericSlotItemList = [];
    public List<InventorySlotItemController> inventorySlotItemList = [];
    public bool isInitialized;

    public TabController? tabController;
    public UiButton? backButton;

    /// <summary>Shown in the inventory tab while it has nothing to sell.</summary>
    public SceneObject? emptyInventoryNote;

    private readonly Action<InventoryItem> buy;
    private readonly Action<InventoryItem> sell;
    private readonly Action onPopupClosed;
    private readonly Action<int> onTabSelected;
    private readonly Action<UiSelectable> onNavigated;
    private bool isShown;
    private int pendingFocusRow = -1;
    private int lastPopupRow;
    private int lastTabIndex = -1;
    private UiSelectable? focusSeenLastFrame;

    public MarketController()
    {
        buy = Buy;
        sell = Sell;
        onPopupClosed = OnPopupClosed;
        onTabSelected = OnTabSelected;
        onNavigated = _ => PlayNavigate();
    }

    public static MarketController? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is null || Instance.SceneObject.IsDestroyed)
            Instance = this;
        backButton?.Pressed += OnBackButtonTapped;
        tabController?.TabSelected += onTabSelected;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void OnEnable()
    {
        if (Instance != this)
            return;
        isShown = true;
        Host!.Ui.Navigated += onNavigated;
        if (!isInitialized)
        {
            InitMarketItems();
            tabController?.Select(0);
        }
        else
        {
            UpdateInventroySlots();
            FillInventoryItems();
            CheckItemsAvailability();
        }
        ShowCoins();
        pendingFocusRow = 0;
    }

    /// <summary>Hidden by a change of screen (not by the game shutting down): the trades are saved.</summary>
    protected override void OnDisable()
    {
        if (Instance != this || !isShown)
            return;
        isShown = false;
        Host?.Ui.Navigated -= onNavigated;
        popupController?.OnCloseButtonTouched();
        if (!SceneObject.ActiveSelf)
            SaveManager.Save();
    }

    protected override void Update()
    {
        if (popupController is { IsShowing: true } || GameManager.Instance?.PlayerInput is not { AnyMapEnabled: true } player)
            return;
        var host = Host!;
        // The focus wanted after a popup or a tab change waits for the UI to have settled its own.
        if (pendingFocusRow >= 0 && host.Ui.ActiveModal is null)
        {
            ActiveList()?.FocusEntry(pendingFocusRow);
            pendingFocusRow = -1;
        }
        ScrollWhenNothingInTheListCanBeUsed(host);
        var input = host.Input;
        // The tab keys are fixed, so no rebinding of confirm or back can make them fight here.
        var shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        if (player.GetButtonDown(ControllerActions.UI_PREVIOUS_TAB) || (input.WasKeyPressed(Key.Tab) && shift))
            tabController?.SelectPrevious();
        else if (player.GetButtonDown(ControllerActions.UI_NEXT_TAB))
            tabController?.SelectNext();
    }

    /// <summary>
    /// With the focus outside the list (no entry there can be bought), up and down still page
    /// through the entries, so every price can be read with the keys alone.
    /// </summary>
    private void ScrollWhenNothingInTheListCanBeUsed(Engine.Hosting.GameHost host)
    {
        var focused = host.Ui.Focused;
        var stayed = focused == focusSeenLastFrame;
        focusSeenLastFrame = focused;
        // A press that moved the focus (out of the list onto the back button, say) was used for that.
        if (!stayed || ActiveList() is not { } list || list.FocusedRow() >= 0 || GameManager.Instance?.PlayerInput is not { } player)
            return;
        if (player.GetButtonDown(ControllerActions.UI_DOWN))
            list.ScrollTo(list.FirstVisibleRow + list.visibleRows);
        else if (player.GetButtonDown(ControllerActions.UI_UP))
            list.ScrollTo(list.FirstVisibleRow - list.visibleRows);
    }

    public void ShowBuyPopup(InventoryItem inventoryItem)
    {
        pendingFocusRow = -1;
        lastPopupRow = ActiveList()?.FocusedRow() ?? 0;
        popupController?.ShowBuyPopup(inventoryItem, buy, onPopupClosed);
    }

    public void ShowSellPopup(InventoryItem inventoryItem)
    {
        pendingFocusRow = -1;
        lastPopupRow = ActiveList()?.FocusedRow() ?? 0;
        popupController?.ShowSellPopup(inventoryItem, sell, onPopupClosed);
    }

    public void Buy(InventoryItem inventoryItem)
    {
        if (InventoryManager.Instance is not { } inventory || CurrencyManager.Instance is not { } currency)
            return;
        SoundFxManager.Instance?.PlayUiMarketCoinSpend();
        currency.SpendCoin(inventory.GetTotalPriceForItem(inventoryItem));
        ShowCoins();
        if (inventory.AddItem(inventoryItem) is { } slot)
            RebindSlotView(slot);
        FillInventoryItems();
        CheckItemsAvailability();
    }

    public void Sell(InventoryItem inventoryItem)
    {
        if (InventoryManager.Instance is not { } inventory || CurrencyManager.Instance is not { } currency)
            return;
        SoundFxManager.Instance?.PlayPlayerCoinPickup();
        // Selling is not earning in a level: the level's count (and the advert that doubles it) leaves it out.
        currency.CreditCoin(inventory.GetTotalPriceForItem(inventoryItem) / 2);
        ShowCoins();
        if (inventory.RemoveItem(inventoryItem) is { } slot)
            RebindSlotView(slot);
        FillInventoryItems();
        CheckItemsAvailability();
    }

    public void InitMarketItems()
    {
        ShowCoins();
        var inventory = InventoryManager.Instance;
        genericSlotItemList = new List<GenericSlotItemController>((inventory?.weaponList.Count ?? 0) + (inventory?.itemList.Count ?? 0));
        inventorySlotItemList = new List<InventorySlotItemController>(InventoryManager.NUMBER_OF_SLOTS);
        FillInventoryGaugeSlots();
        FillWeaponItems();
        FillGenericItems();
        FillInventoryItems();
        CheckItemsAvailability();
        isInitialized = true;
    }

    /// <summary>Binds the three slot views to the three inventory slots, in order.</summary>
    public void FillInventoryGaugeSlots()
    {
        if (InventoryManager.Instance is not { } inventory)
            return;
        for (var i = 0; i < gaugeSlotItemControllers.Count && i < inventory.InventorySlots.Count; i++)
            gaugeSlotItemControllers[i].InventorySlot = inventory.InventorySlots[i];
    }

    public void FillWeaponItems()
    {
        if (InventoryManager.Instance is { } inventory && weaponsTabContent is not null)
            FillForSale(weaponsTabContent, inventory.weaponList);
    }

    public void FillGenericItems()
    {
        if (InventoryManager.Instance is { } inventory && genericItemsTabContent is not null)
            FillForSale(genericItemsTabContent, inventory.itemList);
    }

    /// <summary>One entry for sale under the container, showing the catalogue entry itself.</summary>
    public GenericSlotItemController? InstantiateSlotItem(SceneObject itemContainer, InventoryItem item)
    {
        if (genericSlotItemTemplate is null)
            return null;
        var entryObject = Host!.Graph.Instantiate(genericSlotItemTemplate, parent: itemContainer.Transform);
        var entry = entryObject.GetComponentInChildren<GenericSlotItemController>(includeInactive: true);
        if (entry is null)
            return null;
        entry.InventoryItem = item;
        genericSlotItemList.Add(entry);
        return entry;
    }

    /// <summary>Rebuilds the inventory tab: one entry per filled slot, priced from the catalogue.</summary>
    public void FillInventoryItems()
    {
        inventorySlotItemList.Clear();
        if (inventoryTabContent is null)
            return;
        var children = inventoryTabContent.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            // Out of the list at once; the object itself goes at the end of the frame.
            child.SetActive(false);
            child.Transform.SetParent(null);
            Destroy(child);
        }
        if (InventoryManager.Instance is { } inventory && inventorySlotItemTemplate is not null)
        {
            foreach (var slot in inventory.InventorySlots)
            {
                if (slot.InventoryItem is not { } held)
                    continue;
                var copy = held.Copy();
                copy.price = inventory.GetUnitPriceForItem(copy);
                var entryObject = Host!.Graph.Instantiate(inventorySlotItemTemplate, parent: inventoryTabContent.Transform);
                if (entryObject.GetComponentInChildren<InventorySlotItemController>(includeInactive: true) is not { } entry)
                    continue;
                entry.InventoryItem = copy;
                inventorySlotItemList.Add(entry);
            }
        }
        inventoryTabContent.GetComponent<MarketEntryList>()?.Rebuild(keepPosition: true);
        emptyInventoryNote?.SetActive(inventorySlotItemList.Count == 0);
    }

    /// <summary>Buy is offered where the coins reach the price and the item's slot has room.</summary>
    public void CheckItemsAvailability()
    {
        var coins = CurrencyManager.Instance?.Coins ?? 0;
        foreach (var entry in genericSlotItemList)
        {
            if (entry.InventoryItem is { } item)
                entry.ShowAvailability(CanBuy(item), coins >= item.price);
        }
        foreach (var entry in inventorySlotItemList)
        {
            if (entry.InventoryItem is { } item)
                entry.buyButton?.SetUsable(CanBuy(item));
        }
    }

    /// <summary>Shown again: the slot views show the quantities as they are now.</summary>
    public void UpdateInventroySlots()
    {
        foreach (var view in gaugeSlotItemControllers)
            view.OnInventorySlotUpdated();
    }

    public void OnBackButtonTapped() => ScreenGaugesController.Instance?.Back();

    public static bool CanBuy(InventoryItem item)
    {
        var coins = CurrencyManager.Instance?.Coins ?? 0;
        var slot = InventoryManager.Instance?.FindAvailableSlotForItemType(item);
        return coins >= item.price && slot is not null && slot.InventoryItem is not { IsFull: true };
    }

    private void FillForSale<T>(SceneObject container, List<T> catalogue) where T : InventoryItem
    {
        // Cheapest first; entries of one price keep the catalogue's order (the sort is stable).
        foreach (var item in catalogue.OrderBy(entry => entry.price))
            InstantiateSlotItem(container, item);
        container.GetComponent<MarketEntryList>()?.Rebuild(keepPosition: false);
    }

    private void RebindSlotView(InventorySlot slot)
    {
        if (slot.InventoryIndex >= 0 && slot.InventoryIndex < gaugeSlotItemControllers.Count)
            gaugeSlotItemControllers[slot.InventoryIndex].InventorySlot = slot;
    }

    private void ShowCoins() => coinText?.Text = (CurrencyManager.Instance?.Coins ?? 0).ToString(CultureInfo.InvariantCulture);

    private MarketEntryList? ActiveList()
    {
        if (tabController is null || tabController.SelectedIndex < 0)
            return null;
        return tabController.tabInfoList[tabController.SelectedIndex].content?.GetComponentInChildren<MarketEntryList>(includeInactive: true);
    }

    /// <summary>The row that had the focus keeps it (or its nearest usable neighbour) once the popup is gone.</summary>
    private void OnPopupClosed() => pendingFocusRow = Math.Max(0, lastPopupRow);

    private void OnTabSelected(int index)
    {
        // The tab chosen when the market first shows makes no sound.
        if (lastTabIndex >= 0 && index != lastTabIndex)
            PlayNavigate();
        lastTabIndex = index;
        pendingFocusRow = 0;
        // The popup may only be opened from the tab on show.
        lastPopupRow = 0;
    }

    public static void PlayNavigate() => SoundFxManager.Instance?.PlayUiNavigate();

    internal static void ResetStatics() => Instance = null;
}

/*
 * Runs the market screen inside a complete game started at the main menu and checks trades,
 * prices, button states, focus, tabs, saving and allocations. A test usually sets coins and stacks
 * on the scene, opens the market, acts, and then compares the inventory slots, the coins and the
 * displayed texts. Some tests call the market and popup controllers directly, and these show their
 * effect at once. Others schedule key, pad or mouse input for coming frames and must step the game
 * before anything happens. The managers are static instances that belong to the running game, so
 * state lives there and not in this class.
 */
using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Market;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Market;

/// <summary>
/// The tests reach the game through static Instance properties. Membership of one collection keeps
/// xUnit from running them in parallel with other tests of that collection, which would otherwise
/// replace each other's instances.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class MarketTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory starts
    /// with a freshly started game.
    /// </summary>
    private readonly MarketScene scene = new();

    /// <summary>
    /// Runs after each case. The score panel test has already disposed the scene by then, so
    /// disposing twice must stay harmless.
    /// </summary>
    public void Dispose() => scene.Dispose();

    private MarketPopupController Popup => scene.Popup;

    /// <summary>
    /// Tells whether the player's controls are live. The tests expect false while the popup is open
    /// and true once it has closed.
    /// </summary>
    private bool MapsEnabled => GameManager.Instance!.PlayerInput.AnyMapEnabled;

    /// <summary>
    /// The smaller of two limits wins. The Sledgehammer row has an empty slot, so its maximum of 0
    /// comes from the 7 coins alone.
    /// </summary>
    [Theory]
    // 30 coins pay for 4 at 7 a piece (integer division); the empty slot would take 25.
    [InlineData("Fire Axe", 30, 0, 4)]
    // 23 of 25 swords leave room for 2, however rich the player.
    [InlineData("Sword", 500, 23, 2)]
    // Potions stack to 5.
    [InlineData("Health Potion", 500, 3, 2)]
    [InlineData("Sledgehammer", 7, 0, 0)]
    public void The_buy_maximum_is_what_the_coins_pay_for_and_the_slot_has_room_for(string name, int coins, int held, int expected)
    {
        scene.SetCoins(coins);
        // With nothing held the slot must stay empty, so no stack of quantity 0 is added.
        if (held > 0)
            scene.Give(name, held);
        scene.Open();
        var entry = scene.Entry(name);
        scene.Market.ShowBuyPopup(entry);
        Assert.Equal(MarketPopupController.MSG_BUY_TITLE, Popup.messageText!.Text);
        Assert.Equal(expected, Popup.SetMaxItemQuantity());
        if (expected == 0)
            return;
        // Plus stops at the maximum; the total is the catalogue price of what was chosen.
        for (var i = 0; i <= expected; i++)
            Popup.OnPlusButtonTouched();
        // The popup counts in the entry object it was given, so the choice is read from the
        // catalogue entry itself. The loop presses plus once more than the maximum: for the Fire
        // Axe 5 presses still leave 4, and the total reads 28.
        Assert.Equal(expected, entry.quantity);
        Assert.Equal((expected * entry.price).ToString(), Popup.coinText!.Text);
    }

    /// <summary>
    /// A Sword costs 2 and stacks to 25. The popup opens at 1 and one plus makes it 2, so 23
    /// becomes 25 and 100 coins become 96. The coins left would pay for many more, which means the
    /// buy buttons can only be off because the stack is full.
    /// </summary>
    [Fact]
    public void Buying_the_last_room_of_a_stack_closes_the_popup_and_buying_stays_off()
    {
        scene.SetCoins(100);
        scene.Give("Sword", 23);
        scene.Open();
        scene.Market.ShowBuyPopup(scene.ForSale("Sword").InventoryItem!);
        Assert.False(MapsEnabled);
        Popup.OnPlusButtonTouched();
        Popup.OnBuyButtonTouched();

        Assert.Equal(25, scene.Slots[0].InventoryItem!.quantity);
        Assert.Equal(96, scene.Currency.Coins);
        Assert.Equal("96", scene.Market.coinText!.Text);
        // The popup closes by itself because nothing more can be bought. When coins and room
        // remain after a purchase it stays open, as the keyboard test shows.
        Assert.False(Popup.IsShowing);
        Assert.True(MapsEnabled);
        // The same stack is shown in several places: the gauge of slot 0, its entry in the
        // inventory tab and the entry for sale. A purchase has to refresh them together, without
        // waiting for a frame.
        Assert.Equal("25", scene.Market.gaugeSlotItemControllers[0].quantityText!.Text);
        Assert.Equal("25/25", scene.InInventory("Sword")!.itemCountText!.Text);
        Assert.False(scene.ForSale("Sword").buyButton!.Interactable);
        Assert.False(scene.InInventory("Sword")!.buyButton!.Interactable);
    }

    /// <summary>
    /// The halving applies to the total and not to each piece: three Fire Swords at 5 give 15 / 2 =
    /// 7, where rounding each piece would give only 6. A single Sword at 2 gives 1, and two orbs at
    /// 40 give 40.
    /// </summary>
    [Theory]
    // 3 at 5 a piece: 15 / 2 rounded down.
    [InlineData("Fire Sword", 5, 3, 7)]
    [InlineData("Sword", 4, 1, 1)]
    [InlineData("Invulnerability Orb", 3, 2, 40)]
    public void A_sale_yields_half_the_catalogue_price_rounded_down_and_is_not_earned_in_the_level(string name, int held, int sold, int yield)
    {
        scene.Give(name, held);
        scene.SetCoins(10);
        // Zeroed after the coins are set, so that the last check sees only what the sale itself
        // adds to the counter.
        scene.Currency.ResetInLevelCollectedCoins();
        scene.Open();
        scene.Market.ShowSellPopup(scene.InInventory(name)!.InventoryItem!);
        Assert.Equal(MarketPopupController.MSG_SELL_TITLE, Popup.messageText!.Text);
        // Selling is limited by the held stack alone; coins and free room play no part.
        Assert.Equal(held, Popup.SetMaxItemQuantity());
        // Moving the slider picks the amount and updates the total immediately, so no frame is
        // stepped before the text is read.
        Popup.slider!.Value = sold;
        Assert.Equal(yield.ToString(), Popup.coinText!.Text);
        Popup.OnSellButtonTouched();

        Assert.Equal(10 + yield, scene.Currency.Coins);
        // Each row leaves at least one piece, so the slot keeps its item and the list keeps its
        // entry. Selling the whole stack takes another path and has its own test.
        Assert.Equal(held - sold, scene.Slots[0].InventoryItem!.quantity);
        Assert.Equal($"{held - sold}/{scene.Entry(name).MaxQuantity}", scene.InInventory(name)!.itemCountText!.Text);
        // Coins from selling do not count as coins gathered in the level (which an advert may double).
        Assert.Equal(0, scene.Currency.CoinsCollectedInLevel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_purchase_rings_the_coins_spent_and_a_sale_the_coins_gained(bool sale)
    {
        scene.SetCoins(50);
        scene.Give("Sword", 5);
        scene.Open();
        var sounds = SoundFxManager.Instance!;
        var source = sounds.audioSource!;
        // Each set carries just one of the two clips. Both are taken from the real set here,
        // before Played replaces it.
        var purchaseSound = new AudioClips { uiMarketCoinSpend = sounds.audioClips.uiMarketCoinSpend };
        var saleSound = new AudioClips { playerCoinPickup = sounds.audioClips.playerCoinPickup };
        var item = sale ? scene.InInventory("Sword")!.InventoryItem! : scene.ForSale("Sword").InventoryItem!;
        // Buy and Sell are called without the popup, so the amount to trade must be put on the
        // item first. The trade runs twice, and 50 coins and 5 Swords are enough for both.
        item.quantity = 1;

        // Installs the given clips, makes one trade and returns how many one-shot sounds it
        // started. A trade that asks for a clip missing from the set is expected to start none.
        long Played(AudioClips only)
        {
            sounds.audioClips = only;
            var before = source.OneShotsStarted;
            if (sale)
                scene.Market.Sell(item);
            else
                scene.Market.Buy(item);
            return source.OneShotsStarted - before;
        }

        // The first call shows that the right clip rings exactly once, the second that the other
        // clip is not played along with it.
        Assert.Equal(1, Played(sale ? saleSound : purchaseSound));
        Assert.Equal(0, Played(sale ? purchaseSound : saleSound));
    }

    [Fact]
    public void Selling_a_whole_stack_empties_the_slot_removes_its_entry_and_closes_the_popup()
    {
        scene.Give("Ice Axe", 4);
        scene.Give("Sword", 2);
        scene.Open();
        scene.Market.ShowSellPopup(scene.InInventory("Ice Axe")!.InventoryItem!);
        Popup.slider!.Value = 4;
        Popup.OnSellButtonTouched();

        // The emptied slot stays empty: the Sword stack keeps its own slot and does not move up
        // into slot 0.
        Assert.Null(scene.Slots[0].InventoryItem);
        Assert.Null(scene.InInventory("Ice Axe"));
        Assert.NotNull(scene.InInventory("Sword"));
        Assert.Single(scene.Market.inventorySlotItemList);
        Assert.False(Popup.IsShowing);
        Assert.True(MapsEnabled);
        Assert.Equal("", scene.Market.gaugeSlotItemControllers[0].quantityText!.Text);
        // The controller list is already down to one entry right after the sale, but the tab's
        // child objects are counted only after another frame.
        scene.Step();
        Assert.Single(scene.Market.inventoryTabContent!.Transform.Children);
    }

    /// <summary>
    /// Sword, Axe and Health Potion occupy the slots, so Spear finds none. A Health Potion costs
    /// 15, and its two rows sit on either side of that price while the stack of 2 still has room up
    /// to 5.
    /// </summary>
    [Theory]
    // A fourth kind has no slot, whatever the coins.
    [InlineData("Spear", 1000, false)]
    [InlineData("Sword", 30, true)]
    [InlineData("Health Potion", 15, true)]
    [InlineData("Health Potion", 14, false)]
    public void Buying_needs_the_price_and_room_in_the_kinds_slot(string name, int coins, bool buyable)
    {
        scene.Give("Sword", 5);
        scene.Give("Axe", 5);
        scene.Give("Health Potion", 2);
        scene.SetCoins(coins);
        scene.Open();
        Assert.Equal(buyable, scene.ForSale(name).buyButton!.Interactable);
        // Spear is not held and has no inventory entry, so this part is skipped for it. For held
        // kinds both buy buttons must agree, and selling stays possible even when the coins do not
        // reach.
        if (scene.InInventory(name) is { } held)
        {
            Assert.Equal(buyable, held.buyButton!.Interactable);
            Assert.True(held.sellButton!.Interactable);
        }
    }

    [Fact]
    public void Entries_for_sale_go_up_in_price_and_equal_prices_keep_the_catalogue_order()
    {
        // Reversed, so the ties come out the other way round from the items file.
        scene.Inventory.weaponList.Reverse();
        // A copy of the reversed order, so that the comparison holds even if opening the market
        // were to rearrange the list itself.
        var catalogue = scene.Inventory.weaponList.ToList();
        scene.Open();
        var shown = scene.Market.weaponsTabContent!.Transform.Children
            .Select(c => c.SceneObject.GetComponent<GenericSlotItemController>()!.InventoryItem!).ToList();
        Assert.Equal(catalogue.Count, shown.Count);
        // Comparing neighbours is enough, since the order carries over from pair to pair. At equal
        // prices the position in the copied catalogue decides.
        for (var i = 1; i < shown.Count; i++)
        {
            Assert.True(shown[i - 1].price <= shown[i].price, $"{shown[i - 1].name} before {shown[i].name}");
            if (shown[i - 1].price == shown[i].price)
                Assert.True(catalogue.IndexOf((WeaponInventoryItem)shown[i - 1]) < catalogue.IndexOf((WeaponInventoryItem)shown[i]));
        }
        // The catalogue has ties to keep in order.
        Assert.Contains(Enumerable.Range(1, shown.Count - 1), i => shown[i - 1].price == shown[i].price);
    }

    /// <summary>
    /// Three Swords at 2 cost 6, which leaves 44 of the 50 coins. More could still be bought, so
    /// the popup remains open and has to be closed before Escape can leave the market.
    /// </summary>
    [Fact]
    public void Leaving_the_market_saves_the_trades()
    {
        scene.SetCoins(50);
        scene.Open();
        scene.Market.ShowBuyPopup(scene.ForSale("Sword").InventoryItem!);
        Popup.slider!.Value = 3;
        Popup.OnBuyButtonTouched();
        Popup.OnCloseButtonTouched();
        scene.Step();
        scene.Tap(Key.Escape);
        Assert.Equal(GaugesStatus.MainMenu, scene.Screens.GaugesStatus);

        // The slot and the coins are wiped in memory first, so the values found after loading can
        // only come from the file.
        scene.Slots[0].InventoryItem = null;
        scene.SetCoins(0);
        SaveManager.Load();
        Assert.Equal(44, scene.Currency.Coins);
        Assert.Equal(("Sword", 3), (scene.Slots[0].InventoryItem!.name, scene.Slots[0].InventoryItem!.quantity));
    }

    [Theory]
    [InlineData(GaugesStatus.MainMenu)]
    [InlineData(GaugesStatus.WorldMap)]
    [InlineData(GaugesStatus.HeroChooserMenu)]
    public void Leaving_the_market_returns_to_the_screen_it_was_opened_from(GaugesStatus origin)
    {
        // The origin screen gets a frame of its own before the market opens over it, so that there
        // is a screen to return to.
        scene.Screens.GaugesStatus = origin;
        scene.Step();
        scene.Open();
        scene.Tap(Key.Escape);
        Assert.Equal(origin, scene.Screens.GaugesStatus);
        // The same press neither goes on backwards nor asks to quit.
        scene.Step(5);
        Assert.Equal(origin, scene.Screens.GaugesStatus);
        Assert.False(PromptDialogController.Instance!.IsShowing);
    }

    [Fact]
    public void The_score_panel_comes_back_from_its_market_without_counting_again()
    {
        // The panel scene brings its own game, and both would use the same static instances, so
        // the first game has to go before the second starts.
        scene.Dispose();
        using var panelScene = new Score.ScorePanelScene();
        panelScene.Open([3], souls: 12, coins: 9);
        panelScene.RunSequence();
        var panel = panelScene.Panel;
        // Taken once the sequence has run to its end. If the count is unchanged 30 frames after
        // the return, the panel has not started counting again.
        var sounds = panel.CountSoundsPlayed;
        panelScene.Click(panel.marketButton!);
        Assert.Equal(GaugesStatus.Market, panelScene.Screens.GaugesStatus);
        panelScene.Tap(Key.Escape);
        Assert.Equal(GaugesStatus.ScorePanel, panelScene.Screens.GaugesStatus);
        panelScene.Step(30);
        Assert.Equal(sounds, panel.CountSoundsPlayed);
        Assert.True(panel.IsSequenceFinished);
        Assert.True(panel.continueButton!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Goes through the whole path with key taps: from the menu into the market, a purchase, the
    /// inventory tab, a sale and back to the menu. Each tap takes two frames, the second with the
    /// key up, so repeated taps count as separate presses.
    /// </summary>
    [Fact]
    public void A_purchase_and_a_sale_with_the_keyboard_alone()
    {
        scene.SetCoins(10);
        scene.Tap(Key.Down);
        scene.Tap(Key.Enter);
        Assert.Equal(GaugesStatus.Market, scene.Screens.GaugesStatus);
        Assert.Same(scene.ForSale("Sword").buyButton, scene.Focused);

        scene.Tap(Key.Enter);
        Assert.True(Popup.IsShowing);
        Assert.False(MapsEnabled);
        // The popup opens at 1 and each Right adds one, so two taps give 3, which cost 6 at 2
        // apiece and leave 4 of the 10 coins.
        scene.Tap(Key.Right);
        scene.Tap(Key.Right);
        Assert.Equal(("3", "6"), (Popup.itemQuantityText!.Text, Popup.coinText!.Text));
        scene.Tap(Key.Enter);
        Assert.Equal(3, scene.Slots[0].InventoryItem!.quantity);
        Assert.Equal(4, scene.Currency.Coins);
        // Still open: two more can be paid for.
        Assert.True(Popup.IsShowing);

        // Escape closes the popup first, and the market stays.
        scene.Tap(Key.Escape);
        Assert.False(Popup.IsShowing);
        Assert.True(MapsEnabled);
        Assert.Equal(GaugesStatus.Market, scene.Screens.GaugesStatus);

        // Two steps forward from tab 0 reach tab 2, where the held stacks are listed.
        scene.Tap(Key.E);
        scene.Tap(Key.E);
        Assert.Equal(2, scene.Market.tabController!.SelectedIndex);
        var held = scene.InInventory("Sword")!;
        Assert.Same(held.buyButton, scene.Focused);
        scene.Tap(Key.Right);
        Assert.Same(held.sellButton, scene.Focused);
        scene.Tap(Key.Enter);
        Assert.Equal(MarketPopupController.MSG_SELL_TITLE, Popup.messageText!.Text);
        // Sells the single piece the popup opens with. Half of 2 is 1, so the coins go from 4 to 5
        // and the stack from 3 to 2.
        scene.Tap(Key.Enter);
        Assert.Equal(5, scene.Currency.Coins);
        Assert.Equal(2, scene.Slots[0].InventoryItem!.quantity);

        // The variable held is not used after this point, because the sale has rebuilt the list;
        // the entry has to be looked up again.
        scene.Tap(Key.Escape);
        scene.Step();
        // The rebuilt entry of the stack has the focus again.
        Assert.Same(scene.InInventory("Sword")!.buyButton, scene.Focused);
        scene.Tap(Key.Escape);
        Assert.Equal(GaugesStatus.MainMenu, scene.Screens.GaugesStatus);
    }

    /// <summary>
    /// Enough coins are set for the focus to stop at each row, so one Down fewer than there are
    /// rows reaches the last. With 12 rows and 5 visible, for example, the window would then start
    /// at row 7. Four Ups would reach its top, and the fifth would move focus and window to row 6.
    /// </summary>
    [Fact]
    public void The_focus_scrolls_the_list_to_its_last_entry_and_back()
    {
        scene.SetCoins(1000);
        scene.Open();
        scene.Step();
        var list = scene.Market.weaponsTabContent!.GetComponent<MarketEntryList>()!;
        var rows = list.Rows;
        for (var i = 1; i < rows.Count; i++)
            scene.Tap(Key.Down);
        Assert.Same(rows[^1].GetComponent<GenericSlotItemController>()!.buyButton, scene.Focused);
        Assert.Equal(rows.Count - list.visibleRows, list.FirstVisibleRow);
        Assert.Equal(list.visibleRows, rows.Count(r => r.ActiveSelf));
        Assert.True(rows[^1].ActiveSelf);

        // Up inside the window leaves it; up past its top moves it.
        for (var i = 0; i < list.visibleRows; i++)
            scene.Tap(Key.Up);
        Assert.Same(rows[^(list.visibleRows + 1)].GetComponent<GenericSlotItemController>()!.buyButton, scene.Focused);
        Assert.Equal(rows.Count - list.visibleRows - 1, list.FirstVisibleRow);
    }

    /// <summary>
    /// No coins are given, so no buy button can take the focus and it rests on the back button. Up
    /// and Down then move the window by 5 rows. The third Down stops at the last start that still
    /// fills the window, and Up counts back 5 from there, not from a multiple of 5.
    /// </summary>
    [Fact]
    public void With_nothing_affordable_up_and_down_page_through_the_list()
    {
        scene.Open();
        scene.Step();
        var list = scene.Market.weaponsTabContent!.GetComponent<MarketEntryList>()!;
        Assert.Same(scene.Market.backButton, scene.Focused);
        var seen = new List<int> { list.FirstVisibleRow };
        for (var i = 0; i < 3; i++)
        {
            scene.Tap(Key.Down);
            seen.Add(list.FirstVisibleRow);
        }
        scene.Tap(Key.Up);
        seen.Add(list.FirstVisibleRow);
        var last = list.Rows.Count - list.visibleRows;
        Assert.Equal([0, 5, 10, last, last - 5], seen);
        Assert.Same(scene.Market.backButton, scene.Focused);
    }

    /// <summary>
    /// There are three tabs and the first is open at the start. One step forward gives 1, and one
    /// step back wraps round to 2.
    /// </summary>
    [Theory]
    [InlineData("E", 1)]
    [InlineData("Tab", 1)]
    [InlineData("Right", 1)]
    [InlineData("RightShoulder", 1)]
    [InlineData("Q", 2)]
    [InlineData("Left", 2)]
    [InlineData("LeftShoulder", 2)]
    public void Keys_and_pad_buttons_switch_the_tabs(string control, int expectedTab)
    {
        scene.SetCoins(100);
        scene.Open();
        scene.Step();
        // The name is tried as a pad button first and read as a key only if that fails, so a name
        // present in both enums would be pressed on the pad.
        if (Enum.TryParse<GamepadButton>(control, out var button))
        {
            // Down for one frame and up in the next, the same rhythm as a key tap.
            scene.Game.Input.HoldButton(button, scene.Game.Frame + 1, scene.Game.Frame + 1);
            scene.Step(2);
        }
        else
        {
            scene.Tap(Enum.Parse<Key>(control));
        }
        var tabs = scene.Market.tabController!;
        Assert.Equal(expectedTab, tabs.SelectedIndex);
        for (var i = 0; i < tabs.tabInfoList.Count; i++)
        {
            // The open tab's header cannot be pressed again and has its own height; the other
            // headers stay pressable and their content is hidden.
            var tab = tabs.tabInfoList[i];
            Assert.Equal(i == expectedTab, tab.content!.ActiveSelf);
            Assert.Equal(i != expectedTab, tab.header!.Interactable);
            Assert.Equal(i == expectedTab ? tabs.selectedTabHeight : tabs.normalTabHeight, tab.HeaderRectTransform!.Size.Y);
        }
    }

    /// <summary>The tab keys are the market's own: Tab turns the tabs (Shift+Tab back) though play has given it to another control, and the skip's new key does nothing here.</summary>
    [Fact]
    public void Tab_turns_the_tabs_whatever_the_controls_give_it_to()
    {
        var controls = GameControls.Current!;
        // Both rebinds must report Bound, and Apply follows them. Otherwise the Tab presses below
        // would not compete with a player control and the test would prove nothing.
        Assert.Equal(RebindOutcome.Bound, controls.Rebind(controls.Find(ControllerActions.SKIP_TUTORIAL)!, InputBinding.OfKey(Key.G)).Outcome);
        Assert.Equal(RebindOutcome.Bound, controls.Rebind(controls.Find(ControllerActions.JUMP)!, InputBinding.OfKey(Key.Tab)).Outcome);
        controls.Apply();
        scene.SetCoins(100);
        scene.Open();
        scene.Step();
        var tabs = scene.Market.tabController!;

        scene.Tap(Key.G);
        Assert.Equal(0, tabs.SelectedIndex);
        scene.Tap(Key.Tab);
        Assert.Equal(1, tabs.SelectedIndex);
        // Shift is held for three frames from the next one on. The tap presses Tab in the first of
        // these, so the two overlap.
        scene.Game.Input.HoldKey(Key.LeftShift, scene.Game.Frame + 1, scene.Game.Frame + 3);
        scene.Tap(Key.Tab);
        Assert.Equal(0, tabs.SelectedIndex);
    }

    /// <summary>
    /// The arrow buttons move the list one row at a time. With 20 coins only one Health Potion at
    /// 15 can be paid for, so plus leaves the amount at 1, and the popup closes after the purchase.
    /// </summary>
    [Fact]
    public void A_purchase_with_the_mouse()
    {
        scene.SetCoins(20);
        scene.Open();
        var weapons = scene.Market.weaponsTabContent!.GetComponent<MarketEntryList>()!;
        Click(weapons.scrollDownButton!);
        Click(weapons.scrollDownButton!);
        Assert.Equal(2, weapons.FirstVisibleRow);
        Click(weapons.scrollUpButton!);
        Assert.Equal(1, weapons.FirstVisibleRow);
        Click(scene.Market.tabController!.tabInfoList[1].header!);
        Click(scene.ForSale("Health Potion").buyButton!);
        Assert.True(Popup.IsShowing);
        Click(Popup.plusButton!);
        Assert.Equal("1", Popup.itemQuantityText!.Text);
        Click(Popup.buyButton!);
        Assert.Equal(("Health Potion", 1), (scene.Slots[0].InventoryItem!.name, scene.Slots[0].InventoryItem!.quantity));
        Assert.False(Popup.IsShowing);
        Click(scene.Market.backButton!);
        Assert.Equal(GaugesStatus.MainMenu, scene.Screens.GaugesStatus);
    }

    [Fact]
    public void The_market_and_its_popup_allocate_nothing_while_they_wait()
    {
        scene.SetCoins(100);
        scene.Give("Sword", 4);
        scene.Open();
        // Opening the screen may allocate, so ten frames pass before the count starts. The popup
        // gets the same delay below, and only the 30 idle frames after each must allocate nothing.
        scene.Step(10);
        var before = AllocationCount.Start();
        scene.Step(30);
        Assert.Equal(0L, AllocationCount.Since(before));

        scene.Market.ShowBuyPopup(scene.ForSale("Axe").InventoryItem!);
        scene.Step(10);
        before = AllocationCount.Start();
        scene.Step(30);
        Assert.Equal(0L, AllocationCount.Since(before));
    }

    /// <summary>
    /// Clicks the middle of a control in three frames: pointer there, button down, button up. The
    /// layout is refreshed first because the rectangle would otherwise be out of date after
    /// scrolling or a tab change. The three steps must cover the three scheduled frames.
    /// </summary>
    private void Click(UiSelectable target)
    {
        var game = scene.Game;
        game.Host.Ui.RefreshLayout();
        var rect = target.Rect;
        var point = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        game.Input.MoveMouse(point, game.Frame + 1, game.Frame + 1).HoldMouse(point, game.Frame + 2, game.Frame + 2).MoveMouse(point, game.Frame + 3, game.Frame + 3);
        scene.Step(3);
    }
}

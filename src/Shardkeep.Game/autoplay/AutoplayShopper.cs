using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Items;
using Shardkeep.Game.Ui.Market;
using Shardkeep.Game.Ui.Score;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Autoplay;

/// <summary>
/// The built-in player's market visits. From the score panel between levels it goes to the market
/// when it can pay for something it lacks and buys with the keys, as a person would: invulnerability
/// orbs first (one carries the hero past a Reaper), then health potions, then a stack of the best
/// weapon it can afford ten of. It moves the focus to an entry's buy button, raises the amount to
/// the most it may take, buys, and goes back to continue.
/// </summary>
internal sealed class AutoplayShopper
{
    /// <summary>A weapon is worth its slot when this many can be bought at once.</summary>
    public const int WEAPON_STACK_WANTED = 10;

    /// <summary>Presses spent on reaching one entry before the player gives it up for this visit.</summary>
    public const int PATIENCE_PRESSES = 40;

    /// <summary>Frames between presses in the market: quick, as the keys are only navigation.</summary>
    public const int PRESS_INTERVAL = 3;

    private readonly AutoplayInputSource input;
    private readonly List<InventoryItem> givenUp = new(8);
    private InventoryItem? wanted;
    private bool visited;
    private bool boughtInPopup;
    private int presses;
    private int frames;

    public AutoplayShopper(AutoplayInputSource input) => this.input = input;

    /// <summary>Back in a level: the next score panel may lead to the market again.</summary>
    public void LevelPlayed()
    {
        visited = false;
        givenUp.Clear();
        wanted = null;
    }

    /// <summary>In the market, a key every few frames; false anywhere else.</summary>
    public bool PressInMarket(GameHost host, Key confirmKey, Key backKey)
    {
        if (ScreenGaugesController.Instance is not { GaugesStatus: GaugesStatus.Market } || MarketController.Instance is not { } market)
        {
            frames = 0;
            return false;
        }
        visited = true;
        // Every press is let go for two frames: a key held on would not press again.
        if (++frames % PRESS_INTERVAL == 0)
            Shop(host, market, confirmKey, backKey);
        return true;
    }

    /// <summary>On the finished score panel: the focus to the market while it has something to buy, then to continue; false once it is there.</summary>
    public bool PressOnScorePanel(GameHost host)
    {
        if (ScreenGaugesController.Instance is not { GaugesStatus: GaugesStatus.ScorePanel, ScorePanelController: { IsSequenceFinished: true } panel }
            || panel.marketButton is not { } marketButton || panel.continueButton is not { Interactable: true } continueButton)
            return false;
        var target = !visited && marketButton.Interactable && Choose() is not null ? marketButton : continueButton;
        if (host.Ui.Focused == target)
            return false;
        input.Set(target == marketButton ? Key.Left : Key.Right, true);
        return true;
    }

    private void Shop(GameHost host, MarketController market, Key confirmKey, Key backKey)
    {
        if (market.popupController is { IsShowing: true, slider: { } slider } popup)
        {
            if (boughtInPopup || popup.inventoryItem is null)
            {
                Set(backKey);
                return;
            }
            if (slider.Value < slider.MaxValue)
            {
                Set(Key.Right);
                return;
            }
            boughtInPopup = true;
            Set(confirmKey);
            return;
        }
        boughtInPopup = false;
        if (wanted is null || !MarketController.CanBuy(wanted))
        {
            wanted = Choose();
            presses = 0;
        }
        if (wanted is null || FindEntry(market, wanted) is not { buyButton: { } buy } entry)
        {
            // Nothing left worth buying: back to the score panel.
            Set(backKey);
            return;
        }
        if (++presses > PATIENCE_PRESSES)
        {
            givenUp.Add(wanted);
            wanted = null;
            return;
        }
        var tab = entry.InventoryItem is WeaponInventoryItem ? 0 : 1;
        if (market.tabController is { } tabs && tabs.SelectedIndex != tab)
        {
            Set(tabs.SelectedIndex < tab ? Key.E : Key.Q);
            return;
        }
        if (host.Ui.Focused == buy)
        {
            Set(confirmKey);
            return;
        }
        var focusedRow = RowOf(market, host.Ui.Focused);
        var targetRow = market.genericSlotItemList.IndexOf(entry);
        Set(focusedRow >= 0 && focusedRow > targetRow ? Key.Up : Key.Down);
    }

    /// <summary>What to buy next: orbs, then potions, then the best weapon it can take ten of (one kind of weapon at a time).</summary>
    private InventoryItem? Choose()
    {
        if (InventoryManager.Instance is not { } inventory || CurrencyManager.Instance is not { } currency)
            return null;
        foreach (var type in (ReadOnlySpan<GenericItemType>)[GenericItemType.InvulnerabilityOrb, GenericItemType.HealthPotion])
        {
            for (var i = 0; i < inventory.itemList.Count; i++)
            {
                var item = inventory.itemList[i];
                if (item.itemType == type && !givenUp.Contains(item) && MarketController.CanBuy(item))
                    return item;
            }
        }
        var held = HeldWeapon(inventory);
        WeaponInventoryItem? best = null;
        for (var i = 0; i < inventory.weaponList.Count; i++)
        {
            var weapon = inventory.weaponList[i];
            if (givenUp.Contains(weapon) || !MarketController.CanBuy(weapon))
                continue;
            // A stack held is topped up; another kind would take a slot the items need.
            if (held is not null)
            {
                if (weapon.IsSameKind(held))
                    return weapon;
                continue;
            }
            if (weapon.price * WEAPON_STACK_WANTED <= currency.Coins && (best is null || weapon.price > best.price))
                best = weapon;
        }
        return best;
    }

    private static WeaponInventoryItem? HeldWeapon(InventoryManager inventory)
    {
        for (var i = 0; i < inventory.InventorySlots.Count; i++)
        {
            if (inventory.InventorySlots[i].InventoryItem is WeaponInventoryItem weapon)
                return weapon;
        }
        return null;
    }

    private static GenericSlotItemController? FindEntry(MarketController market, InventoryItem item)
    {
        for (var i = 0; i < market.genericSlotItemList.Count; i++)
        {
            if (market.genericSlotItemList[i].InventoryItem == item)
                return market.genericSlotItemList[i];
        }
        return null;
    }

    private static int RowOf(MarketController market, UiSelectable? focused)
    {
        for (var i = 0; i < market.genericSlotItemList.Count; i++)
        {
            if (market.genericSlotItemList[i].buyButton == focused)
                return i;
        }
        return -1;
    }

    private void Set(Key key) => input.Set(key, true);
}

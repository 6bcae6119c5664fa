using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Ui.Market;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Market;

/// <summary>The whole game at the main menu, with coins and stacks to trade before opening the market.</summary>
public sealed class MarketScene : IDisposable
{
    public MarketScene()
    {
        Game = new GameTestHost("MainMenu");
        Game.Step();
    }

    public GameTestHost Game { get; }
    public ScreenGaugesController Screens => ScreenGaugesController.Instance!;
    public MarketController Market => MarketController.Instance!;
    public MarketPopupController Popup => Market.popupController!;
    public InventoryManager Inventory => InventoryManager.Instance!;
    public CurrencyManager Currency => CurrencyManager.Instance!;
    public IReadOnlyList<InventorySlot> Slots => Inventory.InventorySlots;
    public UiSelectable? Focused => Game.Host.Ui.Focused;

    /// <summary>The catalogue entry of that name, weapon or item.</summary>
    public InventoryItem Entry(string name) =>
        (InventoryItem?)Inventory.weaponList.Find(w => w.name == name) ?? Inventory.itemList.Find(i => i.name == name)
        ?? throw new ArgumentException($"the catalogue sells no '{name}'");

    /// <summary>Puts a stack of the named kind into the inventory, as the game file would.</summary>
    public void Give(string name, int quantity)
    {
        var stack = Entry(name).Copy();
        stack.quantity = quantity;
        Inventory.AddItem(stack);
    }

    public void SetCoins(int coins) => Currency.SetCoinFromSaveData(coins);

    public void Open()
    {
        Screens.GaugesStatus = GaugesStatus.Market;
        Step();
    }

    public GenericSlotItemController ForSale(string name) => Market.genericSlotItemList.Single(e => e.InventoryItem!.name == name);

    public InventorySlotItemController? InInventory(string name) => Market.inventorySlotItemList.SingleOrDefault(e => e.InventoryItem!.name == name);

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>A key tap, then a frame with it up.</summary>
    public void Tap(Key key)
    {
        Game.Input.TapKey(key, Game.Frame + 1);
        Step(2);
    }

    public void Dispose() => Game.Dispose();
}

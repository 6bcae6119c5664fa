using Shardkeep.Game.Core;
using Shardkeep.Game.Items;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// The "hud", "levelup" and "game-over" developer screens: a new game in the first world with a
/// hero carrying a few items and coins, so the HUD (and, a moment later, the level-up panel or
/// the hero's death and the game-over text) can be looked at.
/// </summary>
public static class HudPreview
{
    public const int PREVIEW_COINS = 1250;

    /// <summary>Real seconds after the start when the preview uses a potion or levels up.</summary>
    public const float ACTION_DELAY = 2f;

    public static void Open(bool levelUp, bool heroDies = false)
    {
        if (GameManager.Instance is not { } manager || ScreenGaugesController.Instance is not { } screens)
            return;
        manager.PlayerInfo = new PlayerInfo { PlayableCharacter = PlayableCharacter.Knight };
        FillInventory();
        CurrencyManager.Instance?.AddCoin(PREVIEW_COINS);
        screens.GaugesStatus = GaugesStatus.InGame;
        manager.NewGame();
        TaskRunner.Instance?.StartDelayed(ACTION_DELAY, heroDies ? Die : levelUp ? LevelUp : UsePotion, useRealTime: true);
    }

    /// <summary>A sword stack, potions and fire axes, as the market would sell them.</summary>
    private static void FillInventory()
    {
        if (InventoryManager.Instance is not { } inventory)
            return;
        Put(inventory, inventory.weaponList.Find(w => w.weaponType == WeaponItemType.Sword && w.weaponElement == Element.None), 12);
        Put(inventory, inventory.itemList.Find(i => i.itemType == GenericItemType.HealthPotion), 3);
        Put(inventory, inventory.weaponList.Find(w => w.weaponType == WeaponItemType.Axe && w.weaponElement == Element.Fire), 7);
    }

    private static void Put(InventoryManager inventory, InventoryItem? entry, int quantity)
    {
        if (entry?.Copy() is not { } item)
            return;
        item.quantity = quantity;
        inventory.AddItem(item);
    }

    private static void UsePotion()
    {
        var views = GameManager.Instance?.PlayerInfo?.PlayerController?.GaugeController?.gaugeSlotItemControllers;
        if (views is null)
            return;
        foreach (var view in views)
        {
            if (view.InventorySlot?.InventoryItem is GenericInventoryItem)
            {
                view.OnTouched();
                return;
            }
        }
    }

    private static void Die() => GameManager.Instance?.PlayerInfo?.PlayerController?.HandleDeath(false);

    private static void LevelUp()
    {
        if (GameManager.Instance?.PlayerInfo?.PlayerController is { PlayerExpInfo: { } exp })
            exp.AddExp(exp.RequiredExp - exp.Exp);
    }
}

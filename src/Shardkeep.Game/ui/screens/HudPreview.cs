using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// The "hud" and "levelup" developer screens: a new game in the first world with a hero carrying a
/// few items and coins, so the HUD (and, a moment later, the level-up panel) can be looked at.
/// </summary>
public static class HudPreview
{
    public const int PREVIEW_COINS = 1250;

    /// <summary>Real seconds after the start when the preview uses a potion or levels up.</summary>
    public const float ACTION_DELAY = 2f;

    public static void Open(bool levelUp)
    {
        if (GameManager.Instance is not { } manager || ScreenGaugesController.Instance is not { } screens)
            return;
        manager.playableCharacterTemplateInfo.knightTemplate ??= HudPreviewHero.Template;
        manager.PlayerInfo = new PlayerInfo { PlayableCharacter = PlayableCharacter.Knight };
        FillInventory();
        CurrencyManager.Instance?.AddCoin(PREVIEW_COINS);
        screens.GaugesStatus = GaugesStatus.InGame;
        manager.NewGame();
        TaskRunner.Instance?.StartDelayed(ACTION_DELAY, levelUp ? LevelUp : UsePotion, useRealTime: true);
    }

    private static void FillInventory()
    {
        if (InventoryManager.Instance is not { } inventory)
            return;
        Put(inventory, new WeaponInventoryItem { weaponType = WeaponItemType.Sword, quantity = 12 }, "item_weapon_sword");
        Put(inventory, new GenericInventoryItem { itemType = GenericItemType.HealthPotion, quantity = 3, maxQuantity = 5, coolDown = 5f }, "item_health_pot");
        Put(inventory, new WeaponInventoryItem { weaponType = WeaponItemType.Axe, weaponElement = Element.Fire, quantity = 7 }, "item_weapon_axe");
    }

    /// <summary>The catalogue's pictures when it has the item, else a pick-up sprite.</summary>
    private static void Put(InventoryManager inventory, InventoryItem item, string fallbackSprite)
    {
        item.icons = CatalogueIcons(inventory, item) ?? new InventoryItemIcons { smallIcon = Sprite(fallbackSprite) };
        inventory.AddItem(item);
    }

    private static InventoryItemIcons? CatalogueIcons(InventoryManager inventory, InventoryItem item)
    {
        foreach (var weapon in inventory.weaponList)
        {
            if (item is WeaponInventoryItem wanted && weapon.IsSameKind(wanted))
                return weapon.icons;
        }
        foreach (var generic in inventory.itemList)
        {
            if (item is GenericInventoryItem wanted && generic.itemType == wanted.itemType)
                return generic.icons;
        }
        return null;
    }

    private static Sprite? Sprite(string name) =>
        ShardkeepGame.Assets?.Atlas.TryGet(name, out var sprite) == true ? sprite : null;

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

    private static void LevelUp()
    {
        if (GameManager.Instance?.PlayerInfo?.PlayerController is { PlayerExpInfo: { } exp })
            exp.AddExp(exp.RequiredExp - exp.Exp);
    }
}

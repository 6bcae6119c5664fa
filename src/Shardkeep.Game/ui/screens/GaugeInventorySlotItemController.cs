using System.Globalization;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Tasks;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Items;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// The view of one inventory slot: icon, quantity, selection frame and cooldown cover. On the HUD
/// (with <see cref="playerGaugesContoller"/>) a tap selects a weapon or uses an item; the market
/// shows the same view without either.
/// </summary>
public sealed class GaugeInventorySlotItemController : CustomBehaviour
{
    /// <summary>Real seconds between the two beeps of a refused tap.</summary>
    public const float TOUCH_ERROR_REPEAT_DELAY = 0.1f;

    public UiImage? iconImage;
    public UiLabel? quantityText;

    /// <summary>Covers the icon while a used item cools down; its fill runs from 1 to 0.</summary>
    public UiImage? disablerImage;
    public UiImage? selectionFrameImage;

    /// <summary>Set on HUD views only.</summary>
    public PlayerGaugesController? playerGaugesContoller;
    public Action<GaugeInventorySlotItemController>? WeaponItemSelected;
    public Action<GaugeInventorySlotItemController>? GenericItemSelected;
    public InventorySlot? actualInventorySlot;
    public InventorySlot? tutorialInventorySlot;
    public UiButton? touchButton;
    public Color quantityTextActiveColor = Color.White;
    public Color quantityTextPassiveColor = new(1f, 1f, 1f, 0.63f);
    public TaskHandle? disableSlotTask;

    private readonly Action onInventorySlotUpdated;
    private readonly Action onQuantityChanged;
    private readonly Action<float> setDisablerFill;
    private readonly Action onCoolDownEnded;
    private readonly Action<string> onSceneLoaded;
    private InventorySlot? inventorySlot;
    private InventoryItem? listenedItem;
    private bool useTutorialInventorySlot;
    private bool isInitialized;

    public GaugeInventorySlotItemController()
    {
        onInventorySlotUpdated = OnInventorySlotUpdated;
        onQuantityChanged = OnQuantityChanged;
        setDisablerFill = SetDisablerFill;
        onCoolDownEnded = OnCoolDownEnded;
        onSceneLoaded = OnSceneLoaded;
    }

    public bool IsHudView => playerGaugesContoller is not null;

    public bool IsInitialized => isInitialized;

    /// <summary>The slot shown; several views may show one slot.</summary>
    public InventorySlot? InventorySlot
    {
        get => inventorySlot;
        set
        {
            if (inventorySlot is not null)
                inventorySlot.UpdatedAction -= onInventorySlotUpdated;
            inventorySlot = value;
            OnInventorySlotUpdated();
            if (value is not null)
                value.UpdatedAction += onInventorySlotUpdated;
        }
    }

    /// <summary>True shows full stacks of the tutorial's items in place of the real slot, which stays untouched.</summary>
    public bool UseTutorialInventorySlot
    {
        get => useTutorialInventorySlot;
        set
        {
            useTutorialInventorySlot = value;
            if (value)
            {
                PrepareTutorialSlot();
                InventorySlot = tutorialInventorySlot;
            }
            else
            {
                InventorySlot = actualInventorySlot;
            }
            // Either way the hero lets go of what it held: a real weapon must not be thrown during the
            // tutorial, nor a tutorial one after it.
            Hero?.OnWeaponSlotItemSelected(new WeaponInventoryItem());
            StopDisableSlotTask();
            ShowSelectionFrame(false);
            ReactivateSlot();
            SelectFirstWeaponSlot();
        }
    }

    /// <summary>The hero in play; a dead one (its root goes two seconds later) no longer counts.</summary>
    private static PlayerController? Hero =>
        GameManager.Instance?.PlayerInfo?.PlayerController is { IsDead: false, SceneObject.IsDestroyed: false } hero ? hero : null;

    protected override void OnDestroy()
    {
        if (inventorySlot is not null)
            inventorySlot.UpdatedAction -= onInventorySlotUpdated;
        if (listenedItem is not null)
            listenedItem.QuantityChangedAction -= onQuantityChanged;
        if (isInitialized && Host is { } host)
            host.Scenes.SceneLoaded -= onSceneLoaded;
    }

    /// <summary>Shows the slot's item, and on the HUD listens to its quantity.</summary>
    public void OnInventorySlotUpdated()
    {
        var item = inventorySlot?.InventoryItem;
        if (listenedItem is not null && listenedItem != item)
        {
            listenedItem.QuantityChangedAction -= onQuantityChanged;
            listenedItem = null;
        }
        if (item is null)
        {
            if (iconImage is not null)
                iconImage.Visible = false;
            SetQuantityText("");
            return;
        }
        if (iconImage is not null)
        {
            iconImage.Sprite = item.icons.smallIcon;
            if (iconImage.Sprite is not null)
                iconImage.SetNativeSize();
            iconImage.Visible = iconImage.Sprite is not null;
        }
        SetQuantityText(item.quantity.ToString(CultureInfo.InvariantCulture));
        if (IsHudView && listenedItem != item)
        {
            item.QuantityChangedAction += onQuantityChanged;
            listenedItem = item;
        }
        // A weapon that arrives while the hero holds none is taken in hand at once.
        if (isInitialized && item is WeaponInventoryItem && Hero is { currentThrowableWeapon.quantity: <= 0 })
            SelectFirstWeaponSlot();
    }

    /// <summary>Once, on the HUD, after the first binding: the resting look and the first weapon in hand.</summary>
    public void Initialize()
    {
        if (isInitialized || !IsHudView)
            return;
        isInitialized = true;
        actualInventorySlot = inventorySlot;
        ShowDisabler(false);
        ShowSelectionFrame(false);
        if (quantityText is not null)
            quantityText.Color = quantityTextActiveColor;
        touchButton ??= GetComponent<UiButton>();
        if (touchButton is not null)
            touchButton.Pressed += OnTouched;
        UpdateQuantityText();
        CheckAndFixEmptySlot();
        SelectFirstWeaponSlot();
        if (Host is { } host)
            host.Scenes.SceneLoaded += onSceneLoaded;
    }

    public void UpdateQuantityText()
    {
        if (inventorySlot?.InventoryItem is { } item)
            SetQuantityText(item.quantity.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>An empty slot is usable and unselected; an item slot never shows the weapon frame.</summary>
    public void CheckAndFixEmptySlot()
    {
        var item = inventorySlot?.InventoryItem;
        if (item is null)
        {
            ReactivateSlot();
            ShowSelectionFrame(false);
        }
        else if (item is GenericInventoryItem && IsSelectionFrameShown)
        {
            ShowSelectionFrame(false);
        }
    }

    public void ReactivateSlot()
    {
        ShowDisabler(false);
        if (touchButton is not null)
            touchButton.Interactable = true;
        if (quantityText is not null)
            quantityText.Color = quantityTextActiveColor;
    }

    /// <summary>Unless the hero's weapon still has throws, taps the first HUD slot holding a weapon.</summary>
    public void SelectFirstWeaponSlot()
    {
        if (Hero is { } hero && hero.currentThrowableWeapon.quantity > 0)
            return;
        if (playerGaugesContoller is null)
            return;
        foreach (var view in playerGaugesContoller.gaugeSlotItemControllers)
        {
            if (view.InventorySlot?.InventoryItem is WeaponInventoryItem)
            {
                view.OnTouched();
                return;
            }
        }
    }

    /// <summary>A tap on the HUD slot: selects its weapon, or uses one of its items.</summary>
    public void OnTouched()
    {
        if (Hero is not { } hero || !IsHudView || inventorySlot?.InventoryItem is not { quantity: > 0 } item)
            return;
        switch (item)
        {
            case GenericInventoryItem generic:
                UseGenericItem(hero, generic);
                break;
            case WeaponInventoryItem weapon:
                SelectWeapon(hero, weapon);
                break;
        }
    }

    /// <summary>The shown item's quantity changed: show it, or on the last one empty the slot.</summary>
    public void OnQuantityChanged()
    {
        if (inventorySlot?.InventoryItem is not { } item)
            return;
        if (item.quantity > 0)
        {
            SetQuantityText(item.quantity.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (item is WeaponInventoryItem)
        {
            var next = NextWeaponView();
            if (next is not null)
                next.OnTouched();
            else
                Hero?.OnWeaponSlotItemSelected(new WeaponInventoryItem { quantity = 0 });
        }
        inventorySlot.InventoryItem = null;
        ShowSelectionFrame(false);
        StopDisableSlotTask();
        // Also the text colour: the next item put here must not look cooling down.
        ReactivateSlot();
    }

    /// <summary>Two short beeps, 0.1 s apart in real time.</summary>
    public void PlayTouchErrorSound()
    {
        SoundFxManager.Instance?.PlayUiInventorySlotTouchError();
        CustomBehaviour runner = TaskRunner.Instance is { } shared ? shared : this;
        runner.StartDelayed(TOUCH_ERROR_REPEAT_DELAY, PlayTouchErrorBeep, useRealTime: true);
    }

    /// <summary>The tutorial's full stacks: sword, axe, invulnerability orb, by the slot's place.</summary>
    public void PrepareTutorialSlot()
    {
        var index = actualInventorySlot?.InventoryIndex ?? inventorySlot?.InventoryIndex ?? 0;
        var source = TutorialItem(index);
        if (source is null)
            Logger.LogWarning(nameof(PrepareTutorialSlot), "the catalogue has no tutorial item for slot " + index);
        var copy = source?.Copy();
        tutorialInventorySlot = new InventorySlot { InventoryIndex = index, InventoryItem = copy };
        if (copy is not null)
            copy.Quantity = copy.MaxQuantity;
    }

    public bool IsSelectionFrameShown => selectionFrameImage is { SceneObject.ActiveSelf: true };

    public bool IsDisablerShown => disablerImage is { SceneObject.ActiveSelf: true };

    private static InventoryItem? TutorialItem(int index)
    {
        if (InventoryManager.Instance is not { } inventory)
            return null;
        switch (index)
        {
            case 0:
            case 1:
                var type = index == 0 ? WeaponItemType.Sword : WeaponItemType.Axe;
                foreach (var weapon in inventory.weaponList)
                {
                    if (weapon.weaponType == type && weapon.weaponElement == Element.None)
                        return weapon;
                }
                return null;
            case 2:
                foreach (var generic in inventory.itemList)
                {
                    if (generic.itemType == GenericItemType.InvulnerabilityOrb)
                        return generic;
                }
                return null;
            default:
                return null;
        }
    }

    private void UseGenericItem(PlayerController hero, GenericInventoryItem generic)
    {
        // The cover is up: the slot's button is off, and no other caller may use the item either.
        if (disableSlotTask is { IsRunning: true })
            return;
        if (!hero.OnGenericSlotItemSelected(generic))
        {
            PlayTouchErrorSound();
            return;
        }
        if (touchButton is not null)
            touchButton.Interactable = false;
        if (quantityText is not null)
            quantityText.Color = quantityTextPassiveColor;
        if (generic.quantity >= 2)
        {
            if (disablerImage is not null)
                disablerImage.FillAmount = 1f;
            ShowDisabler(true);
            StopDisableSlotTask();
            CustomBehaviour runner = TaskRunner.Instance is { } shared ? shared : this;
            disableSlotTask = runner.StartTask(runner.LerpTask(setDisablerFill, onCoolDownEnded, null, generic.coolDown, LerpOperationType.Decremental));
        }
        generic.Quantity = generic.quantity - 1;
        GenericItemSelected?.Invoke(this);
    }

    private void SelectWeapon(PlayerController hero, WeaponInventoryItem weapon)
    {
        ShowSelectionFrame(true);
        if (playerGaugesContoller is not null)
        {
            foreach (var view in playerGaugesContoller.gaugeSlotItemControllers)
            {
                if (view != this)
                    view.ShowSelectionFrame(false);
            }
        }
        hero.OnWeaponSlotItemSelected(weapon);
        WeaponItemSelected?.Invoke(this);
    }

    /// <summary>The first other HUD view, in slot order, with throws left.</summary>
    private GaugeInventorySlotItemController? NextWeaponView()
    {
        if (playerGaugesContoller is null)
            return null;
        foreach (var view in playerGaugesContoller.gaugeSlotItemControllers)
        {
            if (view != this && view.InventorySlot?.InventoryItem is WeaponInventoryItem { quantity: > 0 })
                return view;
        }
        return null;
    }

    private void OnSceneLoaded(string sceneName)
    {
        if (disableSlotTask is { IsRunning: true })
        {
            StopDisableSlotTask();
            ReactivateSlot();
        }
        if (sceneName != nameof(Level.LevelTemplate))
            return;
        UpdateQuantityText();
        CheckAndFixEmptySlot();
        SelectFirstWeaponSlot();
    }

    private void StopDisableSlotTask()
    {
        disableSlotTask?.Stop();
        disableSlotTask = null;
    }

    private void SetDisablerFill(float amount)
    {
        if (disablerImage is not null)
            disablerImage.FillAmount = amount;
    }

    private void OnCoolDownEnded()
    {
        disableSlotTask = null;
        ReactivateSlot();
    }

    private static void PlayTouchErrorBeep() => SoundFxManager.Instance?.PlayUiInventorySlotTouchError();

    private void ShowDisabler(bool shown)
    {
        if (disablerImage is not null && disablerImage.SceneObject.ActiveSelf != shown)
            disablerImage.SceneObject.SetActive(shown);
    }

    private void ShowSelectionFrame(bool shown)
    {
        if (selectionFrameImage is not null && selectionFrameImage.SceneObject.ActiveSelf != shown)
            selectionFrameImage.SceneObject.SetActive(shown);
    }

    private void SetQuantityText(string text)
    {
        if (quantityText is not null)
            quantityText.Text = text;
    }
}

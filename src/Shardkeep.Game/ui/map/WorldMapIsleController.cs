using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Map;

/// <summary>
/// One isle of the world map: its picture (regular, or outlined while marked), its title ribbon,
/// its padlock and the marker. The isle's animator plays the padlock: held while locked, broken
/// with a white flash when the isle unlocks in front of the player, gone at once otherwise; its
/// clip events call back here to change the look.
/// </summary>
public sealed class WorldMapIsleController : CustomBehaviour
{
    public const string IS_LOCKED_PARAMETER = "IsLocked";
    public const string INSTANT_UNLOCK_PARAMETER = "InstantUnlock";
    public const string LOCKED_STATE = "Locked";
    public const string UNLOCKING_STATE = "Unlocking";
    public const string UNLOCKED_STATE = "Unlocked";
    public const string RATTLE_STATE = "Rattle";

    /// <summary>Alpha of the white flash as it fades, after the full flash when the padlock breaks.</summary>
    public const float FLASH_FADING_ALPHA = 0.45f;

    public WorldMapController? worldMapController;
    public UiImage? whiteMask;
    public UiImage? titleRibbon;
    public UiImage? padLock;
    public SceneObject? marker;
    public Sprite? isleRegularSprite;
    public Sprite? isleOutlinedSprite;

    /// <summary>The world's name on the ribbon.</summary>
    public UiLabel? titleText;

    private UiImage? isle;
    private Animator? animator;
    private bool instantUnlock;
    private bool isLocked;
    private bool isMarked;

    public bool IsInitialized { get; private set; }

    /// <summary>The isle as a selectable: clicked, or focused with the arrows and picked with Enter.</summary>
    public UiButton? Button { get; set; }

    public string Title => titleText?.Text ?? "";

    protected override void Awake()
    {
        isle = GetComponent<UiImage>();
        animator = GetComponent<Animator>();
        Button ??= GetComponent<UiButton>();
        IsLocked = true;
        IsMarked = false;
        IsInitialized = true;
    }

    /// <summary>Locking also unmarks. With <see cref="InstantUnlock"/> the isle takes its state at once.</summary>
    public bool IsLocked
    {
        get => isLocked;
        set
        {
            isLocked = value;
            animator?.SetBool(IS_LOCKED_PARAMETER, value);
            if (value)
                IsMarked = false;
            if (instantUnlock)
                ShowStateAtOnce();
        }
    }

    /// <summary>True: the isle takes its lock state without the unlock animation.</summary>
    public bool InstantUnlock
    {
        get => instantUnlock;
        set
        {
            instantUnlock = value;
            animator?.SetBool(INSTANT_UNLOCK_PARAMETER, value);
        }
    }

    /// <summary>Marked: the outlined picture and the marker; unmarked: the regular picture, no marker.</summary>
    public bool IsMarked
    {
        get => isMarked;
        set
        {
            isMarked = value;
            marker?.SetActive(value);
            if (isle is null)
                return;
            isle.Sprite = value ? isleOutlinedSprite : isleRegularSprite;
            if (isle.Sprite is not null)
                isle.SetNativeSize();
        }
    }

    public void SetTitle(string title) => titleText?.Text = title;

    /// <summary>A locked isle that was picked rattles its padlock.</summary>
    public void ShakePadlock()
    {
        if (isLocked && animator?.Controller is not null && animator.IsInState(LOCKED_STATE))
            animator.Play(RATTLE_STATE);
    }

    private void ShowStateAtOnce()
    {
        if (isLocked)
            OnShowLocked();
        else
            OnShowUnlocked();
        if (animator?.Controller is null)
            return;
        var state = isLocked ? LOCKED_STATE : UNLOCKED_STATE;
        if (!animator.IsInState(state))
            animator.Play(state);
    }

    /// <summary>Clip event: the padlock holds the isle; both the isle and its ribbon are dimmed.</summary>
    private void OnShowLocked()
    {
        padLock?.SceneObject.SetActive(true);
        whiteMask?.SceneObject.SetActive(false);
        if (worldMapController is not { } map)
            return;
        isle?.Color = map.isleLockedColor;
        titleRibbon?.Color = map.isleRibbonLockedColor;
    }

    /// <summary>Clip event: the padlock bursts; a white flash covers the isle and the ribbon lights up.</summary>
    private void OnPadlockBroken()
    {
        if (whiteMask is not null)
        {
            whiteMask.SceneObject.SetActive(true);
            whiteMask.Color = worldMapController?.opaqueWhite ?? Color.White;
        }
        if (worldMapController is { } map)
        {
            isle?.Color = map.isleUnlockedColor;
            titleRibbon?.Color = map.isleRibbonUnlockedColor;
        }
        Audio.SoundFxManager.Instance?.PlayWeaponUnlocked();
    }

    /// <summary>Clip event: the flash fades.</summary>
    private void OnFlashFading() => whiteMask?.Color = Color.White.WithAlpha(FLASH_FADING_ALPHA);

    /// <summary>Clip event: no padlock, no flash, the isle in its own colours.</summary>
    private void OnShowUnlocked()
    {
        padLock?.SceneObject.SetActive(false);
        if (whiteMask is not null)
        {
            whiteMask.Color = worldMapController?.transparentBlack ?? Color.Clear;
            whiteMask.SceneObject.SetActive(false);
        }
        if (worldMapController is not { } map)
            return;
        isle?.Color = map.isleUnlockedColor;
        titleRibbon?.Color = map.isleRibbonUnlockedColor;
    }
}

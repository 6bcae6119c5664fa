using System.Globalization;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Levels.Crystals;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// The on-screen action buttons: their icons for the hero in play and its power state, and whether
/// they can be pressed. Also the developer buttons, shown only with the debug overlay (F3).
/// </summary>
public sealed class TouchItemStateController : CustomBehaviour
{
    public const int DEBUG_COINS = 1000;

    public UiButton? specialPowerButton;
    public UiButton? attackButton;
    public UiButton? throwButton;
    public UiButton? healLightStoneButton;

    /// <summary>The souls the power costs, over its button while the hero has fewer.</summary>
    public UiLabel? specialPowerCostText;

    /// <summary>The throw button's picture outside the special power.</summary>
    public Sprite? throwSprite;
    public List<TouchControllerImages> touchControllerImageList = [];
    public TouchControllerImages? touchControllerImages;

    /// <summary>Skip level, skip world, cheat and money: for development only.</summary>
    public SceneObject? debugButtons;

    private int shownCost = -1;

    public static TouchItemStateController? Instance { get; private set; }

    /// <summary>
    /// Keyboard and pad players need no play buttons on the desktop, so they start hidden; a settings
    /// file that holds the switch keeps its own value.
    /// </summary>
    public const bool ON_SCREEN_BUTTONS_DEFAULT = false;

    /// <summary>The options switch "On-screen buttons"; kept in the settings file.</summary>
    public static bool OnScreenButtonsEnabled { get; set; } = ON_SCREEN_BUTTONS_DEFAULT;

    protected override void Awake() => Instance ??= this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void Update()
    {
        var shown = Host!.Rendering.DebugOverlayVisible;
        if (debugButtons is not null && debugButtons.ActiveSelf != shown)
            debugButtons.SetActive(shown);
    }

    /// <summary>The first icon set of the hero becomes current: power and attack buttons show it.</summary>
    public void SetIconsForCharacter(PlayableCharacter playableCharacter)
    {
        touchControllerImages = null;
        foreach (var images in touchControllerImageList)
        {
            if (images.playableCharacter == playableCharacter)
            {
                touchControllerImages = images;
                break;
            }
        }
        if (touchControllerImages is not { } current)
        {
            Logger.LogWarning(nameof(SetIconsForCharacter), "no on-screen button icons for " + playableCharacter);
            return;
        }
        SetIcon(specialPowerButton, current.specialPowerActivationSprite);
        SetIcon(attackButton, current.attackSprite);
    }

    public void ActivateSpecialPower()
    {
        if (touchControllerImages is not { } current)
            return;
        if (specialPowerButton is not null)
            specialPowerButton.Interactable = false;
        SetIcon(attackButton, current.specialPowerAttackSprite);
        SetIcon(throwButton, current.specialPowerThrowSprite);
    }

    public void DeactivateSpecialPower()
    {
        if (touchControllerImages is not { } current)
            return;
        SetIcon(attackButton, current.attackSprite);
        SetIcon(throwButton, throwSprite);
    }

    /// <summary>Called by the hero every frame: does nothing unless the state changes.</summary>
    public void ActivateSpecailPowerButton(bool isActive)
    {
        if (specialPowerButton is not null && specialPowerButton.Interactable != isActive)
            specialPowerButton.Interactable = isActive;
    }

    /// <summary>
    /// Called by the hero every frame: the power's cost shows on its button while the souls fall
    /// short of it, so a dimmed button says what it waits for. The text changes only with the cost.
    /// </summary>
    public void ShowSpecialPowerCost(float cost, bool isShort)
    {
        if (specialPowerCostText is not { } label)
            return;
        var whole = (int)MathF.Ceiling(cost);
        if (whole != shownCost)
        {
            shownCost = whole;
            label.Text = whole.ToString(CultureInfo.InvariantCulture);
        }
        if (label.Visible != isShort)
            label.Visible = isShort;
    }

    /// <summary>Called by the hero every frame: does nothing unless the state changes.</summary>
    public void ActivateThrowButton(bool isActive)
    {
        if (throwButton is not null && throwButton.Interactable != isActive)
            throwButton.Interactable = isActive;
    }

    /// <summary>
    /// Shows one play button even while the options hide them, for a tutorial that points at it;
    /// false hands it back to the option.
    /// </summary>
    public static void ShowButtonAlone(UiButton? button, bool shown)
    {
        if (button?.GetComponent<TouchActionButtonController>() is { } controller)
            controller.IsShownAlone = shown;
    }

    /// <summary>Keeps one play button hidden whatever the options say, for a tutorial that has not taught it yet.</summary>
    public static void WithholdButton(UiButton? button, bool withheld)
    {
        if (button?.GetComponent<TouchActionButtonController>() is { } controller)
            controller.IsWithheld = withheld;
    }

    public void ResetToDefaults()
    {
        WithholdButton(specialPowerButton, false);
        WithholdButton(attackButton, false);
        WithholdButton(throwButton, false);
        WithholdButton(healLightStoneButton, false);
        ShowButtonAlone(specialPowerButton, false);
        ShowButtonAlone(attackButton, false);
        ShowButtonAlone(throwButton, false);
        ShowButtonAlone(healLightStoneButton, false);
        if (specialPowerButton is not null)
            specialPowerButton.Interactable = true;
        if (healLightStoneButton is not null)
            healLightStoneButton.Interactable = false;
        DeactivateSpecialPower();
    }

    /// <summary>Development: every crystal of the level healed to its maximum, which wins the level.</summary>
    public void OnSkipLevel()
    {
        if (LightStoneContainerController.Instance is not { } container)
            return;
        // A healed crystal may end the level and change the list; walk a snapshot.
        var stones = container.lightStoneControllerList.ToArray();
        foreach (var stone in stones)
            stone.Heal(stone.healthMax);
    }

    /// <summary>Development: on to the last level of the world, then as <see cref="OnSkipLevel"/>.</summary>
    public void OnSkipWorld()
    {
        LevelManager.Instance?.SetLevelMaxLevelIndexForDebug();
        OnSkipLevel();
    }

    public void OnCheatToggled() => GameManager.Instance?.ToggleCheat();

    public void OnMoneyAddTapped()
    {
        CurrencyManager.Instance?.AddCoin(DEBUG_COINS);
        SoundFxManager.Instance?.PlayPlayerCoinPickup(1f);
        GameManager.Instance?.PlayerInfo?.PlayerController?.GaugeController?.UpdateCoins();
    }

    internal static void ResetStatics()
    {
        Instance = null;
        OnScreenButtonsEnabled = ON_SCREEN_BUTTONS_DEFAULT;
    }

    private static void SetIcon(UiButton? button, Sprite? sprite)
    {
        if (button?.GetComponent<TouchActionButtonController>()?.iconImage is not { } icon)
            return;
        icon.Sprite = sprite;
        icon.Visible = sprite is not null;
        if (sprite is not null)
            icon.SetNativeSize();
    }
}

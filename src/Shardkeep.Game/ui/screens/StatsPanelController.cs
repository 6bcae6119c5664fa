using System.Collections;
using System.Globalization;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Tasks;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// The level-up panel: the new level and the hero's four attributes, one of which the player raises.
/// Game time stands still meanwhile, so everything here runs in real time. While it shows, the HUD
/// gauges and the on-screen buttons are hidden.
/// </summary>
public sealed class StatsPanelController : CustomBehaviour
{
    public const int FONT_SIZE_DEFAULT = 18;
    public const int FONT_SIZE_BIG = 24;

    /// <summary>Real seconds the picked value grows, then shrinks back.</summary>
    public const float GROW_DURATION = 0.5f;

    /// <summary>Real seconds the panel stays after the animation.</summary>
    public const float END_DELAY = 0.25f;

    /// <summary>
    /// Real seconds after the panel appears in which presses are ignored: the confirm key is also
    /// the jump key, and a jump pressed as the light came down must not pick an attribute.
    /// </summary>
    public const float PICK_GUARD = 0.3f;

    private double shownAt;

    /// <summary>The HUD's gauges, hidden while the panel shows.</summary>
    public SceneObject? gauge;

    /// <summary>The on-screen buttons, hidden while the panel shows.</summary>
    public SceneObject? touchItems;

    /// <summary>Hidden too: the pause menu is locked during a level-up, so the button would do nothing.</summary>
    public SceneObject? pauseButton;
    public UiLabel? levelNumberText;

    /// <summary>Damage, health, magic and speed, in that order.</summary>
    public List<PlayerAttributeButtonController> attributeControllerList = [];
    public TaskHandle? handleAttributeSelectedTask;

    private readonly Action<PlayerAttributeButtonController, PlayerAttributeType> onAttributeSelected;
    private bool wasGaugeShown;
    private bool wasTouchItemsShown;
    private bool wasPauseButtonShown;
    private bool isHidingOthers;

    public StatsPanelController()
    {
        onAttributeSelected = OnAttributeSelected;
        isHeldBack = () => Host is { } host && host.Time.UnscaledTime - shownAt < PICK_GUARD;
    }

    private readonly Func<bool> isHeldBack;

    /// <summary>Told the picked attribute once the panel is done.</summary>
    public Action<PlayerAttributeType>? UpdatedAction { get; set; }

    public PlayerCharacterAttributes? CharacterAttributes { get; set; }

    public int LevelNumber
    {
        set
        {
            if (levelNumberText is not null)
                levelNumberText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public bool IsShowing => SceneObject.ActiveInHierarchy;

    protected override void OnEnable()
    {
        shownAt = Host!.Time.UnscaledTime;
        HideOthers();
        var attributes = CharacterAttributes;
        foreach (var controller in attributeControllerList)
        {
            controller.Listen();
            controller.FontSize = FONT_SIZE_DEFAULT;
            controller.AttributeValue = attributes is null ? 0 : ValueOf(attributes, controller.attributeType);
            controller.AttributeSelectedAction = onAttributeSelected;
            controller.IsHeldBack = isHeldBack;
            controller.Interactable = true;
        }
    }

    protected override void OnDisable()
    {
        StopTask(handleAttributeSelectedTask);
        handleAttributeSelectedTask = null;
        ShowOthers();
    }

    /// <summary>Shows the panel for the hero's attributes and level; <paramref name="updatedAction"/> gets the pick.</summary>
    public void Show(PlayerCharacterAttributes attributes, int level, Action<PlayerAttributeType> updatedAction)
    {
        CharacterAttributes = attributes;
        LevelNumber = level;
        UpdatedAction = updatedAction;
        if (SceneObject.ActiveSelf)
            SceneObject.SetActive(false);
        SceneObject.SetActive(true);
    }

    /// <summary>Closes the panel without a pick (the game left the level).</summary>
    public void CancelRequest()
    {
        StopTask(handleAttributeSelectedTask);
        handleAttributeSelectedTask = null;
        SceneObject.SetActive(false);
    }

    /// <summary>Shows the gauges again if the panel hid them.</summary>
    public void ShowGauge()
    {
        if (gauge is not null && !gauge.IsDestroyed && !IsShowing)
            gauge.SetActive(true);
    }

    private void OnAttributeSelected(PlayerAttributeButtonController selected, PlayerAttributeType type)
    {
        if (handleAttributeSelectedTask is { IsRunning: true })
            return;
        foreach (var controller in attributeControllerList)
            controller.Interactable = false;
        handleAttributeSelectedTask = StartTask(HandleAttributeSelectedTask(selected, type));
    }

    private IEnumerator HandleAttributeSelectedTask(PlayerAttributeButtonController selected, PlayerAttributeType type)
    {
        yield return LerpTask(t => selected.FontSize = FONT_SIZE_DEFAULT + (FONT_SIZE_BIG - FONT_SIZE_DEFAULT) * t, null, null, GROW_DURATION, LerpOperationType.Incremental, useRealTime: true);
        yield return LerpTask(t => selected.FontSize = FONT_SIZE_DEFAULT + (FONT_SIZE_BIG - FONT_SIZE_DEFAULT) * t, null, null, GROW_DURATION, LerpOperationType.Decremental, useRealTime: true);
        yield return WaitForSecondsTask(END_DELAY, useRealTime: true);
        handleAttributeSelectedTask = null;
        UpdatedAction?.Invoke(type);
        SceneObject.SetActive(false);
    }

    private static int ValueOf(PlayerCharacterAttributes attributes, PlayerAttributeType type) => type switch
    {
        PlayerAttributeType.Damage => attributes.Damage,
        PlayerAttributeType.Health => attributes.Health,
        PlayerAttributeType.Magic => attributes.Magic,
        _ => attributes.Speed,
    };

    private void HideOthers()
    {
        if (isHidingOthers)
            return;
        isHidingOthers = true;
        wasGaugeShown = Hide(gauge);
        wasTouchItemsShown = Hide(touchItems);
        wasPauseButtonShown = Hide(pauseButton);
    }

    // Each comes back as it was: the screens may have switched the buttons off meanwhile.
    private void ShowOthers()
    {
        if (!isHidingOthers)
            return;
        isHidingOthers = false;
        if (wasGaugeShown && gauge is { IsDestroyed: false })
            gauge.SetActive(true);
        if (wasTouchItemsShown && touchItems is { IsDestroyed: false })
            touchItems.SetActive(true);
        if (wasPauseButtonShown && pauseButton is { IsDestroyed: false })
            pauseButton.SetActive(true);
    }

    private static bool Hide(SceneObject? target)
    {
        if (target is null || target.IsDestroyed || !target.ActiveSelf)
            return false;
        target.SetActive(false);
        return true;
    }
}

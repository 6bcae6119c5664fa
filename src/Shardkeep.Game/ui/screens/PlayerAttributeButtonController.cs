using System.Globalization;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>One attribute of the level-up panel: its value, and the button that picks it.</summary>
public sealed class PlayerAttributeButtonController : CustomBehaviour
{
    public UiButton? attributeButton;
    public UiLabel? attributeText;
    public PlayerAttributeType attributeType;

    private readonly Action onPressed;
    private bool isListening;
    private int attributeValue;
    private float fontSize = StatsPanelController.FONT_SIZE_DEFAULT;
    private int shownValue = int.MinValue;
    private int shownFontSize = -1;

    public PlayerAttributeButtonController() => onPressed = OnAttributeSelected;

    /// <summary>Told which button was picked, and its attribute.</summary>
    public Action<PlayerAttributeButtonController, PlayerAttributeType>? AttributeSelectedAction { get; set; }

    public int AttributeValue
    {
        get => attributeValue;
        set
        {
            attributeValue = value;
            ShowValue();
        }
    }

    /// <summary>The value's text size (18 normal, 24 big); our pixel font draws it 2× below 21 and 3× from 21.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            fontSize = value;
            ShowValue();
        }
    }

    /// <summary>The whole-number scale the value is drawn at.</summary>
    public int TextScale => ShownFontSize(fontSize) >= StatsPanelController.FONT_SIZE_BIG ? 3 : 2;

    public bool Interactable
    {
        get => attributeButton?.Interactable ?? false;
        set
        {
            if (attributeButton is not null)
                attributeButton.Interactable = value;
        }
    }

    /// <summary>While this says so, presses are ignored (the panel has only just appeared).</summary>
    public Func<bool>? IsHeldBack { get; set; }

    protected override void Awake() => Listen();

    /// <summary>The button was pressed: the value goes up by one at once, and the panel is told.</summary>
    public void OnAttributeSelected()
    {
        if (attributeButton is { Interactable: false } || IsHeldBack?.Invoke() == true)
            return;
        AttributeValue = attributeValue + 1;
        AttributeSelectedAction?.Invoke(this, attributeType);
    }

    /// <summary>Hooks the button up; safe to call again.</summary>
    public void Listen()
    {
        attributeButton ??= GetComponent<UiButton>();
        if (isListening || attributeButton is null)
            return;
        attributeButton.Pressed += onPressed;
        isListening = true;
    }

    // The size steps at the midpoint, so the grow-and-shrink shows the big digits for half its time.
    private static int ShownFontSize(float size) =>
        size >= (StatsPanelController.FONT_SIZE_DEFAULT + StatsPanelController.FONT_SIZE_BIG) * 0.5f ? StatsPanelController.FONT_SIZE_BIG : StatsPanelController.FONT_SIZE_DEFAULT;

    private void ShowValue()
    {
        var size = ShownFontSize(fontSize);
        if (attributeText is null || (size == shownFontSize && attributeValue == shownValue))
            return;
        shownFontSize = size;
        shownValue = attributeValue;
        attributeText.Text = "<size=" + size.ToString(CultureInfo.InvariantCulture) + ">" + attributeValue.ToString(CultureInfo.InvariantCulture) + "</size>";
    }
}

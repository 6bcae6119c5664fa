/*
 * Wraps a label and two images so that callers set text, press state and focus without touching
 * the widgets, any of which may be absent.
 */
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Chooser;

/// <summary>A value cell with a pressable frame and a focus frame.</summary>
public sealed class StatCellController : CustomBehaviour
{
    public UiImage? button;
    public UiImage? focusFrame;
    public UiLabel? valueText;
    public Sprite? upSprite;
    public Sprite? downSprite;

    /// <summary>
    /// Held here rather than read from the sprite, so it is right even without a button image.
    /// </summary>
    private bool pressed;

    public bool Focused
    {
        get => focusFrame?.SceneObject.ActiveSelf == true;
        set => focusFrame?.SceneObject.SetActive(value);
    }

    public string Value
    {
        // Without a label, reads give an empty string and writes are dropped.
        get => valueText?.Text ?? "";
        set => valueText?.Text = value;
    }

    public bool Pressed
    {
        get => pressed;
        set
        {
            pressed = value;
            button?.Sprite = value ? downSprite : upSprite;
        }
    }

    protected override void Awake() => Pressed = false;
}

using System.Numerics;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;

namespace Shardkeep.Game.Ui.Market;

/// <summary>
/// A button whose owner may take the arrow keys while it has the focus: the market's lists scroll
/// and switch tabs through it, and the popup's trade button steps the amount with left and right.
/// </summary>
public sealed class MarketButton : UiSelectable
{
    public event Action? Pressed;

    public event Action? Down;

    /// <summary>The button's text, dimmed with it while it cannot be used.</summary>
    public UiLabel? label;
    public Color labelColor = Color.White;

    /// <summary>Returns true when it used the direction, which keeps the UI from moving the focus itself.</summary>
    public Func<MarketButton, UiDirection, bool>? MoveHandler { get; set; }

    /// <summary>Switches the button on or off, and its text with it.</summary>
    public void SetUsable(bool usable)
    {
        Interactable = usable;
        label?.Color = usable ? labelColor : labelColor.WithAlpha(labelColor.A * DISABLED_LABEL_ALPHA);
    }

    public const float DISABLED_LABEL_ALPHA = 0.4f;

    protected override void OnPointerDown(Vector2 position) => Down?.Invoke();

    protected override void OnClick() => Pressed?.Invoke();

    protected override void OnSubmit() => Pressed?.Invoke();

    protected override bool OnMove(UiDirection direction) => MoveHandler?.Invoke(this, direction) ?? false;
}

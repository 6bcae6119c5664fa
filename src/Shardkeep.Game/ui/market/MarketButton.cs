using System.Numerics;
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

    /// <summary>Returns true when it used the direction, which keeps the UI from moving the focus itself.</summary>
    public Func<MarketButton, UiDirection, bool>? MoveHandler { get; set; }

    protected override void OnPointerDown(Vector2 position) => Down?.Invoke();

    protected override void OnClick() => Pressed?.Invoke();

    protected override void OnSubmit() => Pressed?.Invoke();

    protected override bool OnMove(UiDirection direction) => MoveHandler?.Invoke(this, direction) ?? false;
}

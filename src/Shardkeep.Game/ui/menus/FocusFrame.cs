using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>
/// A gold frame round a row of a screen (a label with its slider or switch) shown while the row's
/// control has the focus: the same mark a focused button wears, so every focus reads alike.
/// </summary>
public sealed class FocusFrame : CustomBehaviour
{
    public UiSelectable? target;
    public UiImage? frame;

    public bool IsShowing => frame?.Visible == true;

    protected override void Awake() => Show(false);

    protected override void OnDisable() => Show(false);

    /// <summary>After the UI has moved the focus this frame.</summary>
    protected override void LateUpdate() => Show(target is not null && Host!.Ui.Focused == target && Host.Ui.AcceptsInput);

    private void Show(bool visible)
    {
        if (frame is not null)
            frame.Visible = visible;
    }
}

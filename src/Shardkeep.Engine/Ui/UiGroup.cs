using Shardkeep.Engine.Core;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// Settings for a whole UI subtree: an alpha that multiplies everything under it, an interactable
/// switch, and the modal flag for dialogs. While a modal group is active, only the selectables under
/// the topmost one can be focused, hovered or clicked.
/// </summary>
public sealed class UiGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every selectable under this group non-interactable (shown disabled).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>While active, focus and the pointer are limited to this group's selectables.</summary>
    public bool Modal { get; set; }

    /// <summary>
    /// A modal group that keeps working while every input map of the UI's input player is disabled:
    /// a dialog blocks play and the screen behind it by disabling the maps, but stays usable itself.
    /// </summary>
    public bool WorksWhileInputBlocked { get; set; }

    /// <summary>What gets focus when this modal group opens and nothing under it was focused before.</summary>
    public UiSelectable? FirstSelected { get; set; }

    /// <summary>Raised when the cancel action is pressed while this is the active modal group.</summary>
    public event Action? Cancelled;

    internal void RaiseCancelled() => Cancelled?.Invoke();
}

using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// Something the player can focus and use: hit by the pointer inside its rect, reached by the
/// navigation actions, shown through the looks of its target graphic. The UI system calls the
/// <c>On…</c> hooks; buttons, toggles and sliders build on them, and a game can too.
/// </summary>
public abstract class UiSelectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Used with the pointer only: never focused (by navigation, auto focus or a click), so the submit
    /// action never presses it. For on-screen play buttons, whose keys mean something else in play.
    /// </summary>
    public bool PointerOnly { get; set; }

    /// <summary>The graphic that shows the state (tint, and sprite for images).</summary>
    public UiGraphic? Target { get; set; }

    public UiLooks Looks { get; set; } = new();

    /// <summary>Explicit neighbours for navigation; null (or one that cannot be focused) = the nearest in that direction.</summary>
    public UiSelectable? NavUp { get; set; }
    public UiSelectable? NavDown { get; set; }
    public UiSelectable? NavLeft { get; set; }
    public UiSelectable? NavRight { get; set; }

    /// <summary>The state shown at the last draw.</summary>
    public UiSelectState State { get; private set; }

    /// <summary>The rect the pointer hits, as of the last layout.</summary>
    public RectInt Rect { get; internal set; }

    /// <summary>Interactable itself and not switched off by a group above, as of the last layout.</summary>
    public bool IsInteractableInHierarchy { get; internal set; }

    public bool IsFocused => Host?.Ui.Focused == this;

    /// <summary>Selectables that follow the pointer while it is held after pressing on them (sliders), wherever it goes.</summary>
    protected internal virtual bool DragsPointer => false;

    internal long EntryStamp { get; set; } = -1;
    internal int EntryIndex { get; set; }

    /// <summary>The pointer went down on this selectable.</summary>
    protected internal virtual void OnPointerDown(Vector2 position) { }

    /// <summary>The pointer moved while held after going down on this selectable (only if it drags the pointer).</summary>
    protected internal virtual void OnPointerDrag(Vector2 position) { }

    /// <summary>The pointer went down and came back up inside this selectable.</summary>
    protected internal virtual void OnClick() { }

    /// <summary>The submit action was pressed while this was focused.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>A direction was pressed while focused; true keeps the focus here (a slider uses left and right).</summary>
    protected internal virtual bool OnMove(UiDirection direction) => false;

    internal UiSelectable? Neighbour(UiDirection direction) => direction switch
    {
        UiDirection.Up => NavUp,
        UiDirection.Down => NavDown,
        UiDirection.Left => NavLeft,
        _ => NavRight,
    };

    internal void ApplyLook(UiSelectState state)
    {
        State = state;
        if (Target is null)
            return;
        Target.StateTint = Looks.TintFor(state);
        if (Target is UiImage image)
            image.StateSprite = Looks.SpriteFor(state);
    }
}

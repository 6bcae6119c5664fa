using System.Numerics;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// Pointer and navigation for every canvas, run right after input is polled. Each frame it lays the
/// canvases out, finds the topmost active modal group, and lets the player hover, click and focus the
/// selectables that are active, interactable and under that modal group (all of them when there is
/// none). Focus moves with the navigation actions to the nearest selectable in that direction (or an
/// explicit neighbour), wrapping to the far side; submit uses the focused selectable; cancel raises
/// <see cref="Cancelled"/>.
/// <para>
/// Blocking: while every input map of the configured player is disabled, the UI ignores the pointer and
/// the navigation actions too, except when the active modal group works while input is blocked; then
/// the navigation actions are read straight from their bindings, since their maps read nothing.
/// </para>
/// </summary>
public sealed class UiSystem : IHostSystem
{
    private const int MaxSavedFocus = 8;

    private readonly GameHost host;
    private readonly List<UiCanvas> canvases = [];
    private readonly List<Entry> entries = [];
    private readonly List<SavedFocus> savedFocus = [];
    private NavKey submit;
    private NavKey cancel;
    private NavKey up;
    private NavKey down;
    private NavKey left;
    private NavKey right;
    private UiSelectable? focused;
    private UiSelectable? hovered;
    private UiSelectable? pressTarget;
    private UiGroup? topModal;
    private UiGroup? scope;
    private bool scopeKnown;
    private bool accepting = true;
    private long stamp;

    internal UiSystem(GameHost host) => this.host = host;

    /// <summary>The player and action names in use; null until <see cref="Configure"/> (the pointer works, navigation does not).</summary>
    public UiInputConfig? Config { get; private set; }

    public UiSelectable? Focused => focused;

    /// <summary>The selectable under the pointer, if the UI takes the pointer this frame.</summary>
    public UiSelectable? Hovered => hovered;

    /// <summary>The topmost active modal group, as of the last layout.</summary>
    public UiGroup? ActiveModal => topModal;

    /// <summary>Whether the UI took pointer and navigation input this frame (see the blocking rule above).</summary>
    public bool AcceptsInput => accepting;

    /// <summary>Focus the first selectable when nothing is focused (a menu opens with its first button focused).</summary>
    public bool AutoFocus { get; set; } = true;

    /// <summary>Moving past the last selectable in a direction goes to the farthest one on the other side.</summary>
    public bool WrapNavigation { get; set; } = true;

    /// <summary>Real seconds a held direction waits before repeating, and between repeats; 0 = no repeat.</summary>
    public float RepeatDelay { get; set; } = 0.4f;

    public float RepeatInterval { get; set; } = 0.1f;

    public IReadOnlyList<UiCanvas> Canvases => canvases;

    /// <summary>Raised when focus changes, by navigation, pointer, code or because the old one went away.</summary>
    public event Action<UiSelectable?>? FocusChanged;

    /// <summary>Raised when a navigation action moved focus (the place for a "move" sound).</summary>
    public event Action<UiSelectable>? Navigated;

    /// <summary>Raised when the cancel action is pressed, with the active modal group (null = none).</summary>
    public event Action<UiGroup?>? Cancelled;

    /// <summary>Tells the UI which input player and actions to use; unknown action names are an error.</summary>
    public void Configure(UiInputConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        submit = new NavKey(Find(config, config.Submit, "submit"));
        cancel = new NavKey(Find(config, config.Cancel, "cancel"));
        up = new NavKey(Find(config, config.Up, "up"));
        down = new NavKey(Find(config, config.Down, "down"));
        left = new NavKey(Find(config, config.Left, "left"));
        right = new NavKey(Find(config, config.Right, "right"));
        Config = config;
    }

    /// <summary>Focuses a selectable (null clears focus); one that cannot be focused loses it at the next frame.</summary>
    public void SetFocus(UiSelectable? selectable)
    {
        if (focused == selectable)
            return;
        focused = selectable;
        FocusChanged?.Invoke(selectable);
    }

    /// <summary>Lays every canvas out now, so rects are up to date right after building a screen.</summary>
    public void RefreshLayout()
    {
        Collect();
        accepting = ComputeAccepting();
        MarkEligible();
    }

    /// <summary>Whether the selectable can be focused and used now (active, interactable, under the active modal group).</summary>
    public bool CanFocus(UiSelectable selectable) =>
        selectable.EntryStamp == stamp && selectable.EntryIndex < entries.Count && entries[selectable.EntryIndex].Selectable == selectable && entries[selectable.EntryIndex].Eligible;

    public void AfterInputPolled()
    {
        RefreshLayout();
        var config = Config;
        var readBindings = config is not null && !config.Player.AnyMapEnabled;
        var raw = host.Input.ActionState;
        var dt = host.Time.UnscaledDeltaTime;
        Read(ref submit, raw, readBindings, dt, repeats: false);
        Read(ref cancel, raw, readBindings, dt, repeats: false);
        Read(ref up, raw, readBindings, dt, repeats: true);
        Read(ref down, raw, readBindings, dt, repeats: true);
        Read(ref left, raw, readBindings, dt, repeats: true);
        Read(ref right, raw, readBindings, dt, repeats: true);

        UpdateFocus();
        if (!accepting)
        {
            hovered = null;
            pressTarget = null;
            return;
        }
        if (HandlePointer())
            return;
        HandleNavigation();
    }

    /// <summary>The UI has no work after drawing: looks are applied while the canvases draw.</summary>
    public void AfterFrameDrawn() { }

    internal void Register(UiCanvas canvas)
    {
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
    }

    internal void Unregister(UiCanvas canvas) => canvases.Remove(canvas);

    internal void NoteModal(UiGroup group) => topModal = group;

    internal void AddEntry(UiSelectable selectable, UiGroup? modal, UiCanvas canvas)
    {
        selectable.EntryStamp = stamp;
        selectable.EntryIndex = entries.Count;
        entries.Add(new Entry(selectable, modal, canvas));
    }

    /// <summary>The look a selectable shows now.</summary>
    internal UiSelectState StateOf(UiSelectable selectable)
    {
        if (!selectable.IsInteractableInHierarchy)
            return UiSelectState.Disabled;
        if (!accepting || !CanFocus(selectable))
            return UiSelectState.Normal;
        if (pressTarget == selectable && (hovered == selectable || selectable.DragsPointer))
            return UiSelectState.Pressed;
        if (focused == selectable && submit.Held)
            return UiSelectState.Pressed;
        if (hovered == selectable)
            return UiSelectState.Hover;
        return focused == selectable ? UiSelectState.Focused : UiSelectState.Normal;
    }

    private static InputAction Find(UiInputConfig config, string name, string role) =>
        config.Player.FindAction(name) ?? throw new ArgumentException($"the UI {role} action '{name}' is not an action of input player '{config.Player.Name}'", nameof(config));

    private void Collect()
    {
        stamp++;
        entries.Clear();
        topModal = null;
        SortCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.Visible && canvas.SceneObject.ActiveInHierarchy)
                canvas.Collect(this);
        }
    }

    private bool ComputeAccepting()
    {
        var blocked = Config is { } config && !config.Player.AnyMapEnabled;
        return !blocked || topModal is { WorksWhileInputBlocked: true };
    }

    private void MarkEligible()
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var eligible = entry.Selectable.IsInteractableInHierarchy && (topModal is null || entry.Modal == topModal);
            if (eligible != entry.Eligible)
                entries[i] = entry with { Eligible = eligible };
        }
    }

    private void Read(ref NavKey key, RawInputState raw, bool readBindings, float dt, bool repeats)
    {
        if (key.Action is not { } action)
            return;
        var value = 0f;
        if (action.Map.Enabled)
        {
            value = action.Value;
        }
        else if (readBindings)
        {
            var bindings = action.Bindings;
            for (var i = 0; i < bindings.Count; i++)
            {
                var v = bindings[i].Read(raw);
                if (MathF.Abs(v) > MathF.Abs(value))
                    value = v;
            }
        }
        var held = MathF.Abs(value) >= InputAction.PressThreshold;
        key.Pressed = held && !key.Held;
        key.Fired = key.Pressed;
        key.Held = held;
        if (!repeats || !held || RepeatDelay <= 0f || RepeatInterval <= 0f)
            return;
        if (key.Pressed)
        {
            key.RepeatTimer = RepeatDelay;
            return;
        }
        key.RepeatTimer -= dt;
        if (key.RepeatTimer <= 0f)
        {
            key.Fired = true;
            key.RepeatTimer += RepeatInterval;
        }
    }

    private void UpdateFocus()
    {
        if (!scopeKnown || scope != topModal)
        {
            SaveFocus(scope, focused);
            var restored = TakeSavedFocus(topModal);
            scope = topModal;
            scopeKnown = true;
            SetFocus(restored is not null && CanFocus(restored) ? restored : null);
        }
        if (focused is not null && (!CanFocus(focused) || focused.PointerOnly))
            SetFocus(null);
        if (focused is null && AutoFocus)
            SetFocus(DefaultFocus());
    }

    private void SaveFocus(UiGroup? group, UiSelectable? selectable)
    {
        for (var i = savedFocus.Count - 1; i >= 0; i--)
        {
            if (savedFocus[i].Scope == group || savedFocus[i].Scope is { SceneObject.IsDestroyed: true })
                savedFocus.RemoveAt(i);
        }
        if (selectable is null)
            return;
        if (savedFocus.Count == MaxSavedFocus)
            savedFocus.RemoveAt(0);
        savedFocus.Add(new SavedFocus(group, selectable));
    }

    private UiSelectable? TakeSavedFocus(UiGroup? group)
    {
        for (var i = savedFocus.Count - 1; i >= 0; i--)
        {
            if (savedFocus[i].Scope == group)
            {
                var found = savedFocus[i].Focus;
                savedFocus.RemoveAt(i);
                return found;
            }
        }
        return null;
    }

    private UiSelectable? DefaultFocus()
    {
        if (topModal is { } modal)
        {
            if (modal.FirstSelected is { } first && CanFocus(first) && !first.PointerOnly)
                return first;
            for (var i = 0; i < entries.Count; i++)
            {
                if (entries[i].Eligible && !entries[i].Selectable.PointerOnly)
                    return entries[i].Selectable;
            }
            return null;
        }
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (canvas.FirstSelected is { } first && CanFocus(first) && !first.PointerOnly)
                return first;
            for (var i = 0; i < entries.Count; i++)
            {
                if (entries[i].Eligible && entries[i].Canvas == canvas && !entries[i].Selectable.PointerOnly)
                    return entries[i].Selectable;
            }
        }
        return null;
    }

    /// <summary>Hover, press, drag and click; true when something was used (nothing else happens this frame).</summary>
    private bool HandlePointer()
    {
        var input = host.Input;
        var mouse = input.MousePosition;
        hovered = mouse is { } at ? TopmostAt(at) : null;

        if (input.WasMousePressed(MouseButton.Left) && mouse is { } downAt && hovered is { } target)
        {
            pressTarget = target;
            if (!target.PointerOnly)
                SetFocus(target);
            target.OnPointerDown(downAt);
            return true;
        }
        if (pressTarget is not { } pressed)
            return false;
        if (!CanFocus(pressed))
        {
            pressTarget = null;
            return false;
        }
        if (input.IsMouseDown(MouseButton.Left))
        {
            if (pressed.DragsPointer && mouse is { } dragAt)
                pressed.OnPointerDrag(dragAt);
            return false;
        }
        pressTarget = null;
        if (hovered != pressed)
            return false;
        pressed.OnClick();
        return true;
    }

    private void HandleNavigation()
    {
        if (submit.Pressed && focused is { } current)
        {
            // Used here, so a handler reading the action later this frame does not act on it again.
            if (submit.Action is { } submitAction)
                host.Input.ConsumePress(submitAction);
            current.OnSubmit();
            return;
        }
        if (cancel.Pressed)
        {
            // A modal group owns the cancel: nothing behind it may take the same press.
            var modal = topModal;
            if (modal is not null && cancel.Action is { } cancelAction)
                host.Input.ConsumePress(cancelAction);
            modal?.RaiseCancelled();
            Cancelled?.Invoke(modal);
            return;
        }
        if (up.Fired)
            Move(UiDirection.Up);
        else if (down.Fired)
            Move(UiDirection.Down);
        else if (left.Fired)
            Move(UiDirection.Left);
        else if (right.Fired)
            Move(UiDirection.Right);
    }

    private void Move(UiDirection direction)
    {
        if (focused is not { } from)
        {
            SetFocus(DefaultFocus());
            return;
        }
        if (from.OnMove(direction))
            return;
        var target = from.Neighbour(direction) is { } explicitTarget && CanFocus(explicitTarget) ? explicitTarget : Nearest(from, direction);
        if (target is null || target == from)
            return;
        SetFocus(target);
        Navigated?.Invoke(target);
    }

    private UiSelectable? TopmostAt(Vector2 point)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            var rect = entry.Selectable.Rect;
            if (entry.Eligible && point.X >= rect.X && point.Y >= rect.Y && point.X < rect.Right && point.Y < rect.Bottom)
                return entry.Selectable;
        }
        return null;
    }

    /// <summary>
    /// The eligible selectable nearest in a direction (its centre beyond this one's): the gap between
    /// the edges along the direction plus twice the gap across it (0 when the rects overlap across),
    /// ties going to the closest centre across. With none, and wrapping on, the one farthest back on
    /// the other side, preferring the same row or column.
    /// </summary>
    private UiSelectable? Nearest(UiSelectable from, UiDirection direction)
    {
        var origin = from.Rect;
        UiSelectable? best = null;
        var bestScore = float.MaxValue;
        var bestTie = float.MaxValue;
        UiSelectable? wrap = null;
        var wrapGap = float.MaxValue;
        var wrapBack = float.MinValue;
        var wrapTie = float.MaxValue;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (!entry.Eligible || entry.Selectable == from || entry.Selectable.PointerOnly)
                continue;
            var m = Measure(origin, entry.Selectable.Rect, direction);
            if (m.Centres > 0f)
            {
                var score = m.EdgeGap + 2f * m.CrossGap;
                if (score < bestScore || (score == bestScore && m.Across < bestTie))
                {
                    best = entry.Selectable;
                    bestScore = score;
                    bestTie = m.Across;
                }
            }
            else if (m.Centres < 0f)
            {
                var back = -m.Centres;
                if (m.CrossGap < wrapGap || (m.CrossGap == wrapGap && (back > wrapBack || (back == wrapBack && m.Across < wrapTie))))
                {
                    wrap = entry.Selectable;
                    wrapGap = m.CrossGap;
                    wrapBack = back;
                    wrapTie = m.Across;
                }
            }
        }
        return best ?? (WrapNavigation ? wrap : null);
    }

    /// <summary>How <paramref name="to"/> lies from <paramref name="from"/> seen along a direction.</summary>
    private static Placement Measure(RectInt from, RectInt to, UiDirection direction)
    {
        var vertical = direction is UiDirection.Up or UiDirection.Down;
        var forward = direction is UiDirection.Down or UiDirection.Right;
        var (fromStart, fromEnd, toStart, toEnd) = vertical ? (from.Y, from.Bottom, to.Y, to.Bottom) : (from.X, from.Right, to.X, to.Right);
        var (fromCross, fromCrossEnd, toCross, toCrossEnd) = vertical ? (from.X, from.Right, to.X, to.Right) : (from.Y, from.Bottom, to.Y, to.Bottom);
        var centres = (toStart + toEnd - fromStart - fromEnd) * 0.5f;
        var edgeGap = forward ? toStart - fromEnd : fromStart - toEnd;
        return new Placement(
            forward ? centres : -centres,
            Math.Max(0, edgeGap),
            Math.Max(0, Math.Max(fromCross, toCross) - Math.Min(fromCrossEnd, toCrossEnd)),
            MathF.Abs((toCross + toCrossEnd - fromCross - fromCrossEnd) * 0.5f));
    }

    private void SortCanvases()
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(canvases[j], item) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
    }

    private int Compare(UiCanvas a, UiCanvas b)
    {
        var layers = host.Rendering.SortingLayers;
        var layerA = Math.Max(0, layers.IndexOf(a.SortingLayerName));
        var layerB = Math.Max(0, layers.IndexOf(b.SortingLayerName));
        if (layerA != layerB)
            return layerA.CompareTo(layerB);
        if (a.SortingOrder != b.SortingOrder)
            return a.SortingOrder.CompareTo(b.SortingOrder);
        return a.Sequence.CompareTo(b.Sequence);
    }

    private readonly record struct Entry(UiSelectable Selectable, UiGroup? Modal, UiCanvas Canvas, bool Eligible = false);

    /// <param name="Centres">Centre distance along the direction (negative = behind).</param>
    /// <param name="EdgeGap">Pixels between the facing edges along the direction (0 when they overlap).</param>
    /// <param name="CrossGap">Pixels between the rects across the direction (0 when they overlap).</param>
    /// <param name="Across">Centre distance across the direction.</param>
    private readonly record struct Placement(float Centres, float EdgeGap, float CrossGap, float Across);

    private readonly record struct SavedFocus(UiGroup? Scope, UiSelectable Focus);

    private struct NavKey(InputAction? action)
    {
        public InputAction? Action = action;
        public bool Held;
        public bool Pressed;
        public bool Fired;
        public float RepeatTimer;
    }
}

using Shardkeep.Engine.Core;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Market;

/// <summary>
/// The entries of one market tab, of which a window of <see cref="visibleRows"/> shows at a time.
/// The window follows the keyboard focus, the mouse wheel and the two arrow buttons. Up and down
/// walk the entries that can be used (showing the others on the way), and left of an entry's first
/// button or right of its last switch the tab.
/// </summary>
public sealed class MarketEntryList : CustomBehaviour
{
    public int visibleRows = 5;
    public TabController? tabController;
    public UiButton? scrollUpButton;
    public UiButton? scrollDownButton;

    /// <summary>The focus when the list has nothing to offer (the market's back button).</summary>
    public UiSelectable? fallbackFocus;

    private readonly List<SceneObject> rows = [];
    private readonly List<MarketButton> buttonBuffer = [];
    private readonly Func<MarketButton, UiDirection, bool> moveHandler;

    public MarketEntryList() => moveHandler = OnEntryMove;

    public int FirstVisibleRow { get; private set; }

    public IReadOnlyList<SceneObject> Rows => rows;

    protected override void Awake()
    {
        scrollUpButton?.Pressed += ScrollUp;
        scrollDownButton?.Pressed += ScrollDown;
    }

    protected override void Update()
    {
        var host = Host!;
        if (GameManager.Instance?.PlayerInput is not { AnyMapEnabled: true })
            return;
        var wheel = host.Input.State.MouseWheel;
        if (wheel == 0 || host.Input.MousePosition is not { } mouse || GetComponent<UiRect>() is not { } rect)
            return;
        if (rect.Rect.Contains((int)mouse.X, (int)mouse.Y))
            ScrollTo(FirstVisibleRow + (wheel > 0 ? -1 : 1));
    }

    /// <summary>Takes the entries now under this list, in order, and shows the window from the top.</summary>
    public void Rebuild(bool keepPosition)
    {
        rows.Clear();
        foreach (var child in SceneObject.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed)
                continue;
            rows.Add(child.SceneObject);
            Buttons(child.SceneObject);
            foreach (var button in buttonBuffer)
                button.MoveHandler = moveHandler;
        }
        ScrollTo(keepPosition ? FirstVisibleRow : 0);
    }

    public void ScrollUp() => ScrollTo(FirstVisibleRow - 1);

    public void ScrollDown() => ScrollTo(FirstVisibleRow + 1);

    public void ScrollTo(int firstRow)
    {
        FirstVisibleRow = Math.Clamp(firstRow, 0, Math.Max(0, rows.Count - visibleRows));
        for (var i = 0; i < rows.Count; i++)
        {
            var shown = i >= FirstVisibleRow && i < FirstVisibleRow + visibleRows;
            if (rows[i].ActiveSelf != shown)
                rows[i].SetActive(shown);
        }
        if (scrollUpButton is not null)
            scrollUpButton.SceneObject.SetActive(FirstVisibleRow > 0);
        if (scrollDownButton is not null)
            scrollDownButton.SceneObject.SetActive(FirstVisibleRow + visibleRows < rows.Count);
    }

    /// <summary>Brings the row into the window.</summary>
    public void ShowRow(int row)
    {
        if (row < FirstVisibleRow)
            ScrollTo(row);
        else if (row >= FirstVisibleRow + visibleRows)
            ScrollTo(row - visibleRows + 1);
    }

    /// <summary>Focuses the usable entry nearest <paramref name="preferredRow"/> (that one, else the next, else the one before).</summary>
    public void FocusEntry(int preferredRow)
    {
        var row = NextUsableRow(preferredRow - 1, 1);
        if (row < 0)
            row = NextUsableRow(preferredRow, -1);
        if (row < 0)
        {
            Host!.Ui.SetFocus(fallbackFocus);
            return;
        }
        ShowRow(row);
        Host!.Ui.SetFocus(UsableButton(row, 0));
    }

    /// <summary>The row holding the focused button, or -1.</summary>
    public int FocusedRow() => Host?.Ui.Focused is MarketButton focused ? FocusedRowOf(focused) : -1;

    private bool OnEntryMove(MarketButton button, UiDirection direction)
    {
        var row = FocusedRowOf(button);
        if (row < 0)
            return false;
        Buttons(rows[row]);
        var column = buttonBuffer.IndexOf(button);
        switch (direction)
        {
            case UiDirection.Left when column <= 0:
                SwitchTab(previous: true);
                return true;
            case UiDirection.Right when column >= buttonBuffer.Count - 1:
                SwitchTab(previous: false);
                return true;
            case UiDirection.Up:
                return Step(row, column, -1);
            case UiDirection.Down:
                return Step(row, column, 1);
            default:
                return false;
        }
    }

    /// <summary>
    /// To the next usable entry up or down. With none left the window still shows the rest of the
    /// list; down past the end lets the focus go on to what lies below the list.
    /// </summary>
    private bool Step(int row, int column, int direction)
    {
        var next = NextUsableRow(row, direction);
        if (next < 0)
        {
            var atEnd = direction > 0 ? FirstVisibleRow + visibleRows >= rows.Count : FirstVisibleRow == 0;
            if (atEnd)
                return direction < 0;
            ScrollTo(direction > 0 ? rows.Count : 0);
            return true;
        }
        ShowRow(next);
        Host!.Ui.SetFocus(UsableButton(next, column));
        MarketController.PlayNavigate();
        return true;
    }

    private void SwitchTab(bool previous)
    {
        if (tabController is null)
            return;
        if (previous)
            tabController.SelectPrevious();
        else
            tabController.SelectNext();
    }

    private int NextUsableRow(int from, int direction)
    {
        for (var i = from + direction; i >= 0 && i < rows.Count; i += direction)
        {
            if (UsableButton(i, 0) is not null)
                return i;
        }
        return -1;
    }

    /// <summary>The row's usable button in the column, else its nearest usable one.</summary>
    private MarketButton? UsableButton(int row, int column)
    {
        Buttons(rows[row]);
        MarketButton? best = null;
        var bestDistance = int.MaxValue;
        for (var i = 0; i < buttonBuffer.Count; i++)
        {
            var button = buttonBuffer[i];
            if (!button.Interactable || !button.SceneObject.ActiveSelf)
                continue;
            var distance = Math.Abs(i - column);
            if (distance < bestDistance)
            {
                best = button;
                bestDistance = distance;
            }
        }
        return best;
    }

    private int FocusedRowOf(MarketButton button)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            if (IsUnder(button.SceneObject, rows[i]))
                return i;
        }
        return -1;
    }

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>The row's buttons from left to right (the order they were built in).</summary>
    private void Buttons(SceneObject row)
    {
        buttonBuffer.Clear();
        row.GetComponentsInChildren(buttonBuffer, includeInactive: true);
    }
}

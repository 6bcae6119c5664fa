/*
 * Runs a text menu frame by frame: Update reads OK, then down or up, then the mouse, and they all
 * end in Focus or Choose, which work on activeItemList through focusedIndex. Choose sets
 * choiceSelected, which blocks input until the menu is enabled again or a dialog closes while it
 * is visible. Update does not rebuild the list, so RefreshActiveItems has to be called when
 * entries are switched on or off. Under the in-game menu tag, game time also stands still while
 * the menu is enabled.
 */
using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Ui.Dialogs;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>
/// A text menu driven by the menu actions: up and down move the focus (wrapping), OK chooses.
/// The mouse works too: pointing at an entry focuses it, a click chooses it.
/// </summary>
public sealed class MenuController : CustomBehaviour
{
    public const string VERSION_FORMAT = "v{0}.{1}";

    public List<MenuItem> itemList = [];
    public Color normalItemColor = Color.FromHex("c0cbdc");
    public Color focusedItemColor = Color.FromHex("fee761");
    public UiLabel? versionText;

    /// <summary>Optional marker moved in front of the focused entry.</summary>
    public UiRect? focusMarker;

    public readonly List<MenuItem> activeItemList = [];
    public int focusedIndex;
    public float savedTimeScale = 1f;
    public bool choiceSelected;

    private Vector2? lastMouse;

    public static MenuController? Instance { get; private set; }

    /// <summary>
    /// Null for an empty list or an index out of range, so Focus and Choose need no range check of
    /// their own.
    /// </summary>
    public MenuItem? FocusedItem => focusedIndex >= 0 && focusedIndex < activeItemList.Count ? activeItemList[focusedIndex] : null;

    protected override void Awake()
    {
        // The first menu to wake keeps the slot, which is why OnDestroy clears it only when it
        // holds this menu.
        Instance ??= this;
        if (versionText is not null)
            versionText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, VERSION_FORMAT, GameManager.GameVersion.Major, GameManager.GameVersion.Minor);
    }

    protected override void Start()
    {
        // Focus looks entries up in activeItemList, so the list must be filled before Focus(0) can
        // colour one.
        RefreshActiveItems();
        // Every entry starts in the plain colour, not only those the focus has left.
        foreach (var item in itemList)
            item.text.Color = normalItemColor;
        Focus(0);
        // Subscribed for the object's whole life, so the handler can also run while the menu is
        // hidden; OnDialogClosed checks for that.
        if (PromptDialogController.Instance is { } dialog)
            dialog.Closed += OnDialogClosed;
    }

    protected override void OnEnable()
    {
        choiceSelected = false;
        if (SceneObject.Tag == GameManager.IN_GAME_MENU_TAG)
        {
            savedTimeScale = Host!.Time.TimeScale;
            Host.Time.TimeScale = 0f;
        }
    }

    protected override void OnDisable()
    {
        if (SceneObject.Tag == GameManager.IN_GAME_MENU_TAG && Host is { } host)
            host.Time.TimeScale = savedTimeScale;
    }

    protected override void OnDestroy()
    {
        if (PromptDialogController.Instance is { } dialog)
            dialog.Closed -= OnDialogClosed;
        if (Instance == this)
            Instance = null;
    }

    protected override void Update()
    {
        // The empty list has to stop here, because the wrapping below takes a remainder by its
        // count.
        if (choiceSelected || activeItemList.Count == 0)
            return;
        var input = GameManager.Instance?.PlayerInput;
        if (input is null)
            return;
        // OK comes first and ends the frame, so OK pressed together with down chooses the entry
        // focused before the press.
        if (Host!.Input.TakePress(input, ControllerActions.UI_OK))
        {
            Choose();
            return;
        }
        if (input.GetButtonDown(ControllerActions.UI_DOWN))
        {
            Focus((focusedIndex + 1) % activeItemList.Count);
            SoundFxManager.Instance?.PlayUiNavigate();
        }
        else if (input.GetButtonDown(ControllerActions.UI_UP))
        {
            // Adding the count keeps the index from going negative: with 3 entries, up from 0
            // gives (0 - 1 + 3) % 3 = 2.
            Focus((focusedIndex - 1 + activeItemList.Count) % activeItemList.Count);
            SoundFxManager.Instance?.PlayUiNavigate();
        }
        HandlePointer(input);
    }

    /// <summary>The entries whose objects are active, in order.</summary>
    public void RefreshActiveItems()
    {
        activeItemList.Clear();
        foreach (var item in itemList)
        {
            // While the menu itself is inactive none of its children is active in the hierarchy,
            // so an entry's own switch decides then. This lets the list be built before the menu
            // is shown.
            if (item.text.SceneObject.ActiveInHierarchy || (item.text.SceneObject.ActiveSelf && !SceneObject.ActiveInHierarchy))
                activeItemList.Add(item);
        }
        // Only the index is reset; colours and marker change at the next call of Focus.
        if (focusedIndex >= activeItemList.Count)
            focusedIndex = 0;
    }

    public void Focus(int index)
    {
        // Must run before focusedIndex changes, or FocusedItem would be the new entry and the old
        // one would keep the focus colour.
        if (FocusedItem is { } old)
            old.text.Color = normalItemColor;
        focusedIndex = index;
        if (FocusedItem is not { } item)
            return;
        item.text.Color = focusedItemColor;
        if (focusMarker is not null && item.text.GetComponent<UiRect>() is { } rect)
        {
            var area = rect.Rect;
            var width = item.text.GetPreferredSize(area.Width).Width;
            // Centred text starts inside its area: with X 20, width 100 and text 40 wide, left is
            // 20 + (100 - 40) / 2 = 50, and the 7-wide marker starts at 39, leaving a gap of 4.
            var left = item.text.Alignment == Engine.Drawing.TextAlignment.Center ? area.X + (area.Width - width) / 2 : area.X;
            focusMarker.Place(UiAnchor.TopLeft, new Vector2(left - 11, area.Y + area.Height / 2 - 3), new Vector2(7, 7));
        }
    }

    internal static void ResetStatics() => Instance = null;

    private void Choose()
    {
        if (FocusedItem is not { } item)
            return;
        SoundFxManager.Instance?.PlayUiSelect();
        // Set before the callback, so that a dialog closing during the call can clear it and the
        // menu stays usable.
        choiceSelected = true;
        item.selected?.Invoke();
    }

    private void HandlePointer(InputPlayer input)
    {
        var host = Host!;
        var mouse = host.Input.MousePosition;
        // Pointing focuses only when the mouse moves, so a resting pointer never fights the keys.
        var moved = mouse != lastMouse;
        // Stored before the early return, so movement seen while the maps are off does not count
        // as new when they come back on.
        lastMouse = mouse;
        if (!input.AnyMapEnabled || mouse is not { } point)
            return;
        for (var i = 0; i < activeItemList.Count; i++)
        {
            if (activeItemList[i].text.GetComponent<UiRect>() is not { } rect || !rect.Rect.Contains((int)point.X, (int)point.Y))
                continue;
            // A press focuses the entry even under a resting mouse, because Choose acts on the
            // focused entry and not on the one under the pointer.
            if (i != focusedIndex && (moved || host.Input.WasMousePressed(MouseButton.Left)))
            {
                Focus(i);
                SoundFxManager.Instance?.PlayUiNavigate();
            }
            if (host.Input.WasMouseReleased(MouseButton.Left))
                Choose();
            return;
        }
    }

    // A choice that opened a dialog leaves the menu on screen; once the dialog is answered the
    // menu must take input again.
    private void OnDialogClosed()
    {
        // A hidden menu keeps its flag; OnEnable clears it when the menu is shown again.
        if (SceneObject.ActiveInHierarchy)
            choiceSelected = false;
    }
}

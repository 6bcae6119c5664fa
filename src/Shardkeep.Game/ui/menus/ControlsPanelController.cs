using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>
/// The controls panel of the options: every rebindable control with its key and pad button. Choosing
/// one waits for the next key (or pad button) and binds it; Esc or a click cancels the wait. A key another play
/// control (or the other menu control) used moves over to the one rebound, and a control that would
/// be left with nothing takes the rebound one's old key instead (or, when that one is not free for it,
/// the key is refused). Keys that move through the menus or turn the market's tabs, and the window's
/// own keys, are refused with a note. "Reset to defaults" brings every default back.
/// While waiting, every input map is off, so the key pressed does nothing but bind.
/// </summary>
public sealed class ControlsPanelController : CustomBehaviour
{
    public const string KEY_PROMPT = "Press a key for {0}  (Esc cancels)";
    public const string PAD_PROMPT = "Press a pad button for {0}  (Esc cancels)";
    public const string WAITING_TEXT = "...";
    public const string BOUND_MESSAGE = "{0}: {1}";
    public const string TAKEN_MESSAGE = "{0} moved from {1} to {2}";
    public const string SWAPPED_MESSAGE = "{0} moved from {1} to {2}; {4} takes {3}";
    public const string SWAPPED_MANY_MESSAGE = "{0} moved from {1} to {2}; {4} take {3}";
    public const string MENU_KEY_MESSAGE = "{0} moves through the menus; choose another";
    public const string RESERVED_MESSAGE = "{0} is kept for the window; choose another";
    public const string MARKET_KEY_MESSAGE = "{0} turns the market's tabs; choose another";
    public const string STRANDED_MESSAGE = "{1} needs {0}; choose another";
    public const string RESET_MESSAGE = "Default controls restored";

    public List<ControlRow> rows = [];
    public UiLabel? messageText;
    public UiButton? resetButton;
    public UiButton? backButton;

    private RebindableControl? capturing;
    private InputBindingKind captureKind;
    private InputBinding? startingPress;

    public bool IsOpen => SceneObject.ActiveSelf;
    public bool IsCapturing => capturing is not null;
    public string Message => messageText?.Text ?? "";

    protected override void Awake()
    {
        if (resetButton is not null)
            resetButton.Pressed += ResetToDefaults;
        if (backButton is not null)
            backButton.Pressed += Close;
        if (GetComponent<UiGroup>() is { } group)
            group.Cancelled += Close;
        foreach (var row in rows)
        {
            var name = row.controlName;
            if (row.keyButton is not null)
                row.keyButton.Pressed += () => BeginCapture(name, InputBindingKind.Key);
            if (row.padButton is not null)
                row.padButton.Pressed += () => BeginCapture(name, InputBindingKind.GamepadButton);
        }
    }

    protected override void OnEnable()
    {
        ShowMessage("");
        ShowBindings();
    }

    protected override void OnDisable() => EndCapture();

    public void Open() => SceneObject.SetActive(true);

    public void Close()
    {
        EndCapture();
        SceneObject.SetActive(false);
    }

    /// <summary>Waits for the next key (or pad button) for the control; the press that chose it does not count.</summary>
    public void BeginCapture(string controlName, InputBindingKind kind)
    {
        if (GameControls.Current?.Find(controlName) is not { } control || kind is not (InputBindingKind.Key or InputBindingKind.GamepadButton))
            return;
        EndCapture();
        capturing = control;
        captureKind = kind;
        // The press that chose the control (Enter, pad A) is not its new key.
        startingPress = Host!.Input.TryGetNewPress(out var press) ? press : null;
        GameManager.Instance?.PlayerInput.DisableAllMaps();
        if (RowOf(control) is { } row)
            SetText(kind == InputBindingKind.Key ? row.keyText : row.padText, WAITING_TEXT);
        ShowMessage(string.Format(System.Globalization.CultureInfo.InvariantCulture, kind == InputBindingKind.Key ? KEY_PROMPT : PAD_PROMPT, control.Label));
    }

    public void CancelCapture()
    {
        if (!IsCapturing)
            return;
        EndCapture();
        ShowMessage("");
        ShowBindings();
    }

    /// <summary>Binds as if the player had pressed <paramref name="binding"/> while the control waited for it.</summary>
    public void Bind(string controlName, InputBinding binding)
    {
        if (GameControls.Current is not { } controls || controls.Find(controlName) is not { } control)
            return;
        var name = binding.DisplayName;
        if (GameControls.IsReserved(binding))
        {
            ShowMessage(Format(RESERVED_MESSAGE, name));
            return;
        }
        var result = controls.Rebind(control, binding);
        switch (result.Outcome)
        {
            case RebindOutcome.Refused:
                ShowMessage(Format(IsMarketTabAction(result.FixedHolder) ? MARKET_KEY_MESSAGE : MENU_KEY_MESSAGE, name));
                return;
            case RebindOutcome.Stranded:
                ShowMessage(Format(STRANDED_MESSAGE, name, result.Other!.Label));
                return;
            case RebindOutcome.TakenFromOther:
                ShowMessage(Format(TAKEN_MESSAGE, name, Labels(result.Others), control.Label));
                break;
            case RebindOutcome.Swapped:
                var given = result.GivenInExchange!.Value;
                var takers = Takers(result.Others, given);
                ShowMessage(Format(takers.Count > 1 ? SWAPPED_MANY_MESSAGE : SWAPPED_MESSAGE, name, Labels(result.Others), control.Label, given.DisplayName, Labels(takers)));
                break;
            default:
                ShowMessage(Format(BOUND_MESSAGE, control.Label, name));
                break;
        }
        controls.Apply();
        SoundFxManager.Instance?.PlayUiSelect();
        EndCapture();
        // Held down now, the key would act at once in its new place (or close the panel).
        Host!.Input.ConsumeControl(binding);
        ShowBindings();
    }

    public void ResetToDefaults()
    {
        if (GameControls.Current is not { } controls)
            return;
        EndCapture();
        controls.ResetToDefaults();
        controls.Apply();
        ShowBindings();
        ShowMessage(RESET_MESSAGE);
    }

    protected override void Update()
    {
        if (capturing is not { } control)
            return;
        var input = Host!.Input;
        // A key can only go down again after a frame up, so the starting press matters for one frame.
        var starting = startingPress;
        startingPress = null;
        // A click elsewhere, like Esc, is a change of mind (the click that chose the control came on its release).
        if (input.WasKeyPressed(Key.Escape) || input.WasMousePressed(MouseButton.Left))
        {
            CancelCapture();
            input.ConsumeControl(InputBinding.OfKey(Key.Escape));
            return;
        }
        if (!input.TryGetNewPress(out var binding) || binding == starting || binding.Kind != captureKind)
            return;
        Bind(control.Name, binding);
    }

    private void EndCapture()
    {
        if (capturing is null)
            return;
        capturing = null;
        GameManager.Instance?.PlayerInput.EnableAllMaps();
    }

    private void ShowBindings()
    {
        if (GameControls.Current is not { } controls)
            return;
        foreach (var row in rows)
        {
            if (controls.Find(row.controlName) is not { } control)
                continue;
            SetText(row.nameText, control.Label);
            SetText(row.keyText, control.FirstName(InputBindingKind.Key));
            SetText(row.padText, control.FirstName(InputBindingKind.GamepadButton));
        }
    }

    private static bool IsMarketTabAction(InputAction? action) =>
        action?.Name is ControllerActions.UI_PREVIOUS_TAB or ControllerActions.UI_NEXT_TAB;

    /// <summary>"Jump", or "Jump and Confirm" when a control used in play and in the menus took a key from both.</summary>
    private static string Labels(IReadOnlyList<RebindableControl>? controls)
    {
        if (controls is null || controls.Count == 0)
            return "";
        var text = controls[0].Label;
        for (var i = 1; i < controls.Count; i++)
            text += " and " + controls[i].Label;
        return text;
    }

    /// <summary>Those that took the old key in exchange: no one used with the rebound control had it before.</summary>
    private static List<RebindableControl> Takers(IReadOnlyList<RebindableControl>? others, InputBinding given)
    {
        var takers = new List<RebindableControl>();
        if (others is null)
            return takers;
        foreach (var other in others)
        {
            if (other.Has(given))
                takers.Add(other);
        }
        return takers;
    }

    private ControlRow? RowOf(RebindableControl control)
    {
        foreach (var row in rows)
        {
            if (row.controlName == control.Name)
                return row;
        }
        return null;
    }

    private void ShowMessage(string text) => SetText(messageText, text);

    private static void SetText(UiLabel? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    private static string Format(string format, params object[] values) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, values);
}

using Shardkeep.Engine.Input;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// One on-screen play button. While the mouse holds it down it feeds its input action, so the hero
/// reads it like the key; it shows that action's key and pad button, and dims while it cannot be used
/// (then it feeds nothing). While the hero or a crystal is behind it, it fades almost away so the
/// play under it stays in sight; it still works while faded.
/// </summary>
public sealed class TouchActionButtonController : CustomBehaviour
{
    public const float DIMMED_ALPHA = 0.35f;

    /// <summary>How much of the button shows while something to keep in sight is behind it.</summary>
    public const float FADED_ALPHA = 0.2f;

    /// <summary>Real seconds a fade takes from one end to the other.</summary>
    public const float FADE_SECONDS = 0.15f;

    private const string PAD_PREFIX = "Pad ";

    public UiButton? button;
    public UiImage? iconImage;
    public UiLabel? keyText;
    public string actionName = "";

    /// <summary>Carries the fade over the face, icon and labels.</summary>
    public UiGroup? fadeGroup;

    private InputAction? action;
    private bool isHeld;
    private bool isShownDimmed;

    /// <summary>The mouse went down on the button and has not let go or left it.</summary>
    public bool IsHeld => isHeld;

    /// <summary>Shown even while the options hide the play buttons: one a tutorial points at.</summary>
    public bool IsShownAlone { get; set; }

    /// <summary>Hidden whatever the options say: a control a tutorial has not taught yet.</summary>
    public bool IsWithheld { get; set; }

    /// <summary>Shown now: not withheld, and allowed by the options or shown alone.</summary>
    public bool IsShownWith(bool onScreenButtonsEnabled) => !IsWithheld && (onScreenButtonsEnabled || IsShownAlone);

    /// <summary>The hero or a crystal is behind the button: it fades toward <see cref="FADED_ALPHA"/>.</summary>
    public bool IsSomethingBehind { get; set; }

    /// <summary>How much of the button shows now, 0..1.</summary>
    public float FadeAlpha => fadeGroup?.Alpha ?? 1f;

    protected override void Awake()
    {
        button ??= GetComponent<UiButton>();
        if (button is null)
            return;
        // Space and the arrows jump and walk in play: they must never press these buttons.
        button.PointerOnly = true;
        button.Down += OnButtonDown;
        ShowDimmed(!button.Interactable);
    }

    protected override void OnEnable()
    {
        action = Host!.Input.FindPlayer(GameInput.PLAYER_NAME)?.FindAction(actionName);
        // Read on every showing, so the hint follows the bindings in use.
        if (keyText is not null)
            // Under a button there is room only for the short names.
            keyText.Text = action is null ? "" : BindingLabel(action, namesFaceButtonsInFull: false);
    }

    protected override void OnDisable()
    {
        isHeld = false;
        // Shown again later, it starts from what is behind it then, not from an old fade.
        IsSomethingBehind = false;
        fadeGroup?.Alpha = 1f;
    }

    protected override void Update()
    {
        Fade();
        if (button is null)
            return;
        var dimmed = !button.Interactable;
        if (dimmed != isShownDimmed)
            ShowDimmed(dimmed);
        if (!isHeld)
            return;
        var host = Host!;
        if (dimmed || action is null || !host.Input.IsMouseDown(MouseButton.Left) || host.Ui.Hovered != button)
        {
            isHeld = false;
            return;
        }
        action.SetVirtual(1f);
    }

    private void Fade()
    {
        if (fadeGroup is null)
            return;
        var target = IsSomethingBehind ? FADED_ALPHA : 1f;
        var alpha = fadeGroup.Alpha;
        if (alpha == target)
            return;
        var step = Host!.Time.UnscaledDeltaTime * (1f - FADED_ALPHA) / FADE_SECONDS;
        fadeGroup.Alpha = alpha < target ? MathF.Min(target, alpha + step) : MathF.Max(target, alpha - step);
    }

    /// <summary>
    /// "J / Pad X", "L / RB": the first key and the first pad button bound to the action. A face
    /// button keeps its "Pad " unless asked not to, as a lone letter reads as a key ("J / X" sends
    /// a player to the X key, which throws).
    /// </summary>
    public static string BindingLabel(InputAction action, bool namesFaceButtonsInFull = true)
    {
        string? key = null;
        string? pad = null;
        foreach (var binding in action.Bindings)
        {
            if (key is null && binding.Kind == InputBindingKind.Key)
                key = binding.DisplayName;
            else if (pad is null && binding.Kind == InputBindingKind.GamepadButton)
                pad = ShortPadName(binding.DisplayName, namesFaceButtonsInFull);
        }
        return (key, pad) switch
        {
            (not null, not null) => key + " / " + pad,
            (not null, null) => key,
            (null, not null) => pad,
            _ => "",
        };
    }

    /// <summary>"RB" for "Pad RB"; "Pad A" stays whole when face buttons are named in full.</summary>
    private static string ShortPadName(string name, bool namesFaceButtonsInFull) =>
        name.StartsWith(PAD_PREFIX, StringComparison.Ordinal) && !(namesFaceButtonsInFull && name.Length == PAD_PREFIX.Length + 1)
            ? name[PAD_PREFIX.Length..] : name;

    private void OnButtonDown()
    {
        if (button is { Interactable: true })
            isHeld = true;
    }

    private void ShowDimmed(bool dimmed)
    {
        isShownDimmed = dimmed;
        var tint = dimmed ? new Color(1f, 1f, 1f, DIMMED_ALPHA) : Color.White;
        if (iconImage is not null)
            iconImage.Color = tint;
        if (keyText is not null)
            keyText.Color = dimmed ? GameColors.Stone : GameColors.Silver;
    }
}

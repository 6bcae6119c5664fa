using System.Numerics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Dialogs;

/// <summary>
/// A panel with a text for problems the player must see (damaged save files). A timed alert
/// blocks every input map until it goes, in real time, so it also works while paused. It never
/// covers the prompt dialog: while one shows, the alert sits above the dialog's panel.
/// </summary>
public sealed class OnScreenAlertController : CustomBehaviour
{
    public UiImage? panel;
    public UiLabel? message;

    /// <summary>The panel's offset on its own, and while the prompt dialog shows.</summary>
    public Vector2 offsetAlone;
    public Vector2 offsetOverDialog;

    private bool overDialog;

    public static OnScreenAlertController? Instance { get; private set; }

    public bool IsVisible
    {
        get => panel?.Visible == true && message?.Visible == true;
        set
        {
            if (panel is not null)
                panel.Visible = value;
            if (message is not null)
                message.Visible = value;
        }
    }

    public string Message
    {
        get => message?.Text ?? "";
        set
        {
            if (message is not null)
                message.Text = value;
        }
    }

    protected override void Awake()
    {
        Instance ??= this;
        panel ??= GetComponent<UiImage>();
        message ??= SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true);
        IsVisible = false;
    }

    /// <summary>After every behaviour's frame, so a dialog opened or closed this frame is seen before drawing.</summary>
    protected override void LateUpdate()
    {
        var over = IsVisible && PromptDialogController.Instance?.IsShowing == true;
        if (over == overDialog || panel?.GetComponent<UiRect>() is not { } rect)
            return;
        overDialog = over;
        rect.Offset = over ? offsetOverDialog : offsetAlone;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void Show(string text, float duration, Action? hideAction)
    {
        Message = text;
        IsVisible = true;
        if (duration <= 0f)
            return;
        SetAllMaps(enabled: false);
        StartTask(RunDelayedTask(duration, () =>
        {
            Hide();
            hideAction?.Invoke();
            SetAllMaps(enabled: true);
        }, useRealTime: true));
    }

    public void Hide() => IsVisible = false;

    public void Clear()
    {
        Message = "";
        Hide();
    }

    internal static void ResetStatics() => Instance = null;

    private void SetAllMaps(bool enabled)
    {
        foreach (var player in Host!.Input.Players)
        {
            if (enabled)
                player.EnableAllMaps();
            else
                player.DisableAllMaps();
        }
    }
}

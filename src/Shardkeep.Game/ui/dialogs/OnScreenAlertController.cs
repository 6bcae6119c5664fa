using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Dialogs;

/// <summary>
/// A panel with a text for problems the player must see (damaged save files). A timed alert
/// blocks every input map until it goes, in real time, so it also works while paused.
/// </summary>
public sealed class OnScreenAlertController : CustomBehaviour
{
    public UiImage? panel;
    public UiLabel? message;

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

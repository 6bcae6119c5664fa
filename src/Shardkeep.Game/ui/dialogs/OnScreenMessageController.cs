using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Dialogs;

/// <summary>
/// A banner text in the middle of the screen, optionally over a darkened background: the world
/// banner, the cheat notice, the save failure.
/// </summary>
public sealed class OnScreenMessageController : CustomBehaviour
{
    public UiImage? disablerImage;
    public UiLabel? message;

    public static OnScreenMessageController? Instance { get; private set; }

    public bool IsVisible => message?.Visible == true;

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
        message ??= GetComponent<UiLabel>();
        Hide();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Shows the text; with a duration it hides itself after that many seconds of game time.</summary>
    public void Show(string text, float duration, bool darkenBackground)
    {
        Message = text;
        if (disablerImage is not null)
            disablerImage.Visible = darkenBackground;
        if (message is not null)
            message.Visible = true;
        if (duration > 0f)
            StartTask(RunDelayedTask(duration, Hide));
    }

    public void Hide()
    {
        if (message is not null)
            message.Visible = false;
        if (disablerImage is not null)
            disablerImage.Visible = false;
    }

    public void Clear()
    {
        Message = "";
        Hide();
    }

    internal static void ResetStatics() => Instance = null;
}

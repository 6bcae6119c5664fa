/*
 * Drives one cover through tasks that blend its colour and call back when the blend ends.
 * FadeOutScreen activates the cover and leaves it opaque; FadeInScreen clears it and then
 * deactivates it. StartFadeOutFadeInSequence joins the two, running the caller's callback between
 * them. SetColor changes the cover at once and also picks the starting colour of the next
 * fade-out.
 */
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Tasks;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Effects;

/// <summary>
/// The full-screen fade to and from black between scenes and screens. Fades run in real time, so
/// they finish while the game is paused; only a fade-out-fade-in sequence cancels running fades.
/// </summary>
public sealed class FadeScreenEffectController : CustomBehaviour
{
    public ScreenCover? fadeEffectImage;
    public Color transparentColor = new(0, 0, 0, 0);
    public Color opaqueColor = new(0, 0, 0, 1);
    public Color setColor = new(0, 0, 0, 1);
    public bool isColorSetFromOutside;

    public static FadeScreenEffectController? Instance { get; private set; }

    private TaskHandle? fadeOutTask;

    /// <summary>True while a fade to black runs (it may have been stopped before its end).</summary>
    public bool IsFadingOut => fadeOutTask is { IsRunning: true };

    /// <summary>The cover's current colour (transparent when hidden).</summary>
    public Color CoverColor => fadeEffectImage is { } cover && cover.SceneObject.ActiveSelf ? cover.Color : transparentColor;

    protected override void Awake()
    {
        Instance ??= this;
        // Hide deactivates the cover's own object, so the search has to include inactive ones.
        fadeEffectImage ??= SceneObject.GetComponentInChildren<ScreenCover>(includeInactive: true);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void FadeOutScreen(Action? operationCompleted, float duration)
    {
        Show();
        var from = transparentColor;
        // A colour given through SetColor serves as the start once; clearing the flag lets the
        // fade-out after it start from transparentColor again.
        if (isColorSetFromOutside)
        {
            isColorSetFromOutside = false;
            from = setColor;
        }
        fadeOutTask = StartTask(FadeTask(from, opaqueColor, duration, operationCompleted, hideAtEnd: false));
    }

    public void FadeInScreen(Action? operationCompleted, float duration) =>
        StartTask(FadeTask(opaqueColor, transparentColor, duration, operationCompleted, hideAtEnd: true));

    public void StartFadeOutFadeInSequence(Action? fadeOutOperationCompleted, float duration, bool skipFadeOut, bool skipFadeIn)
    {
        StopAllTasks();
        if (!skipFadeOut)
        {
            FadeOutScreen(() =>
            {
                fadeOutOperationCompleted?.Invoke();
                if (!skipFadeIn)
                    FadeInScreen(null, duration * 0.5f);
            }, duration * 0.5f);
            return;
        }
        // With no fade-out the callback runs at once, inside this call, and the fade-in gets the
        // whole duration: for 1 second, 1 second in instead of 0.5 out and 0.5 in. The cover is
        // not activated here, so it must be up already to be seen.
        fadeOutOperationCompleted?.Invoke();
        if (!skipFadeIn)
            FadeInScreen(null, duration);
    }

    public void SetColor(Color color)
    {
        if (fadeEffectImage is not null)
            fadeEffectImage.Color = color;
        setColor = color;
        isColorSetFromOutside = true;
    }

    public void Show() => fadeEffectImage?.SceneObject.SetActive(true);

    public void Hide() => fadeEffectImage?.SceneObject.SetActive(false);

    internal static void ResetStatics() => Instance = null;

    private System.Collections.IEnumerator FadeTask(Color from, Color to, float duration, Action? completed, bool hideAtEnd)
    {
        yield return LerpTask(t =>
        {
            // Writes the cover directly: SetColor would raise isColorSetFromOutside and make the
            // next fade-out start from this fade's last colour.
            if (fadeEffectImage is not null)
                fadeEffectImage.Color = Color.Lerp(from, to, t);
        }, null, null, duration, LerpOperationType.Incremental, useRealTime: true);
        if (hideAtEnd)
            Hide();
        completed?.Invoke();
    }
}

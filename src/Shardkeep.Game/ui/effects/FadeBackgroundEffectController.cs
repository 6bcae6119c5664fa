/*
 * Runs fades as tasks that write a colour between transparentColor and opaqueColor into a
 * ScreenCover. FadeOut shows the cover and leaves it opaque; FadeIn goes the other way and hides
 * it at the end. The sequence chains the two through FadeOut's completion callback, with the
 * caller's own callback run in between.
 */
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Effects;

/// <summary>
/// Darkens (or flashes) the background behind the level's actors. Unlike the screen fade it runs
/// in game time and stops with it.
/// </summary>
public sealed class FadeBackgroundEffectController : CustomBehaviour
{
    public const float SEQUENCE_HALF_SECONDS = 0.5f;

    public ScreenCover? backgroundDisabler;
    public Color transparentColor = new(0, 0, 0, 0);
    public Color opaqueColor = new(0, 0, 0, 1);

    public static FadeBackgroundEffectController? Instance { get; private set; }

    /// <summary>
    /// A hidden cover keeps its last colour, so transparentColor is reported instead of that
    /// leftover.
    /// </summary>
    public Color CurrentColor => backgroundDisabler is { Visible: true } cover ? cover.Color : transparentColor;

    protected override void Awake()
    {
        Instance ??= this;
        backgroundDisabler ??= GetComponent<ScreenCover>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void FadeOut(Action? operationCompleted, float duration)
    {
        if (backgroundDisabler is not null)
            backgroundDisabler.Visible = true;
        StartTask(FadeTask(transparentColor, opaqueColor, duration, operationCompleted, disableAtEnd: false));
    }

    /// <summary>
    /// Does not show the cover itself: without a FadeOut or Show before it, the fade runs unseen
    /// and still calls back.
    /// </summary>
    public void FadeIn(Action? operationCompleted, float duration) =>
        StartTask(FadeTask(opaqueColor, transparentColor, duration, operationCompleted, disableAtEnd: true));

    /// <summary>Out over half a second, the callback, then in over half a second (the duration is not used).</summary>
    public void StartFadeOutFadeInSequence(Action? operationCompleted, float duration)
    {
        // FadeOut and FadeIn alone do not stop a running fade; here older ones must end, or they
        // would keep writing the same colour.
        StopAllTasks();
        FadeOut(() =>
        {
            operationCompleted?.Invoke();
            FadeIn(null, SEQUENCE_HALF_SECONDS);
        }, SEQUENCE_HALF_SECONDS);
    }

    public void SetColor(Color color)
    {
        if (backgroundDisabler is not null)
            backgroundDisabler.Color = color;
    }

    public void Show()
    {
        if (backgroundDisabler is not null)
            backgroundDisabler.Visible = true;
    }

    public void Hide()
    {
        if (backgroundDisabler is not null)
            backgroundDisabler.Visible = false;
    }

    internal static void ResetStatics() => Instance = null;

    private System.Collections.IEnumerator FadeTask(Color from, Color to, float duration, Action? completed, bool disableAtEnd)
    {
        yield return LerpTask(t => SetColor(Color.Lerp(from, to, t)), null, null, duration);
        // Hides before the callback, so a callback that shows the cover again is not undone.
        if (disableAtEnd)
            Hide();
        completed?.Invoke();
    }
}

/*
 * Runs a timed overlay from opening to a single reported result. Open stores the callback, resets
 * the countdown and shows the container; Update then counts down to a Finished close, while the
 * skip button leads to a Skipped one. Both ends meet in Close, which hides the container before
 * passing the result on. SimulatedAdvertisingService finds the card through Instance and polls
 * IsShowing, which follows the container's own state.
 */
using Shardkeep.Engine.Advertising;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ads;

/// <summary>
/// The full-screen card the simulated adverts show: our own game's card with a countdown and a skip
/// button. It runs on real time, since game time stands still behind it; it ends finished when the
/// countdown runs out and skipped when the player skips.
/// </summary>
public sealed class AdvertCardController : CustomBehaviour
{
    public const float SHOW_SECONDS = 5f;
    public const string COUNTDOWN_FORMAT = "Ends in {0}";

    public SceneObject? cardContainer;
    public UiButton? skipButton;
    public UiLabel? countdownText;

    public static AdvertCardController? Instance { get; private set; }

    public bool IsShowing => cardContainer is { IsDestroyed: false, ActiveSelf: true };
    public string? ShowingPlacement { get; private set; }

    private Action<AdShowResult>? resultCallback;
    private float remainingSeconds;
    private int shownSeconds = -1;

    // Ready-made texts, so the countdown makes no strings while it runs.
    private static readonly string[] CountdownTexts = BuildCountdownTexts();

    protected override void Awake()
    {
        Instance ??= this;
        if (skipButton is not null)
            skipButton.Pressed += Skip;
        cardContainer?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void Open(string placementId, Action<AdShowResult>? onClosed)
    {
        ShowingPlacement = placementId;
        resultCallback = onClosed;
        remainingSeconds = SHOW_SECONDS;
        // No clamped second equals -1, so a reopened card rewrites its text even if the same
        // number was shown last.
        shownSeconds = -1;
        UpdateCountdown();
        cardContainer?.SetActive(true);
        if (skipButton is not null)
            Host!.Ui.SetFocus(skipButton);
    }

    public void Skip() => Close(AdShowResult.Skipped);

    protected override void Update()
    {
        if (!IsShowing)
            return;
        remainingSeconds -= Host!.Time.UnscaledDeltaTime;
        if (remainingSeconds <= 0f)
        {
            Close(AdShowResult.Finished);
            return;
        }
        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        // Rounding up shows 4.2 seconds left as 5 and 0.3 as 1; the clamp keeps the index inside
        // the table.
        var seconds = Math.Clamp((int)MathF.Ceiling(remainingSeconds), 0, CountdownTexts.Length - 1);
        if (seconds == shownSeconds || countdownText is null)
            return;
        shownSeconds = seconds;
        countdownText.Text = CountdownTexts[seconds];
    }

    private void Close(AdShowResult result)
    {
        // A hidden card has already reported, so a late skip cannot deliver a second result.
        if (!IsShowing)
            return;
        cardContainer!.SetActive(false);
        ShowingPlacement = null;
        // Taken and cleared before the call, so a callback that opens another advert keeps the new
        // callback it stored.
        var callback = resultCallback;
        resultCallback = null;
        callback?.Invoke(result);
    }

    private static string[] BuildCountdownTexts()
    {
        // One extra entry for zero lets the seconds serve as the index: 5 seconds give six texts,
        // 0 to 5.
        var texts = new string[(int)MathF.Ceiling(SHOW_SECONDS) + 1];
        for (var i = 0; i < texts.Length; i++)
            texts[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, COUNTDOWN_FORMAT, i);
        return texts;
    }

    internal static void ResetStatics() => Instance = null;
}

using System.Collections;
using Shardkeep.Engine.Advertising;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ads;

/// <summary>
/// The game's one door to adverts: an interstitial between levels and after a lost game, and a
/// rewarded one the player asks for on the score panel. With no advert ready the game simply goes on.
/// </summary>
public sealed class AdManager : CustomBehaviour
{
    public string gameId = "shardkeep-desktop";
    public string interstitialPlacementID = "between_levels";
    public string rewardedAdPlacementID = "double_coins";
    public bool testMode;
    public float interstitialAdPeriodTime;

    /// <summary>The development stand-in (--ads) instead of the offline service; read when the manager wakes.</summary>
    public static bool UseSimulatedAdverts { get; set; }

    public static AdManager? Instance { get; private set; }

    public Action<bool>? InterstitialAdReadyAction { get; set; }
    public Action? InterstitialAdHandledAction { get; set; }
    public Action? RewardedAdHandledAction { get; set; }
    public Action? RewardedAdRewardedAction { get; set; }
    public Action<bool>? RewardedAdReadyAction { get; set; }
    public bool IsInterstitialAdPlaying { get; set; }

    public IAdvertisingService Service => service ?? throw new InvalidOperationException("the ad manager has not woken yet");

    public bool IsInterstitialAdReady => service?.IsReady(interstitialPlacementID) == true;
    public bool IsRewardedAdReady => service?.IsReady(rewardedAdPlacementID) == true;

    private readonly AdShowOptions interstitialShowOptions = new();
    private readonly AdShowOptions rewardedShowOptions = new();
    private IAdvertisingService? service;
    private bool isWatching;
    private bool lastInterstitialReady;
    private bool lastRewardedReady;
    private bool isInert;

    protected override void Awake()
    {
        if (Instance is not null && !Instance.SceneObject.IsDestroyed)
        {
            isInert = true;
            return;
        }
        Instance = this;
        // Made once: the show requests reuse them.
        interstitialShowOptions.ResultCallback = result => InterstitialAdHandler(interstitialPlacementID, result);
        rewardedShowOptions.ResultCallback = result => RewardedAdHandler(rewardedAdPlacementID, result);
        UseService(UseSimulatedAdverts ? new SimulatedAdvertisingService() : new OfflineAdvertisingService());
    }

    protected override void OnDestroy()
    {
        if (!isInert && Instance == this)
            Instance = null;
    }

    /// <summary>Initialises <paramref name="advertisingService"/> and watches its readiness from the next frame on.</summary>
    public void UseService(IAdvertisingService advertisingService)
    {
        service = advertisingService;
        service.Initialize(gameId, testMode);
        isWatching = false;
    }

    protected override void Update()
    {
        if (isInert || service is null)
            return;
        var interstitialReady = IsInterstitialAdReady;
        var rewardedReady = IsRewardedAdReady;
        var firstLook = !isWatching;
        isWatching = true;
        if (firstLook || interstitialReady != lastInterstitialReady)
        {
            lastInterstitialReady = interstitialReady;
            InterstitialAdReadyAction?.Invoke(interstitialReady);
        }
        if (firstLook || rewardedReady != lastRewardedReady)
        {
            lastRewardedReady = rewardedReady;
            RewardedAdReadyAction?.Invoke(rewardedReady);
        }
    }

    public void ShowInterstitialAd()
    {
        IsInterstitialAdPlaying = true;
        Show(interstitialPlacementID, interstitialShowOptions);
    }

    public void ShowRewardedAd()
    {
        IsInterstitialAdPlaying = false;
        Show(rewardedAdPlacementID, rewardedShowOptions);
    }

    private void Show(string placementId, AdShowOptions options)
    {
        Service.Show(placementId, options);
        // Play stands still behind an advert on screen.
        if (service!.IsShowing)
            StartTask(WaitForAdTask());
    }

    /// <summary>Any end of an interstitial lets its caller go on, whatever the result.</summary>
    public void InterstitialAdHandler(string placementID, AdShowResult result)
    {
        if (placementID == interstitialPlacementID)
            IsInterstitialAdPlaying = false;
        InterstitialAdHandledAction?.Invoke();
    }

    /// <summary>Only a rewarded advert watched to its end pays.</summary>
    public void RewardedAdHandler(string placementID, AdShowResult result)
    {
        if (result == AdShowResult.Finished && placementID == rewardedAdPlacementID)
            RewardedAdRewardedAction?.Invoke();
    }

    /// <summary>Holds game time at 0 while the service shows an advert, then gives back the scale it found.</summary>
    public IEnumerator WaitForAdTask()
    {
        var time = Host!.Time;
        var rememberedTimeScale = time.TimeScale;
        time.TimeScale = 0f;
        while (service is not null && service.IsShowing)
            yield return null;
        time.TimeScale = rememberedTimeScale;
    }

    internal static void ResetStatics()
    {
        Instance = null;
        UseSimulatedAdverts = false;
    }
}

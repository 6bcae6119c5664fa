using Shardkeep.Engine.Advertising;

namespace Shardkeep.Game.Ads;

/// <summary>
/// A development stand-in that always has an advert ready and shows our own card for it, so the
/// advert paths can be played through on the desktop. It reaches no network.
/// </summary>
public sealed class SimulatedAdvertisingService : IAdvertisingService
{
    private AdvertCardController? showingCard;

    public bool IsInitialized { get; private set; }
    public bool TestMode { get; private set; }

    /// <summary>The card on screen, while an advert shows.</summary>
    public bool IsShowing => showingCard is { IsShowing: true };

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        TestMode = testMode;
    }

    /// <summary>Ready whenever there is a card to show it on.</summary>
    public bool IsReady(string placementId) => IsInitialized && AdvertCardController.Instance is { SceneObject.IsDestroyed: false };

    /// <summary>Fails when not ready, and while another advert is on the card.</summary>
    public void Show(string placementId, AdShowOptions options)
    {
        if (!IsReady(placementId) || IsShowing || AdvertCardController.Instance is not { } card)
        {
            options.ResultCallback?.Invoke(AdShowResult.Failed);
            return;
        }
        showingCard = card;
        card.Open(placementId, options.ResultCallback);
    }
}

namespace Shardkeep.Engine.Advertising;

/// <summary>No adverts at all: nothing is ever ready, and a show fails at once.</summary>
public sealed class OfflineAdvertisingService : IAdvertisingService
{
    public bool IsShowing => false;

    public void Initialize(string gameId, bool testMode)
    {
    }

    public bool IsReady(string placementId) => false;

    public void Show(string placementId, AdShowOptions options) => options.ResultCallback?.Invoke(AdShowResult.Failed);
}

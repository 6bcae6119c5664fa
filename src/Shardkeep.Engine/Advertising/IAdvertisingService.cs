namespace Shardkeep.Engine.Advertising;

/// <summary>
/// A source of adverts with named placements: a game asks whether a placement has an advert ready,
/// shows it, and hears through the options' callback how it ended.
/// </summary>
public interface IAdvertisingService
{
    void Initialize(string gameId, bool testMode);

    bool IsReady(string placementId);

    /// <summary>Shows the placement's advert; the result always arrives, also when it cannot show.</summary>
    void Show(string placementId, AdShowOptions options);

    bool IsShowing { get; }
}

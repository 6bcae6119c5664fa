/*
 * Checks that a scene built without simulated adverts uses the offline service, which reports
 * nothing ready and answers a show request with an immediate failure.
 */
using Shardkeep.Engine.Advertising;
using Shardkeep.Game.Ads;
using Shardkeep.Tests.Game.Score;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ads;

[Collection(GameHostCollection.Name)]
public sealed class OfflineAdvertsTests : IDisposable
{
    private readonly ScorePanelScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_desktop_game_has_no_adverts_and_a_show_fails_without_freezing_play()
    {
        var ads = scene.Ads;
        Assert.IsType<OfflineAdvertisingService>(ads.Service);
        Assert.False(ads.IsInterstitialAdReady);
        Assert.False(ads.IsRewardedAdReady);
        var handled = 0;
        ads.InterstitialAdHandledAction += () => handled++;
        // The handled event has to come within this call, with no frame stepped, or a caller
        // waiting for it would be stuck with time running and no card.
        ads.ShowInterstitialAd();
        Assert.Equal(1, handled);
        Assert.False(ads.IsInterstitialAdPlaying);
        scene.Step();
        Assert.Equal(1f, scene.Game.Host.Time.TimeScale);
        Assert.False(AdvertCardController.Instance!.IsShowing);
    }
}

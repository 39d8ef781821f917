namespace Oddments.Barker;

/// <summary>
/// A pretend ad service: its ads are the panels of the loaded
/// <see cref="FakeAdsController"/>, always available, and the panel's buttons
/// are the ad results. With no controller loaded it answers false to every
/// availability and show call.
/// </summary>
public sealed class FakeBarker : BarkerBase
{
    private FakeAdsController? _subscribed;

    public override void Init()
    {
        base.Init();
        if (Controller() is null)
            Runtime.Log.Warning("FakeBarker: no FakeAdsController is loaded; pretend ads answer false until one is");
    }

    public void HandleRewardedAdClosed(bool watched) => RewardedAdClosedEvent?.Invoke(watched);

    public void HandleFullScreeenAdClosed() => InterstitialAdClosedEvent?.Invoke();

    public override bool ShowBannerAd(string placementName)
    {
        var controller = Controller();
        if (controller is null) return false;
        controller.ShowBannerAd();
        return true;
    }

    public override void HideBannerAd()
    {
        Controller()?.HideBannerAd();
        base.HideBannerAd();
    }

    public override bool ShowInterstitialAd(string placementName)
    {
        var controller = Controller();
        if (controller is null) return false;
        controller.ShowInterstitial();
        return true;
    }

    public override bool ShowRewardedAd(string placementName)
    {
        var controller = Controller();
        if (controller is null) return false;
        controller.ShowRewardedVideo();
        return true;
    }

    public override bool IsBannerAdAvailable(string placementName) => Controller() is not null;

    public override bool IsInterstitialAdAvailable(string placementName) => Controller() is not null;

    public override bool IsRewardedAdAvailable(string placementName) => Controller() is not null;

    /// <summary>The loaded controller, listened to from the first time it is seen.</summary>
    private FakeAdsController? Controller()
    {
        var controller = FakeAdsController.Instance;
        if (controller is not null && !ReferenceEquals(controller, _subscribed))
        {
            controller.OnInterstitialClosed += HandleFullScreeenAdClosed;
            controller.OnRewardedVideoClosed += HandleRewardedAdClosed;
            _subscribed = controller;
        }
        return controller;
    }
}

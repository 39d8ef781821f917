using Slingsong.Engine;

namespace Oddments.Barker;

/// <summary>
/// The contract of every ad service, and itself the service that implements
/// nothing: it answers false to every question and shows nothing. A show call
/// that answers true has handed the ad over for display; false means nothing
/// was shown and no closed notification will follow. The notifications are
/// plain fields, so any code may add to them or replace them; all of them fire
/// on the main thread.
/// </summary>
public class BarkerBase : Behaviour
{
    /// <summary>An interstitial ad has been taken off the screen.</summary>
    public Action? InterstitialAdClosedEvent;

    /// <summary>A rewarded ad has been taken off the screen; true when it counts as watched to its reward.</summary>
    public Action<bool>? RewardedAdClosedEvent;

    public Action? BannerAdLoadedEvent;

    public Action? InterstitialAdLoadedEvent;

    public Action? RewardedAdLoadedEvent;

    /// <summary>A rewarded ad handed over for display could not be shown after all; no closed notification follows.</summary>
    public Action? RewardedAdDisplayFailedEvent;

    /// <summary>The service's object lives as long as the app.</summary>
    protected override void Awake() => Runtime.KeepAlive(SceneObject);

    public virtual void Init() => Runtime.Log.Info("Initialized BarkerBase. No ads service seems to be implemented");

    public virtual void UpdateConsent(bool isConsent) { }

    public virtual bool ShowBannerAd(string placementName) => false;

    public virtual void HideBannerAd() { }

    public virtual bool ShowInterstitialAd(string placementName) => false;

    public virtual bool ShowRewardedAd(string placementName) => false;

    public virtual bool IsBannerAdAvailable(string placementName) => false;

    public virtual bool IsInterstitialAdAvailable(string placementName) => false;

    public virtual bool IsRewardedAdAvailable(string placementName) => false;
}

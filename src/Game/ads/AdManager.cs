using Oddments.Barker;
using Slingsong.Engine;
using Slingsong.Engine.Ads;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Ads;

/// <summary>
/// The one object game screens ask for ads. A screen asks
/// <see cref="IsRewardVideoAdReady"/> before it offers a rewarded ad, then
/// <see cref="ShowRewardVideoAd(Action?, Action?, Action?)"/> with its reward
/// action: the action runs once, on the main thread, when the ad closes watched
/// to its end; an ad closed early pays nothing; and a request that cannot be
/// shown (none loaded, the service not started, the display failing) calls the
/// screen's "none available" action instead. Only the latest request that was
/// handed over for display is paid. Created once with the app (see
/// <see cref="Create"/>), it lives through every scene load.
/// </summary>
public sealed class AdManager : SingletonMonobehavior<AdManager>
{
    public const string PLACEMENT = "defualt";

    private Action? onRewardedClosed;
    private Action? onInterstitialClosed;
    private Action? onRewardedUnavailable;

    /// <summary>
    /// The game's ads: on first call, the ad service the engine's <see cref="AdsOptions"/> choose (the simulated
    /// network, the pretend panels or none) and the <see cref="AdManager"/>, which starts the ad façade; later
    /// calls return the live one. With no ad options set up (tools, tests, the playtesting bot) there are no
    /// ads and it returns null.
    /// </summary>
    public static AdManager? Create(Runtime runtime)
    {
        var options = runtime.Services.Get<AdsOptions>();
        if (options is null) return null;
        if (Instance is { } live) return live;
        PrepareService(runtime, options);
        AdManager manager = null!;
        runtime.Assemble(() => manager = runtime.CreateObject("AdManager").AddBehaviour<AdManager>());
        return manager;
    }

    protected override void Awake()
    {
        if (!ReferenceEquals(Instance, this)) SceneObject.Destroy();
        Runtime.KeepAlive(SceneObject);
        Barker.Init();
    }

    /// <summary>Shows a rewarded ad; <paramref name="onRewarded"/> runs when it closes watched. <paramref name="onClosed"/>
    /// is accepted and not used.</summary>
    public void ShowRewardVideoAd(Action? onRewarded, Action? onClosed) => ShowRewardVideoAd(onRewarded, onClosed, null);

    /// <summary>As the two-callback form; <paramref name="onUnavailable"/> runs, instead of any reward, when
    /// the ad cannot be shown: at once when none is ready, or later when its display fails.</summary>
    public void ShowRewardVideoAd(Action? onRewarded, Action? onClosed, Action? onUnavailable)
    {
        // A request that is not handed over leaves an ad already on screen to pay its own requester.
        var (previousReward, previousUnavailable) = (onRewardedClosed, onRewardedUnavailable);
        onRewardedClosed = onRewarded;
        onRewardedUnavailable = onUnavailable;
        Barker.RewardedAdClosedEvent = RewardedClosed;
        Barker.RewardedAdDisplayFailedEvent = RewardedDisplayFailed;
        if (Barker.ShowRewardedAd(PLACEMENT)) return;
        onRewardedClosed = previousReward;
        onRewardedUnavailable = previousUnavailable;
        Runtime.Log.Info("RewardedUnavailable");
        onUnavailable?.Invoke();
    }

    public bool IsRewardVideoAdReady() => Barker.IsRewardedAdAvailable(PLACEMENT);

    public void ShowIntersititalAd(Action? onClosed)
    {
        onInterstitialClosed = onClosed;
        Barker.InterstitialAdClosedEvent = InterstitialClosed;
        Barker.ShowInterstitialAd(PLACEMENT);
    }

    /// <summary>Always false: no game screen shows interstitials of its own accord.</summary>
    public bool IsInterstitialAdReady() => false;

    public void ForceInterstitial() => ShowIntersititalAd(null);

    public void ForceBanner() => Barker.ShowBannerAd("");

    public void ForceRewarded() => ShowRewardVideoAd(null, null);

    private void RewardedClosed(bool watched)
    {
        Runtime.Log.Info("RewardedClosed: " + (watched ? "True" : "False"));
        // A request is paid at most once, and only for an ad watched to its end.
        var reward = onRewardedClosed;
        onRewardedClosed = null;
        onRewardedUnavailable = null;
        if (watched) reward?.Invoke();
    }

    private void RewardedDisplayFailed()
    {
        Runtime.Log.Info("RewardedUnavailable: the ad failed to show");
        var unavailable = onRewardedUnavailable;
        onRewardedClosed = null;
        onRewardedUnavailable = null;
        unavailable?.Invoke();
    }

    private void InterstitialClosed()
    {
        Runtime.Log.Info("InterstitialClosed");
        onInterstitialClosed?.Invoke();
    }

    /// <summary>Sets up what the chosen service stands on, once per engine.</summary>
    private static void PrepareService(Runtime runtime, AdsOptions options)
    {
        switch (options.Mode)
        {
            case AdsMode.Sim:
                if (runtime.Services.Get<IAdMediationSdk>() is not null) return;
                var mediation = runtime.Services.Get<MediationSettings>() ?? MediationSettings.Load(MediationSettings.DefaultFile, runtime.Log);
                if (mediation is null)
                {
                    runtime.Services.Set(options with { Mode = AdsMode.Off });
                    return;
                }
                runtime.Services.Set(mediation);
                SimulatedAdNetwork.Install(runtime, AdNetworkData.Load(AdNetworkData.DefaultFile, options, runtime.Log));
                break;
            case AdsMode.Fake:
                if (FakeAdsController.Instance is null) FakeAdsController.Create(runtime);
                break;
        }
    }
}

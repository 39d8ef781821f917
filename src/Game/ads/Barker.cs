using Slingsong.Engine;
using Slingsong.Game.Ads;
using Slingsong.Game.Flow;

namespace Oddments.Barker;

/// <summary>
/// The game's one door to advertising. <see cref="Init"/> makes the one ad
/// service on a hidden object that lives as long as the app, and forwards its
/// notifications to the static lists here, read at the moment each fires, so a
/// caller may replace a list at any time without subscribing again. Before
/// <see cref="Init"/> every show and availability call answers false.
/// </summary>
public static class Barker
{
    public static Action? InterstitialAdClosedEvent;
    public static Action<bool>? RewardedAdClosedEvent;
    public static Action? BannerAdLoadedEvent;
    public static Action? InterstitialAdLoadedEvent;
    public static Action? RewardedAdLoadedEvent;

    /// <summary>A rewarded ad that was handed over for display failed to show; no closed notification follows it.</summary>
    public static Action? RewardedAdDisplayFailedEvent;

    internal static BarkerBase? adService;
    internal static bool isInit;

    // Made once and reused; each reads its static list when it fires.
    private static readonly Action<bool> RewardedClosedForwarder = isFinished => RewardedAdClosedEvent?.Invoke(isFinished);
    private static readonly Action InterstitialClosedForwarder = () => InterstitialAdClosedEvent?.Invoke();
    private static readonly Action BannerLoadedForwarder = () => BannerAdLoadedEvent?.Invoke();
    private static readonly Action InterstitialLoadedForwarder = () => InterstitialAdLoadedEvent?.Invoke();
    private static readonly Action RewardedLoadedForwarder = () => RewardedAdLoadedEvent?.Invoke();
    private static readonly Action RewardedDisplayFailedForwarder = () => RewardedAdDisplayFailedEvent?.Invoke();

    /// <summary>Creates the ad service the engine's ad options choose (the mediation provider unless told otherwise).
    /// Does nothing once done for the running engine.</summary>
    public static void Init()
    {
        var runtime = AppRuntime.Current;
        if (Service() is not null) return;

        var o = runtime.CreateObject("Barker");
        o.IsService = true; // hidden from finds and never drawn: it is no part of any scene
        var mode = runtime.Services.Get<AdsOptions>()?.Mode ?? AdsMode.Sim;
        BarkerBase service = ServiceForTests?.Invoke(o) ?? mode switch
        {
            AdsMode.Fake => o.AddBehaviour<FakeBarker>(),
            AdsMode.Off => o.AddBehaviour<BarkerBase>(),
            _ => o.AddBehaviour<MediatorBarker>(),
        };
        adService = service;

        // The forwarders go on before the service starts, so nothing it fires while starting is lost.
        service.RewardedAdClosedEvent += RewardedClosedForwarder;
        service.InterstitialAdClosedEvent += InterstitialClosedForwarder;
        service.BannerAdLoadedEvent += BannerLoadedForwarder;
        service.InterstitialAdLoadedEvent += InterstitialLoadedForwarder;
        service.RewardedAdLoadedEvent += RewardedLoadedForwarder;
        service.RewardedAdDisplayFailedEvent += RewardedDisplayFailedForwarder;
        service.Init();
        isInit = true;
    }

    public static bool ShowBannerAd(string placementName) => Service()?.ShowBannerAd(placementName) ?? false;

    public static bool ShowInterstitialAd(string placementName) => Service()?.ShowInterstitialAd(placementName) ?? false;

    public static bool ShowRewardedAd(string placementName) => Service()?.ShowRewardedAd(placementName) ?? false;

    public static bool IsRewardedAdAvailable(string placementName) => Service()?.IsRewardedAdAvailable(placementName) ?? false;

    /// <summary>Makes the service in place of the one the ad options choose; tests only.</summary>
    internal static Func<SceneObject, BarkerBase>? ServiceForTests;

    /// <summary>Back to before any <see cref="Init"/>, with no one listening; tests only.</summary>
    internal static void ResetForTests()
    {
        InterstitialAdClosedEvent = null;
        RewardedAdClosedEvent = null;
        BannerAdLoadedEvent = null;
        InterstitialAdLoadedEvent = null;
        RewardedAdLoadedEvent = null;
        RewardedAdDisplayFailedEvent = null;
        adService = null;
        isInit = false;
        ServiceForTests = null;
    }

    /// <summary>The service once initialised for this engine; a service left from an engine that has gone counts as none.</summary>
    private static BarkerBase? Service()
    {
        var s = adService;
        if (!isInit || s is null || !AppRuntime.IsRunning || !s.SceneObject.IsAlive
            || !ReferenceEquals(s.SceneObject.Runtime, AppRuntime.Current)) return null;
        return s;
    }
}

using System.Globalization;
using Slingsong.Engine;
using Slingsong.Engine.Ads;
using Slingsong.Game.Flow;

namespace Oddments.Barker;

/// <summary>
/// The ad service over the ad-mediation SDK: one banner, and one interstitial
/// and one rewarded ad kept loaded or loading at all times. Every SDK callback
/// arrives on the SDK's thread; a handler writes at most one log line there and
/// hands everything else to the main thread, so the flags, the retry counts, the
/// notifications, the routines and the screen-sleep setting are only ever touched
/// on the main thread, in the order the SDK delivered them. Failed loads, and
/// loads that get no answer, are retried with a doubling delay on real time.
/// </summary>
public sealed partial class MediatorBarker : BarkerBase
{
    /// <summary>Real seconds a load may go unanswered before it counts as failed.</summary>
    public const float LoadTimeoutSeconds = 15f;

    /// <summary>Real seconds the provider waits after a rewarded close for the reward report; a real network's
    /// report may trail the close by most of a second.</summary>
    public const float RewardWaitSeconds = 1f;

    private Banner? banner;
    private Interstitial? interstitial;
    private Rewarded? rewarded;

    /// <summary>True when the SDK reported that the consent rules apply to this user.</summary>
    public static bool GDPRApplies { get; private set; }

    // The engine of the one provider, for the static helpers; set on the main thread before the SDK hears of us.
    private static Runtime? s_runtime;

    private IAdMediationSdk? _sdk;
    private MediationSettings? _settings;
    private bool? _toldConsent;

    public static void Log(string message) => s_runtime?.Log.Info("[Mediator] : " + message);

    public static void LogError(string message) => s_runtime?.Log.Error("[Mediator] : " + message);

    /// <summary>Queues <paramref name="action"/> for the main thread; safe from any thread.</summary>
    public static void RunOnMainThread(Action action) => s_runtime?.MainThread.Post(action);

    internal IAdMediationSdk Sdk => _sdk!;

    internal Banner? BannerFormat => banner;
    internal Interstitial? InterstitialFormat => interstitial;
    internal Rewarded? RewardedFormat => rewarded;

    public override void Init()
    {
        s_runtime = Runtime;
        GDPRApplies = false;
        _sdk = Runtime.Services.Get<IAdMediationSdk>();
        _settings = Runtime.Services.Get<MediationSettings>();
        if (_sdk is null || _settings is null)
        {
            LogError("No ad-mediation SDK or no mediation settings are set up; no ad will be available");
            return;
        }
        // Subscribed before the SDK starts, so an answer that comes at once is not missed.
        _sdk.Initialised += config => RunOnMainThread(() => OnSdkInitialised(config));
        _sdk.SetSdkKey(_settings.SdkKey);
        _sdk.Initialise([_settings.RewardedAdUnit, _settings.InterstitialAdUnit, _settings.BannerAdUnit]);
        Log("Initializing Mediator...");
    }

    /// <summary>Main thread: the SDK is up; the three formats start.</summary>
    private void OnSdkInitialised(SdkConfiguration config)
    {
        GDPRApplies = config.ConsentDialogState == ConsentDialogState.Applies;
        // The player's own answer, whatever the consent rules; no answer yet counts as no consent.
        UpdateConsent(Corvid.Consent.ConsentScreen.HasConsent);
        banner = new Banner(this, _settings!.BannerAdUnit, adaptive: false);
        interstitial = new Interstitial(this, _settings.InterstitialAdUnit);
        rewarded = new Rewarded(this, _settings.RewardedAdUnit);
        Log("Initialized Mediator!");
    }

    public override void UpdateConsent(bool isConsent)
    {
        _sdk?.SetUserConsent(isConsent);
        _toldConsent = isConsent;
    }

    public override bool IsBannerAdAvailable(string placementName)
    {
        if (banner is not null) return true;
        LogError("Banner class is not initialized. Please fix that to use banners");
        return false;
    }

    public override bool ShowBannerAd(string placementName)
    {
        if (!IsBannerAdAvailable(placementName)) return false;
        KeepConsentCurrent();
        banner!.ShowBanner(placementName);
        return true;
    }

    public override void HideBannerAd() => banner?.HideBanner();

    public override bool IsInterstitialAdAvailable(string placementName)
    {
        if (interstitial is not null) return interstitial.IsReady(placementName);
        LogError("Interstitial class is not initialized. Please fix that to use interstitials ads.");
        return false;
    }

    public override bool ShowInterstitialAd(string placementName)
    {
        if (!IsInterstitialAdAvailable(placementName)) return false;
        KeepConsentCurrent();
        return interstitial!.Show(placementName);
    }

    public override bool IsRewardedAdAvailable(string placementName)
    {
        if (rewarded is not null) return rewarded.IsReady(placementName);
        LogError("Rewarded class is not initialized. Please fix that to use rewarded ads.");
        return false;
    }

    public override bool ShowRewardedAd(string placementName)
    {
        if (!IsRewardedAdAvailable(placementName)) return false;
        KeepConsentCurrent();
        return rewarded!.ShowRewardedAd(placementName);
    }

    /// <summary>The consent screen may answer after the SDK started; the SDK hears the new answer before the next ad.</summary>
    private void KeepConsentCurrent()
    {
        var stored = Corvid.Consent.ConsentScreen.HasConsent;
        if (_toldConsent != stored) UpdateConsent(stored);
    }

    /// <summary>The retry step after a failed or unanswered load: 2, 4, 8, 16, 32, then 64 real seconds.</summary>
    private RoutineHandle Retry(ref int retryAttempt, string message, Action load)
    {
        retryAttempt++;
        var delay = 1 << Math.Min(6, retryAttempt);
        var handle = StartRoutine(After(delay, load));
        Log(string.Format(CultureInfo.InvariantCulture, message, delay, retryAttempt));
        return handle;
    }

    private static System.Collections.IEnumerator After(float realSeconds, Action then)
    {
        // Real time: a paused game (time scale 0) still gets its ads back.
        yield return Wait.RealSeconds(realSeconds);
        then();
    }

    private void SetScreenAwake(bool awake) =>
        Runtime.ScreenSleep.Timeout = awake ? SleepTimeout.NeverSleep : SleepTimeout.SystemSetting;
}

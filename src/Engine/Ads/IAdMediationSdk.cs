namespace Slingsong.Engine.Ads;

/// <summary>
/// An ad-mediation service as the game's ad provider drives it: one key, one
/// initialisation with the ad units, the user's consent, one banner, and
/// interstitial and rewarded ads that are loaded, asked whether ready and shown.
/// Calls come from the main thread. Every callback arrives on a thread of the
/// service's own, never the main thread, so a handler must hand its work over
/// (see <see cref="MainThreadQueue"/>) before it touches game state.
/// </summary>
public interface IAdMediationSdk
{
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the service for these ad units; <see cref="Initialised"/> follows.</summary>
    void Initialise(string[] adUnitIds);

    /// <summary>Whether the player agreed to personalised ads.</summary>
    void SetUserConsent(bool hasConsent);

    /// <summary>Creates the banner hidden; it loads at once and refreshes on its own.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerExtraParameter(string adUnitId, string key, string value);

    /// <summary>The colour of the strip behind the banner's creative.</summary>
    void SetBannerBackgroundColour(string adUnitId, Color colour);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void SetBannerPlacement(string adUnitId, string placement);

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string? placement, string? customData);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string? placement, string? customData);

    event Action<SdkConfiguration>? Initialised;

    event Action<string, AdInfo>? BannerLoaded;

    event Action<string, AdInfo>? InterstitialLoaded;
    event Action<string, AdError>? InterstitialLoadFailed;
    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    event Action<string, AdInfo>? InterstitialDisplayed;
    event Action<string, AdInfo>? InterstitialHidden;

    event Action<string, AdInfo>? RewardedLoaded;
    event Action<string, AdError>? RewardedLoadFailed;
    event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    event Action<string, AdInfo>? RewardedDisplayed;
    event Action<string, AdInfo>? RewardedHidden;

    /// <summary>The player earned the reward of the rewarded ad on screen; it may come before
    /// or after <see cref="RewardedHidden"/>, or not at all.</summary>
    event Action<string, AdReward, AdInfo>? RewardedRewardReceived;
}

/// <summary>What the service learnt about the consent rules for this user, reported with initialisation.</summary>
public enum ConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}

public sealed record SdkConfiguration(ConsentDialogState ConsentDialogState);

public enum BannerPosition
{
    BottomCentre,
    TopCentre,
}

/// <summary>The ad a callback is about.</summary>
public sealed record AdInfo(string AdUnitId, string NetworkName, string Placement);

/// <summary>Why a load or a display failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NotReady = -24;
    public const int DisplayFailed = -4205;
    public const int AlreadyShowing = -23;

    public override string ToString() => $"{Code} ({Message})";
}

public sealed record AdReward(string Label, int Amount);

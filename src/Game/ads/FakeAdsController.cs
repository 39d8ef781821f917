using Slingsong.Engine;
using Slingsong.Engine.Input;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;

namespace Oddments.Barker;

/// <summary>
/// The pretend ads of <see cref="FakeBarker"/>: one full-screen panel with a
/// message and three buttons, and a banner. The buttons report the results:
/// "Watch video" closes the rewarded panel as watched, its "Close" as not
/// watched, and the interstitial's "Close" closes it. In both closes the
/// notification fires before the panel is hidden. The back key answers as the
/// shown close button does, and while the panel shows the game hears no key.
/// </summary>
public sealed class FakeAdsController : SingletonMonobehavior<FakeAdsController>
{
    public SceneObject? FullScrrenAd;
    public SceneObject? BannerAd;
    public SceneObject? ButtonWatchVideo;
    public SceneObject? ButtonCloseInterstitial;
    public SceneObject? ButtonCloseRewarded;
    public UiText? TextFullScreen;

    public Action? OnInterstitialClosed;
    public Action<bool>? OnRewardedVideoClosed;

    protected override void Start() => Runtime.KeepAlive(SceneObject);

    protected override void Update()
    {
        // The back key answers the panel as its close button does; the game behind never hears it.
        if (FullScrrenAd is not { ActiveSelf: true } || !Runtime.Input.GetKeyDownFor(this, Key.Escape)) return;
        if (ButtonCloseRewarded is { ActiveSelf: true }) CloseRewardedVideo(false);
        else CloseInterstitial();
    }

    protected override void OnDestroy() => Runtime.Input.ReleaseKeys(this);

    public void ShowBannerAd() => BannerAd?.SetActive(true);

    public void HideBannerAd() => BannerAd?.SetActive(false);

    public void ShowInterstitial()
    {
        if (TextFullScreen is not null) TextFullScreen.text = "This is a Full screen ad, trust me!";
        ButtonCloseRewarded?.SetActive(false);
        ButtonCloseInterstitial?.SetActive(true);
        ButtonWatchVideo?.SetActive(false);
        FullScrrenAd?.SetActive(true);
        Runtime.Input.HoldKeys(this);
    }

    public void CloseInterstitial()
    {
        OnInterstitialClosed?.Invoke();
        FullScrrenAd?.SetActive(false);
        Runtime.Input.ReleaseKeys(this);
    }

    public void ShowRewardedVideo()
    {
        if (TextFullScreen is not null) TextFullScreen.text = "Howdy, I am a Rewarded ad. Click below to pretend you watched me ;)";
        ButtonCloseRewarded?.SetActive(true);
        ButtonCloseInterstitial?.SetActive(false);
        ButtonWatchVideo?.SetActive(true);
        FullScrrenAd?.SetActive(true);
        Runtime.Input.HoldKeys(this);
    }

    public void CloseRewardedVideo(bool watched)
    {
        OnRewardedVideoClosed?.Invoke(watched);
        FullScrrenAd?.SetActive(false);
        Runtime.Input.ReleaseKeys(this);
    }

    /// <summary>The controller with its scene content (the "FakeAds" screen of the scene data), hidden;
    /// null, after the screen data's own error line, when that data cannot be used.</summary>
    public static FakeAdsController? Create(Runtime runtime)
    {
        SceneObject? screen = null;
        runtime.Assemble(() => screen = ScreenContent.Spawn(runtime, "FakeAds"));
        return screen?.GetBehaviour<FakeAdsController>();
    }
}

using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;

namespace Oddments.Barker;

/// <summary>
/// The pretend ads of <see cref="FakeBarker"/>: one full-screen panel with a
/// message and three buttons, and a banner. The buttons report the results:
/// "Watch video" closes the rewarded panel as watched, its "Close" as not
/// watched, and the interstitial's "Close" closes it. In both closes the
/// notification fires before the panel is hidden.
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

    public void ShowBannerAd() => BannerAd?.SetActive(true);

    public void HideBannerAd() => BannerAd?.SetActive(false);

    public void ShowInterstitial()
    {
        if (TextFullScreen is not null) TextFullScreen.text = "This is a Full screen ad, trust me!";
        ButtonCloseRewarded?.SetActive(false);
        ButtonCloseInterstitial?.SetActive(true);
        ButtonWatchVideo?.SetActive(false);
        FullScrrenAd?.SetActive(true);
    }

    public void CloseInterstitial()
    {
        OnInterstitialClosed?.Invoke();
        FullScrrenAd?.SetActive(false);
    }

    public void ShowRewardedVideo()
    {
        if (TextFullScreen is not null) TextFullScreen.text = "Howdy, I am a Rewarded ad. Click below to pretend you watched me ;)";
        ButtonCloseRewarded?.SetActive(true);
        ButtonCloseInterstitial?.SetActive(false);
        ButtonWatchVideo?.SetActive(true);
        FullScrrenAd?.SetActive(true);
    }

    public void CloseRewardedVideo(bool watched)
    {
        OnRewardedVideoClosed?.Invoke(watched);
        FullScrrenAd?.SetActive(false);
    }

    /// <summary>The controller's scene content: the panel and banner in the game's own style, hidden, buttons bound.</summary>
    public static FakeAdsController Create(Runtime runtime)
    {
        FakeAdsController controller = null!;
        runtime.Assemble(() =>
        {
            var kit = new UiKit(runtime);
            var root = runtime.CreateObject("FakeAdsController");
            controller = root.AddBehaviour<FakeAdsController>();

            var panel = kit.Screen("FullScrrenAd", root, UiKit.Ink.WithAlpha(0.94f), order: 900);
            kit.Panel(panel, "Card", new Vector2(460f, 420f), new Vector2(0f, 40f), UiKit.Cream, order: 901);
            var text = kit.Label(panel, "TextFullScreen", "", 34f, new Vector2(0f, 120f), UiKit.Ink, width: 400f, order: 902);
            text.wrap = true;
            text.size = new Vector2(400f, 200f);
            controller.TextFullScreen = text;
            controller.ButtonWatchVideo = kit.Button(panel, "ButtonWatchVideo", "Watch video", new Vector2(300f, 76f),
                new Vector2(0f, -40f), UiKit.Mint, () => controller.CloseRewardedVideo(true), order: 910).SceneObject;
            controller.ButtonCloseRewarded = kit.Button(panel, "ButtonCloseRewarded", "Close", new Vector2(220f, 64f),
                new Vector2(0f, -130f), UiKit.Accent, () => controller.CloseRewardedVideo(false), fontSize: 28f, order: 910).SceneObject;
            controller.ButtonCloseInterstitial = kit.Button(panel, "ButtonCloseInterstitial", "Close", new Vector2(220f, 64f),
                new Vector2(0f, -60f), UiKit.Sky, controller.CloseInterstitial, fontSize: 28f, order: 910).SceneObject;
            controller.FullScrrenAd = panel;
            panel.SetActive(false);

            var banner = kit.Panel(root, "BannerAd", new Vector2(520f, 80f), new Vector2(0f, 48f), UiKit.Cream, new Vector2(0.5f, 0f), order: 890);
            kit.Label(banner.SceneObject, "Text", "Pretend banner ad", 28f, Vector2.Zero, UiKit.Ink, order: 891);
            controller.BannerAd = banner.SceneObject;
            banner.SceneObject.SetActive(false);
        });
        return controller;
    }
}

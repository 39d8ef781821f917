/*
 * Checks Barker, the static front for ads, together with the service behind it and the events it
 * passes on. Barker.Init makes one service; from then on requests go to that service, and its
 * notifications come back through Barker's static event fields. The pretend service works with
 * FakeAdsController, whose panel the tests close by call, tap or key. Tests about what happens
 * before or during Init build the rig with start: false, since a started rig has already run it.
 */
using Oddments.Barker;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Ads;

namespace Slingsong.Game.Tests.Ads;

public sealed class BarkerTests
{
    /// <summary>A service that reports a loaded ad while it starts, as an SDK with a warm cache might.</summary>
    private sealed class EagerService : BarkerBase
    {
        /// <summary>
        /// Fires from inside Init, so a listener attached after Init returns would miss it.
        /// </summary>
        public override void Init() => RewardedAdLoadedEvent?.Invoke();
    }

    [Fact]
    public void Init_twice_makes_one_service_on_one_hidden_Barker_object()
    {
        using var rig = new AdRig(AdsMode.Off, start: false);
        Barker.Init();
        Barker.Init();

        var barker = Assert.Single(rig.Runtime.Objects, o => o.Name == "Barker");
        Assert.True(barker.IsService);
        // A service object is left out of Find, so the checks around this one go through Objects
        // or ask for hidden ones.
        Assert.Null(rig.Runtime.Find("Barker"));
        Assert.Equal(1, rig.Runtime.CountObjectsOfType<BarkerBase>(includeHidden: true));
        Assert.Same(rig.Runtime.Scenes.Persistent, barker.Scene);
    }

    [Fact]
    public void Before_Init_every_call_answers_false_and_no_notification_follows()
    {
        using var rig = new AdRig(AdsMode.Fake, start: false);
        // The controller exists already, so the false answers come from the missing Init and not
        // from a missing panel.
        FakeAdsController.Create(rig.Runtime);
        var closes = 0;
        Barker.RewardedAdClosedEvent = _ => closes++;

        Assert.False(Barker.ShowRewardedAd("p"));
        Assert.False(Barker.ShowInterstitialAd("p"));
        Assert.False(Barker.ShowBannerAd("p"));
        Assert.False(Barker.IsRewardedAdAvailable("p"));
        rig.Frames(10);
        Assert.False(FakeAdsController.Instance!.FullScrrenAd!.ActiveSelf);
        Assert.Equal(0, closes);
    }

    [Fact]
    public void The_do_nothing_service_answers_false_to_all_six_and_says_so_when_it_starts()
    {
        using var rig = new AdRig(AdsMode.Off);
        var service = Barker.adService!;
        // The exact type is compared, because a derived service would also pass a check for
        // BarkerBase.
        Assert.Equal(typeof(BarkerBase), service.GetType());

        // The || chain goes on only while the answers are false, so a passing run has asked all
        // six.
        Assert.False(service.ShowBannerAd("p") || service.ShowInterstitialAd("p") || service.ShowRewardedAd("p")
            || service.IsBannerAdAvailable("p") || service.IsInterstitialAdAvailable("p") || service.IsRewardedAdAvailable("p"));
        var line = Assert.Single(rig.Fixture.Log.Recent, l => l.Message.Contains("BarkerBase"));
        Assert.Equal(new LogLine(LogLevel.Info, "Initialized BarkerBase. No ads service seems to be implemented"), line);
    }

    [Fact]
    public void A_list_replaced_after_Init_alone_hears_the_next_close()
    {
        using var rig = new AdRig(AdsMode.Fake);
        var old = new List<bool>();
        var replacement = new List<bool>();
        Barker.RewardedAdClosedEvent += old.Add;
        // Plain assignment drops the handlers added before it. For the close to reach only the new
        // list, forwarding has to look the field up when it fires, not keep what the field held at
        // Init.
        Barker.RewardedAdClosedEvent = replacement.Add;

        Barker.ShowRewardedAd("p");
        FakeAdsController.Instance!.CloseRewardedVideo(false);

        Assert.Empty(old);
        Assert.Equal(new[] { false }, replacement);
    }

    [Fact]
    public void A_notification_fired_while_the_service_starts_is_forwarded()
    {
        using var rig = new AdRig(AdsMode.Off, start: false);
        var loaded = 0;
        Barker.RewardedAdLoadedEvent = () => loaded++;
        // The listener and the service factory must both be set before Init. The notification
        // arrives only if Init connects the service's events before it starts the service.
        Barker.ServiceForTests = o => o.AddBehaviour<EagerService>();
        Barker.Init();
        Assert.Equal(1, loaded);
    }

    [Fact]
    public void The_pretend_service_is_always_available_never_reports_loads_and_passes_the_watched_flag_before_hiding()
    {
        using var rig = new AdRig(AdsMode.Fake);
        var controller = FakeAdsController.Instance!;
        var loads = 0;
        Barker.BannerAdLoadedEvent += () => loads++;
        Barker.InterstitialAdLoadedEvent += () => loads++;
        Barker.RewardedAdLoadedEvent += () => loads++;
        // Null means that no close was reported. It turns true only if the panel was still up and
        // the watched flag was false, so one value checks both the order and the flag.
        bool? panelUpAtClose = null;
        Barker.RewardedAdClosedEvent = w => panelUpAtClose = controller.FullScrrenAd!.ActiveSelf && !w;

        Assert.True(Barker.IsRewardedAdAvailable("x") && Barker.adService!.IsInterstitialAdAvailable("y") && Barker.adService.IsBannerAdAvailable(""));
        Assert.True(Barker.ShowRewardedAd("p"));
        Assert.Equal("Howdy, I am a Rewarded ad. Click below to pretend you watched me ;)", controller.TextFullScreen!.text);
        Assert.True(controller.ButtonWatchVideo!.ActiveSelf && controller.ButtonCloseRewarded!.ActiveSelf);
        Assert.False(controller.ButtonCloseInterstitial!.ActiveSelf);
        // Gives a load notification time to arrive, so the zero below means that none was sent.
        rig.Frames(120);

        controller.CloseRewardedVideo(false);
        Assert.True(panelUpAtClose);
        Assert.False(controller.FullScrrenAd!.ActiveSelf);
        Assert.Equal(0, loads);

        Assert.True(Barker.ShowInterstitialAd("p"));
        Assert.Equal("This is a Full screen ad, trust me!", controller.TextFullScreen.text);
        Assert.True(controller.ButtonCloseInterstitial.ActiveSelf);
        // Both kinds of ad share one panel, so showing the interstitial has to switch the rewarded
        // buttons off as well as its own on.
        Assert.False(controller.ButtonWatchVideo.ActiveSelf || controller.ButtonCloseRewarded.ActiveSelf);
    }

    [Theory]
    [InlineData("ButtonWatchVideo", true)]
    [InlineData("ButtonCloseRewarded", false)]
    public void The_pretend_panels_buttons_close_the_rewarded_ad_as_watched_or_not(string button, bool watched)
    {
        using var rig = new AdRig(AdsMode.Fake);
        var results = new List<bool>();
        Barker.RewardedAdClosedEvent = results.Add;
        Barker.ShowRewardedAd("p");
        rig.Frames(1);

        var controller = FakeAdsController.Instance!;
        var target = button == "ButtonWatchVideo" ? controller.ButtonWatchVideo! : controller.ButtonCloseRewarded!;
        // The tap lands in the middle of the button, its corner plus half its size, so input and
        // hit testing are covered as well as the close.
        var (min, size) = target.GetBehaviour<Slingsong.Engine.Ui.UiButton>()!.Rect;
        rig.Fixture.Host.Tap(min + size / 2f);

        Assert.Equal(new[] { watched }, results);
        Assert.False(controller.FullScrrenAd!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "False")]    // the rewarded panel: closed as not watched
    [InlineData(false, "closed")]  // the interstitial: closed
    public void The_back_key_answers_the_pretend_panel_as_its_close_button_does(bool rewarded, string expected)
    {
        using var rig = new AdRig(AdsMode.Fake);
        // Both events write to one list as text, so a back key that fired the wrong event, or
        // both, would fail. A bool is written with a capital, as "False".
        var results = new List<string>();
        Barker.RewardedAdClosedEvent = w => results.Add(w.ToString());
        Barker.InterstitialAdClosedEvent = () => results.Add("closed");
        if (rewarded) Barker.ShowRewardedAd("p");
        else Barker.ShowInterstitialAd("p");
        rig.Frames(1);

        rig.Fixture.Host.PressKey(Slingsong.Engine.Input.Key.Escape);

        Assert.Equal(new[] { expected }, results);
        Assert.False(FakeAdsController.Instance!.FullScrrenAd!.ActiveSelf);
    }

    [Fact]
    public void Without_a_pretend_controller_the_pretend_service_answers_false_instead_of_failing()
    {
        using var rig = new AdRig(AdsMode.Fake, start: false);
        Barker.Init(); // no controller was made
        var service = Barker.adService!;

        Assert.False(service.ShowBannerAd("") || service.ShowInterstitialAd("p") || service.ShowRewardedAd("p")
            || service.IsBannerAdAvailable("") || service.IsInterstitialAdAvailable("p") || service.IsRewardedAdAvailable("p"));
        // Returns nothing, so the check is just that it does not throw without a controller.
        service.HideBannerAd();
        Assert.Contains("FakeBarker: no FakeAdsController is loaded; pretend ads answer false until one is", rig.Fixture.ErrorsAndWarnings);

        // One loaded later is taken up.
        FakeAdsController.Create(rig.Runtime);
        // Init is not called again: the service already running finds the new controller when it
        // is next asked.
        var results = new List<bool>();
        Barker.RewardedAdClosedEvent = results.Add;
        Assert.True(Barker.ShowRewardedAd("p"));
        FakeAdsController.Instance!.CloseRewardedVideo(true);
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void The_pretend_controller_and_the_service_survive_scene_loads()
    {
        // Starting the rig in this mode makes the controller as well as the service, and both have
        // to outlast the load of another scene.
        using var rig = new AdRig(AdsMode.Fake);
        rig.Runtime.Scenes.Add(new SceneDefinition("next", _ => { }));
        rig.Runtime.Scenes.LoadScene("next");
        rig.Frames(2);

        Assert.NotNull(FakeAdsController.Instance);
        Assert.True(Barker.ShowRewardedAd("p"));
    }
}

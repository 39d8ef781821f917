/*
 * Checks what AdManager does with the callbacks of a rewarded or interstitial request, and that
 * one manager with one ad service serves the game. Tests on the simulated network wait for a load,
 * show the ad, close it through the test screen, then run frames until the callback arrives. Tests
 * on the pretend service close through FakeAdsController and read the counters at once, with no
 * frames between. Barker and AdManager.Instance are static, so one rig has to be gone before the
 * next is made.
 */
using Oddments.Barker;
using Slingsong.Engine;
using Slingsong.Engine.Ads;
using Slingsong.Game.Ads;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Ads;

public sealed class AdManagerTests
{
    private sealed class Offer
    {
        /// <summary>
        /// Counts rather than flags, so a callback that runs twice shows as 2 and fails the
        /// equality checks.
        /// </summary>
        public int Paid, Unavailable;
        public Action Reward => () => Paid++;
        public Action None => () => Unavailable++;
    }

    [Fact]
    public void A_rewarded_ad_watched_to_its_end_pays_once_and_one_closed_early_pays_nothing()
    {
        using var rig = new AdRig();
        rig.WaitForRewarded();
        var watched = new Offer();
        rig.Manager.ShowRewardVideoAd(watched.Reward, null, watched.None);
        rig.WatchAndClose();
        Assert.True(rig.RunUntil(() => watched.Paid > 0, 120));
        // Payment has already been seen; these frames give a second payment, or a late
        // "unavailable", time to show up.
        rig.Frames(120);
        Assert.Equal((1, 0), (watched.Paid, watched.Unavailable));
        Assert.Contains("RewardedClosed: True", rig.Lines);

        rig.WaitForRewarded();
        var early = new Offer();
        rig.Manager.ShowRewardVideoAd(early.Reward, null, early.None);
        rig.CloseEarly();
        // The wait is for the logged line, since an early close calls neither callback and leaves
        // no counter to wait on.
        Assert.True(rig.RunUntil(() => rig.Lines.Contains("RewardedClosed: False"), 120));
        rig.Frames(60);
        Assert.Equal((0, 0), (early.Paid, early.Unavailable));
        Assert.Equal(1, watched.Paid);
    }

    [Fact]
    public void A_second_close_notification_for_the_same_request_pays_nothing()
    {
        using var rig = new AdRig(AdsMode.Fake);
        var offer = new Offer();
        rig.Manager.ShowRewardVideoAd(offer.Reward, null);
        var controller = FakeAdsController.Instance!;
        controller.CloseRewardedVideo(true);
        controller.CloseRewardedVideo(true);

        Assert.Equal(1, offer.Paid);
        // Both closes are logged though only the first paid: the request is used up by its first
        // close, while the notification itself still gets through.
        Assert.Equal(2, rig.Lines.Count(l => l == "RewardedClosed: True"));
    }

    [Fact]
    public void Of_two_requests_handed_over_in_a_row_only_the_second_is_paid()
    {
        using var rig = new AdRig(AdsMode.Fake);
        var first = new Offer();
        var second = new Offer();
        rig.Manager.ShowRewardVideoAd(first.Reward, null);
        // Takes the first request's place, so the single close that follows finds only the second
        // offer's callback.
        rig.Manager.ShowRewardVideoAd(second.Reward, null);
        FakeAdsController.Instance!.CloseRewardedVideo(true);

        Assert.Equal((0, 1), (first.Paid, second.Paid));
    }

    [Fact]
    public void A_request_made_while_an_ad_is_on_screen_is_told_none_is_available_and_the_ad_on_screen_pays_its_own()
    {
        using var rig = new AdRig();
        rig.WaitForRewarded();
        var first = new Offer();
        var second = new Offer();
        rig.Manager.ShowRewardVideoAd(first.Reward, null, first.None);
        rig.Frames(2);
        rig.Manager.ShowRewardVideoAd(second.Reward, null, second.None);
        // No frame has run since the request, so the refusal has to come from within the call.
        Assert.Equal(1, second.Unavailable);

        rig.WatchAndClose();
        Assert.True(rig.RunUntil(() => first.Paid > 0, 120));
        Assert.Equal((1, 0, 0), (first.Paid, second.Paid, first.Unavailable));
    }

    public static TheoryData<string> UnshowableCases => new() { "not initialised", "nothing loaded", "display failed", "service off" };

    [Theory]
    [MemberData(nameof(UnshowableCases))]
    public void A_request_that_cannot_be_shown_tells_the_caller_once_and_pays_nothing(string why)
    {
        // The rates are pushed to their ends so the seed cannot matter: 0 fills no rewarded
        // request, 1 fails its display. The other two cases keep Quick, because their cause is the
        // timing or the mode; with the service off the rig installs no network at all.
        var network = why switch
        {
            "nothing loaded" => AdRig.Quick with { Rewarded = AdRig.Quick.Rewarded with { FillRate = 0f } },
            "display failed" => AdRig.Quick with { Rewarded = AdRig.Quick.Rewarded with { DisplayFailRate = 1f } },
            _ => AdRig.Quick,
        };
        using var rig = new AdRig(why == "service off" ? AdsMode.Off : AdsMode.Sim, network);
        // Asked at once, the provider is still waiting for the SDK to report itself started.
        if (why == "display failed") rig.WaitForRewarded();
        else if (why != "not initialised") rig.Frames(30);

        var offer = new Offer();
        rig.Manager.ShowRewardVideoAd(offer.Reward, null, offer.None);
        rig.Frames(120);

        Assert.Equal((0, 1), (offer.Paid, offer.Unavailable));
        // Screens is declared non-null but finds nothing when no network is installed, hence the
        // ?. and the fallback to false.
        Assert.False(rig.Screens?.IsShowingFullScreen ?? false);
        if (why == "not initialised")
            Assert.Contains("[Mediator] : Rewarded class is not initialized. Please fix that to use rewarded ads.", rig.Lines);
    }

    [Fact]
    public void ForceRewarded_followed_by_a_close_writes_the_line_and_runs_no_callback()
    {
        using var rig = new AdRig(AdsMode.Fake);
        var offer = new Offer();
        rig.Manager.ShowRewardVideoAd(offer.Reward, null);
        rig.Manager.ForceRewarded();
        FakeAdsController.Instance!.CloseRewardedVideo(true);

        // Shows that the close did arrive, so the zero below is not due to a lost notification.
        Assert.Contains("RewardedClosed: True", rig.Lines);
        Assert.Equal(0, offer.Paid); // the forced request replaced the offer's
    }

    [Fact]
    public void IsInterstitialAdReady_is_false_even_with_an_interstitial_loaded_and_the_interstitial_continuation_runs_on_close()
    {
        using var rig = new AdRig();
        // Availability is read from the service, past the manager, to prove that an interstitial
        // is loaded while the manager still answers false.
        Assert.True(rig.RunUntil(() => Barker.adService!.IsInterstitialAdAvailable(AdManager.PLACEMENT), 300));
        Assert.False(rig.Manager.IsInterstitialAdReady());

        var closed = 0;
        rig.Manager.ShowIntersititalAd(() => closed++);
        rig.WatchAndClose();
        Assert.True(rig.RunUntil(() => closed == 1, 30));
        Assert.Contains("InterstitialClosed", rig.Lines);
    }

    [Fact]
    public void A_second_AdManager_destroys_its_own_object_and_the_first_goes_on_serving_without_a_second_start()
    {
        using var rig = new AdRig();
        var first = rig.Manager;
        var second = rig.Runtime.CreateObject("AdManager").AddBehaviour<AdManager>();
        rig.Frames(1);

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, AdManager.Instance);
        // Logged when the service starts, so a single copy means the second manager started
        // nothing.
        Assert.Single(rig.Lines, l => l == "[Mediator] : Initializing Mediator...");
        Assert.Single(rig.Runtime.Objects, o => o.Name == "Barker");

        rig.WaitForRewarded();
        var offer = new Offer();
        first.ShowRewardVideoAd(offer.Reward, null);
        rig.WatchAndClose();
        Assert.True(rig.RunUntil(() => offer.Paid == 1, 120));
    }

    [Fact]
    public void Create_without_ad_options_makes_nothing_so_tools_and_tests_run_without_ads()
    {
        // A bare GameFixture, unlike AdRig, registers no AdsOptions, and their absence is what
        // makes Create return null.
        using var f = new GameFixture();
        Barker.ResetForTests();
        Assert.Null(AdManager.Create(f.Runtime));
        Assert.Null(AdManager.Instance);
        Assert.DoesNotContain(f.Runtime.Objects, o => o.Name is "Barker" or "Ad network");
    }

    [Fact]
    public void The_level_scene_sets_ads_up_once_and_they_survive_its_reloads()
    {
        // With start false the rig makes no manager and rig.Manager stays null; the level scene
        // creates it, so the test reads AdManager.Instance instead.
        using var rig = new AdRig(start: false);
        GameApp.Install(rig.Runtime, rig.Fixture.Store);
        rig.Runtime.Scenes.LoadSceneNow(GameApp.LevelIndex);
        rig.Frames(1);
        var manager = AdManager.Instance;
        Assert.NotNull(manager);

        rig.Runtime.Scenes.LoadScene(GameApp.LevelIndex);
        rig.Frames(2);
        Assert.Same(manager, AdManager.Instance);
        Assert.False(manager!.SceneObject.IsDestroyed);
        Assert.Single(rig.Runtime.Objects, o => o.Name == "AdManager");
        Assert.Single(rig.Runtime.Objects, o => o.Name == "Barker");
        Assert.Single(rig.Runtime.Objects, o => o.Name == "Ad network");
    }
}

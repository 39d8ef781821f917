/*
 * Runs rewarded, interstitial and banner ads through a simulated ad network and checks the events,
 * log lines and consent that come out. Each test builds an AdRig, steps it frame by frame until a
 * line or condition turns up, and then asserts. Frame counts stand for real time at 60 frames to
 * the second, so a wait of 2 s is measured as about 120 frames. Several tests set the time scale
 * to 0, which proves that the wait under test does not run on scaled time. Barker's events and
 * Saves.Store are reached statically, so the tests build the rig before they subscribe or write an
 * answer.
 */
using Oddments.Barker;
using Slingsong.Engine;
using Slingsong.Engine.Ads;
using Slingsong.Engine.Storage;
using Slingsong.Game.Ads;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Ads;

public sealed class MediatorBarkerTests
{
    /// <summary>
    /// Varies one ad format and leaves the rest of AdRig.Quick as it is. A null argument makes the
    /// conditional call yield null, so that format falls back to its Quick settings. The with
    /// expression builds a new value, so Quick itself stays unchanged for other tests.
    /// </summary>
    private static AdNetworkSettings With(Func<AdFormatSettings, AdFormatSettings>? rewarded = null,
        Func<AdFormatSettings, AdFormatSettings>? interstitial = null) => AdRig.Quick with
    {
        Rewarded = rewarded?.Invoke(AdRig.Quick.Rewarded) ?? AdRig.Quick.Rewarded,
        Interstitial = interstitial?.Invoke(AdRig.Quick.Interstitial) ?? AdRig.Quick.Interstitial,
    };

    [Theory]
    [InlineData("Interstitial")]
    [InlineData("Rewarded")]
    public void Failed_loads_retry_after_2_4_8_16_32_64_then_64_real_seconds_and_a_success_starts_the_count_again(string format)
    {
        // A fill rate of 0 makes a load find no ad, and a load of one frame keeps the gaps
        // measured below almost entirely retry delay.
        var empty = (Func<AdFormatSettings, AdFormatSettings>)(s => s with { FillRate = 0f, LoadFrames = 1 });
        using var rig = new AdRig(network: format == "Rewarded" ? With(rewarded: empty) : With(interstitial: empty));
        rig.Runtime.Time.TimeScale = 0f; // paused: a wait on scaled time would never end
        // The expected text has to match the logged line character for character, spelling and
        // spaces included.
        string Line(int delay, int attempt) => $"Error loading {format} Ads, trying again in {delay} , retryAttempy = {attempt}";

        // The first failure has no retry delay before it, so it is only awaited; it marks the
        // point from which the loop starts measuring.
        rig.FramesUntilLine(Line(2, 1));
        var delays = new[] { 2, 4, 8, 16, 32, 64, 64 };
        for (var attempt = 2; attempt <= 7; attempt++)
        {
            // The gap before failure n is the delay announced by failure n - 1. For attempt 4 the
            // line announces 16 s, but the frames just spent belong to the 8 s of attempt 3, so
            // 480 to 486 are accepted.
            var frames = rig.FramesUntilLine(Line(delays[attempt - 1], attempt));
            var previous = delays[attempt - 2] * 60;
            Assert.InRange(frames, previous, previous + 6); // the delay, then the load's frame and the hand-over
        }

        // One ad found: the count goes back to 0, and the next failure waits 2 s again.
        rig.Network!.Settings = AdRig.Quick;
        // Attempt 7 announced 64 s, so the successful load may be a full 3840 frames away; 30 more
        // are allowed for the load itself.
        rig.FramesUntilLine(format == "Rewarded" ? "Loaded Rewarded Ads!" : "Loaded Interstitial!", 64 * 60 + 30);
        rig.Frames(2);
        // The network is emptied again only after an ad has loaded. That ad can still be shown,
        // and the load that follows its close is the one that fails.
        rig.Network.Settings = format == "Rewarded" ? With(rewarded: empty) : With(interstitial: empty);
        if (format == "Rewarded") rig.Manager.ForceRewarded();
        else rig.Manager.ForceInterstitial();
        rig.CloseEarly(); // the close loads the next ad, which finds none
        rig.FramesUntilLine(Line(2, 1), 200);
    }

    [Fact]
    public void A_load_with_no_answer_times_out_into_the_retry_on_real_time_and_its_late_answer_is_ignored()
    {
        // The answer comes after 16 s: past the 15 s time-out, inside the 2 s retry wait.
        using var rig = new AdRig(network: With(rewarded: s => s with { LoadFrames = 16 * 60 }));
        rig.Runtime.Time.TimeScale = 0f;
        var loaded = 0;
        Barker.RewardedAdLoadedEvent += () => loaded++;

        var frames = rig.FramesUntilLine("Rewarded load got no answer in 15 s");
        Assert.InRange(frames, 15 * 60 - 5, 15 * 60 + 5);
        Assert.Contains("[Mediator] : Error loading Rewarded Ads, trying again in 2 , retryAttempy = 1", rig.Lines);

        rig.FramesUntilLine("Rewarded load answered after it timed out; the answer is ignored", 120);
        // The late answer must neither raise the loaded event nor clear the attempt count; the
        // retry already scheduled stays in charge.
        Assert.Equal(0, loaded);
        Assert.Equal(1, rig.Mediator.RewardedFormat!.RetryAttempt);

        // The retry finds the ad the late answer left in the SDK's cache.
        Assert.True(rig.RunUntil(() => loaded == 1, 3 * 60));
        Assert.Equal(0, rig.Mediator.RewardedFormat.RetryAttempt);
        Assert.True(rig.Manager.IsRewardVideoAdReady());
    }

    /// <summary>
    /// The last two numbers bound the frames from the close to the result. A report before the
    /// close needs no wait, and one 0.3 s after it arrives at about frame 18. A lag of 1.5 s, no
    /// report, or an ad closed early uses up the whole second, about 60 frames, and ends as not
    /// watched.
    /// </summary>
    [Theory]
    [InlineData(RewardReport.BeforeClose, 0.3f, true, true, 0, 4)]
    [InlineData(RewardReport.AfterClose, 0.3f, true, true, 17, 22)]
    [InlineData(RewardReport.AfterClose, 1.5f, true, false, 58, 64)]
    [InlineData(RewardReport.Never, 0.3f, true, false, 58, 64)]
    [InlineData(RewardReport.BeforeClose, 0.3f, false, false, 58, 64)]
    public void The_close_waits_on_real_time_for_the_reward_report_up_to_a_second_and_no_longer_than_it_takes(
        RewardReport report, float lag, bool watch, bool counts, int minFrames, int maxFrames)
    {
        using var rig = new AdRig(network: With(rewarded: s => s with { Reward = report, RewardLagSeconds = lag }));
        rig.WaitForRewarded();
        rig.Runtime.Time.TimeScale = 0f;
        var results = new List<(bool Watched, long Frame)>();
        // The frame is stored with the result so the wait can be measured from the moment of
        // closing.
        Barker.RewardedAdClosedEvent += w => results.Add((w, rig.Runtime.Time.FrameCount));
        // Counted before the ad is shown, so a higher count at the end proves that a further ad
        // was loaded.
        var loads = rig.MediatorLines.Count(l => l == "Loaded Rewarded Ads!");

        Barker.ShowRewardedAd(AdManager.PLACEMENT);
        if (watch) rig.WatchAndClose();
        else rig.CloseEarly();
        var closedAt = rig.Runtime.Time.FrameCount;
        // 150 frames outlast even the 1.5 s lag, so a second result raised by a late report would
        // break the Single check below.
        rig.Frames(150);

        var (watched, frame) = Assert.Single(results);
        Assert.Equal(counts, watched);
        Assert.InRange(frame - closedAt, minFrames, maxFrames);
        Assert.Contains($"[Mediator] : Rewarded Ads Watched Completly = {(counts ? "True" : "False")}", rig.Lines);
        Assert.True(rig.MediatorLines.Count(l => l == "Loaded Rewarded Ads!") > loads, "the next ad is loaded");
    }

    [Fact]
    public void A_reward_report_that_trails_past_the_wait_does_not_count_for_the_next_ad()
    {
        using var rig = new AdRig(network: With(rewarded: s => s with { Reward = RewardReport.AfterClose, RewardLagSeconds = 1.5f }));
        var results = new List<bool>();
        Barker.RewardedAdClosedEvent += results.Add;
        rig.WaitForRewarded();
        Barker.ShowRewardedAd(AdManager.PLACEMENT);
        rig.WatchAndClose();
        // The late report must have arrived before the second ad is shown; only then does the test
        // prove that it was dropped and not kept for the next result.
        rig.FramesUntilLine("A reward report came after its ad's result; it counts for nothing", 200);

        rig.WaitForRewarded();
        Barker.ShowRewardedAd(AdManager.PLACEMENT);
        // The second ad is closed early and earns no reward of its own, so a true result here
        // could only be carried over from the first.
        rig.CloseEarly();
        rig.Frames(90);

        Assert.Equal(new[] { false, false }, results);
    }

    [Fact]
    public void A_rewarded_ad_that_fails_to_show_closes_nothing_and_loads_again_at_once()
    {
        using var rig = new AdRig(network: With(rewarded: s => s with { DisplayFailRate = 1f }));
        var closes = 0;
        var failures = 0;
        Barker.RewardedAdClosedEvent += _ => closes++;
        Barker.RewardedAdDisplayFailedEvent += () => failures++;
        rig.WaitForRewarded();
        var lines = rig.Lines.Count();

        Assert.True(Barker.ShowRewardedAd(AdManager.PLACEMENT)); // handed over; the failure comes later
        var frames = rig.FramesUntilLine("Loaded Rewarded Ads!", 20);
        // Two more seconds pass, longer than the wait after a close, so a close event raised late
        // would still be counted.
        rig.Frames(120);

        // A reload within 6 frames shows that the failure skips the retry delay, whose shortest
        // step would take 120.
        Assert.InRange(frames, 1, 6);
        Assert.Equal((0, 1), (closes, failures));
        Assert.DoesNotContain(rig.MediatorLines, l => l.StartsWith("Rewarded Ads Closed") || l.StartsWith("Error"));
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_logs_the_error_and_loads_again()
    {
        using var rig = new AdRig(network: With(interstitial: s => s with { DisplayFailRate = 1f }));
        // An ad has to be available first, or there would be nothing to show and no display
        // failure to observe.
        Assert.True(rig.RunUntil(() => Barker.adService!.IsInterstitialAdAvailable(AdManager.PLACEMENT), 300));
        rig.Manager.ForceInterstitial();
        rig.FramesUntilLine($"Error loading Interstitial Ads, Error code = {AdError.DisplayFailed} (Ad display failed)", 10);
        Assert.True(rig.RunUntil(() => Barker.adService!.IsInterstitialAdAvailable(AdManager.PLACEMENT), 30));
        Assert.DoesNotContain("InterstitialClosed", rig.Lines);
    }

    /// <summary>
    /// The network ends up with consent only when the stored answer is 1; a stored 0 and a missing
    /// answer both give false. The dialog state decides GDPRApplies and has no influence on what
    /// the network is told.
    /// </summary>
    [Theory]
    [InlineData(ConsentDialogState.DoesNotApply, null, false)]
    [InlineData(ConsentDialogState.DoesNotApply, 1, true)]
    [InlineData(ConsentDialogState.Unknown, 0, false)]
    [InlineData(ConsentDialogState.Applies, null, false)]
    [InlineData(ConsentDialogState.Applies, 1, true)]
    [InlineData(ConsentDialogState.Applies, 0, false)]
    public void The_SDK_is_told_the_players_stored_answer_whatever_the_consent_rules(ConsentDialogState dialog, int? stored, bool told)
    {
        var store = SettingsStore.InMemory();
        // A null case leaves the key out of the store, which keeps "never answered" apart from a
        // stored 0.
        if (stored is { } answer) store.SetInt(StoreKeys.AdsConsent, answer);
        using var rig = new AdRig(network: AdRig.Quick with { ConsentDialog = dialog }, store: store);
        Assert.True(rig.RunUntil(() => rig.Mediator.RewardedFormat is not null, 10));

        Assert.Equal(told, rig.Network!.Consent);
        Assert.Equal(dialog == ConsentDialogState.Applies, MediatorBarker.GDPRApplies);
    }

    [Fact]
    public void An_answer_given_after_the_SDK_started_reaches_it_before_the_next_ad()
    {
        using var rig = new AdRig();
        rig.WaitForRewarded();
        Assert.False(rig.Network!.Consent);

        Saves.Store.SetInt(StoreKeys.AdsConsent, 1); // the consent screen answers
        Barker.ShowRewardedAd(AdManager.PLACEMENT);
        rig.Frames(2);

        Assert.True(rig.Network.Consent);
        Assert.Equal("Personalised ads: yes, the player consented", rig.Screens.ConsentText);
    }

    [Fact]
    public void Requests_before_the_SDK_reports_started_write_their_error_lines_and_answer_false()
    {
        // No frame is run in this test, so the requests below arrive before the SDK has reported
        // its start.
        using var rig = new AdRig();
        var provider = rig.Mediator;
        Assert.False(provider.ShowBannerAd(""));
        Assert.False(provider.ShowInterstitialAd(AdManager.PLACEMENT));
        Assert.False(provider.IsRewardedAdAvailable(AdManager.PLACEMENT));
        provider.HideBannerAd(); // no banner yet: nothing, and no line

        // Comparing the whole list checks the order of the lines and also proves that HideBannerAd
        // added none.
        Assert.Equal(new[]
        {
            "[Mediator] : Banner class is not initialized. Please fix that to use banners",
            "[Mediator] : Interstitial class is not initialized. Please fix that to use interstitials ads.",
            "[Mediator] : Rewarded class is not initialized. Please fix that to use rewarded ads.",
        }, rig.Fixture.ErrorsAndWarnings);
    }

    [Fact]
    public void The_banner_shows_once_started_and_loaded_and_reports_its_load()
    {
        using var rig = new AdRig();
        var loaded = 0;
        Barker.BannerAdLoadedEvent += () => loaded++;
        Assert.True(rig.RunUntil(() => loaded == 1, 30));

        rig.Manager.ForceBanner();
        rig.Frames(1);
        Assert.True(rig.Screens.IsBannerShowing);
        rig.Mediator.HideBannerAd();
        rig.Frames(1);
        Assert.False(rig.Screens.IsBannerShowing);
    }

    [Fact]
    public void Callbacks_from_the_networks_thread_reach_subscribers_on_the_main_thread_in_the_order_delivered()
    {
        // Load times of 4, 5 and 6 frames fix the order of delivery: rewarded, interstitial,
        // banner.
        var network = AdRig.Quick with
        {
            Rewarded = AdRig.Quick.Rewarded with { LoadFrames = 4 },
            Interstitial = AdRig.Quick.Interstitial with { LoadFrames = 5 },
            Banner = AdRig.Quick.Banner with { LoadFrames = 6 },
        };
        // The start is held back so that the handlers are attached before the first load can
        // finish.
        using var rig = new AdRig(network: network, start: false);
        var delivered = new List<string>();
        var heard = new List<(string Name, int Thread)>();
        var sdk = rig.Network!;
        // These handlers listen to the SDK directly and may run on the network's thread, hence the
        // lock. The Barker handlers below are expected on the main thread and record the thread
        // they ran on.
        sdk.RewardedLoaded += (_, _) => { lock (delivered) delivered.Add("rewarded"); };
        sdk.InterstitialLoaded += (_, _) => { lock (delivered) delivered.Add("interstitial"); };
        sdk.BannerLoaded += (_, _) => { lock (delivered) delivered.Add("banner"); };
        Barker.RewardedAdLoadedEvent += () => heard.Add(("rewarded", Environment.CurrentManagedThreadId));
        Barker.InterstitialAdLoadedEvent += () => heard.Add(("interstitial", Environment.CurrentManagedThreadId));
        Barker.BannerAdLoadedEvent += () => heard.Add(("banner", Environment.CurrentManagedThreadId));
        rig.Start();

        Assert.True(rig.RunUntil(() => heard.Count == 3, 60));
        // The test's own thread runs the frames, so its id is the main thread's id.
        var main = Environment.CurrentManagedThreadId;
        Assert.Equal(new[] { "rewarded", "interstitial", "banner" }, delivered);
        Assert.Equal(delivered.Select(d => (d, main)), heard);

        // A whole session: every SDK call, the started handler's too, came from the main thread.
        Barker.ShowRewardedAd(AdManager.PLACEMENT);
        rig.WatchAndClose();
        rig.Frames(90);
        Assert.DoesNotContain(rig.Lines, l => l.Contains("callback thread"));
    }
}

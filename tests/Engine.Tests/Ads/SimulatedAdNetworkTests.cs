/*
 * Pins down how the simulated ad network answers loads, shows ads, pays rewards, retries banners
 * and behaves across threads. Each test builds its own NetworkRig, usually from a changed copy of
 * Quick, makes network calls, steps frames and compares the recorded callbacks. On the frame clock
 * 60 frames make a second, so latencies can be checked to the exact frame. Two tests also use the
 * wall clock, where answers come in real time and a test has to wait for them.
 */
using Slingsong.Engine.Ads;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Input;
using static Slingsong.Engine.Tests.Ads.NetworkRig;

namespace Slingsong.Engine.Tests.Ads;

public sealed class SimulatedAdNetworkTests
{
    /// <summary>
    /// A fill rate of 1 always yields an ad and 0 never does, so no case depends on the random
    /// seed. Success and failure must share the same latency.
    /// </summary>
    [Theory]
    [InlineData(1f, "RewardedLoaded")]
    [InlineData(0f, "RewardedLoadFailed:204")]
    public void A_load_is_answered_on_the_networks_own_thread_exactly_its_latency_in_frames_later(float fill, string answer)
    {
        using var rig = new NetworkRig(Quick with { Rewarded = Quick.Rewarded with { FillRate = fill, LoadFrames = 5 } });
        var asked = rig.Runtime.Time.FrameCount;
        rig.Network.LoadRewardedAd(RewardedUnit);

        // Stops one frame short of the 5-frame latency to prove that nothing comes early; the
        // single frame after it must bring the answer.
        rig.Frames(4);
        Assert.Empty(rig.Calls);
        rig.Frames(1);

        var call = Assert.Single(rig.Calls);
        Assert.Equal(answer, call.Name);
        Assert.Equal(asked + 5, call.Frame);
        Assert.Equal(rig.Network.CallbackThreadId, call.Thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, call.Thread);
        Assert.Equal(fill > 0f, rig.Network.IsRewardedAdReady(RewardedUnit));
    }

    [Fact]
    public void A_load_that_never_answers_stays_silent_and_a_newer_load_replaces_a_slow_one()
    {
        // With a no-answer rate of 1 the load is dropped without even a failure callback, and 600
        // frames is far beyond the usual 3-frame latency.
        using var rig = new NetworkRig(Quick with { Rewarded = Quick.Rewarded with { NoAnswerRate = 1f } });
        rig.Network.LoadRewardedAd(RewardedUnit);
        rig.Frames(600);
        Assert.Empty(rig.Calls);

        // Settings can be swapped on a live network, and the next load uses them.
        rig.Network.Settings = Quick with { Rewarded = Quick.Rewarded with { LoadFrames = 10 } };
        rig.Network.LoadRewardedAd(RewardedUnit);
        // Half of the 10-frame latency passes before the second load. Had the first load survived,
        // it would have answered at again + 5, and the record would hold two calls instead of one
        // at again + 10.
        rig.Frames(5);
        var again = rig.Runtime.Time.FrameCount;
        rig.Network.LoadRewardedAd(RewardedUnit);
        rig.Frames(30);

        var call = Assert.Single(rig.Calls);
        Assert.Equal(("RewardedLoaded", again + 10), (call.Name, call.Frame));
    }

    /// <summary>
    /// Covers when the reward is reported against whether the ad was watched. Closing early never
    /// earns a reward, and Never withholds it even from a player who watched to the end.
    /// </summary>
    [Theory]
    [InlineData(RewardReport.BeforeClose, true, "RewardedDisplayed RewardedRewardReceived RewardedHidden")]
    [InlineData(RewardReport.BeforeClose, false, "RewardedDisplayed RewardedHidden")]
    [InlineData(RewardReport.AfterClose, true, "RewardedDisplayed RewardedHidden RewardedRewardReceived")]
    [InlineData(RewardReport.AfterClose, false, "RewardedDisplayed RewardedHidden")]
    [InlineData(RewardReport.Never, true, "RewardedDisplayed RewardedHidden")]
    public void A_rewarded_ad_reports_its_reward_apart_from_its_close_as_set(RewardReport report, bool watchToEnd, string expected)
    {
        using var rig = new NetworkRig(Quick with { Rewarded = Quick.Rewarded with { Reward = report, RewardLagSeconds = 0.3f } });
        rig.LoadRewarded();
        // Drops the load callback, so the names compared below begin with the display.
        rig.Clear();

        rig.Network.ShowRewardedAd(RewardedUnit, "defualt", null);
        Assert.True(rig.RunUntil(() => rig.Screens.IsShowingFullScreen, 5));
        Assert.False(rig.Network.IsRewardedAdReady(RewardedUnit)); // the ad on screen is used up
        // The 1-second ad is watched after about 60 frames, well inside the limit of 120. The
        // other branch closes it after about 20, a third of the way through.
        if (watchToEnd) Assert.True(rig.RunUntil(() => rig.Screens.IsWatched, 120));
        else rig.Frames(20);
        rig.TapClose();
        // Long enough for the 18-frame reward lag to run out, so a missing reward is really
        // missing and not just late.
        rig.Frames(60);

        Assert.False(rig.Screens.IsShowingFullScreen);
        Assert.Equal(expected, string.Join(' ', rig.Names));
        if (report == RewardReport.AfterClose && watchToEnd)
        {
            var hidden = rig.Calls.Single(c => c.Name == "RewardedHidden").Frame;
            var reward = rig.Calls.Single(c => c.Name == "RewardedRewardReceived").Frame;
            // 0.3 s (18 frames) after the close, which the hidden report follows by one frame.
            Assert.Equal(17, reward - hidden);
        }
    }

    [Fact]
    public void The_back_key_closes_the_ad_on_screen_and_the_game_behind_never_hears_it()
    {
        using var rig = new NetworkRig();
        var heard = 0;
        // The counter stands in the scene behind the ad and reads the same Escape key, so a key
        // press that leaks through the ad would be counted.
        rig.Runtime.Assemble(() => rig.Runtime.CreateObject("game").AddBehaviour<BackKeyCounter>().Heard = () => heard++);
        rig.LoadRewarded();
        rig.Network.ShowRewardedAd(RewardedUnit, "defualt", null);
        Assert.True(rig.RunUntil(() => rig.Screens.IsShowingFullScreen, 5));

        rig.Host.PressKey(Key.Escape);
        rig.Frames(3);

        Assert.False(rig.Screens.IsShowingFullScreen);
        Assert.Contains("RewardedHidden", rig.Names);
        Assert.Equal(0, heard);

        // With the ad gone, the key is the game's again.
        rig.Host.PressKey(Key.Escape);
        rig.Frames(2);
        Assert.Equal(1, heard);
    }

    private sealed class BackKeyCounter : Behaviour
    {
        /// <summary>
        /// Assigned while the scene is assembled, before Update first runs.
        /// </summary>
        public Action? Heard;

        protected override void Update()
        {
            if (Runtime.Input.GetKeyDown(Key.Escape)) Heard?.Invoke();
        }
    }

    /// <summary>
    /// A time scale of 0 stops game time, so only a countdown on unscaled time can reach its end
    /// here.
    /// </summary>
    [Fact]
    public void The_countdown_runs_on_real_time_so_a_paused_game_still_finishes_its_ad()
    {
        using var rig = new NetworkRig(Quick with { Rewarded = Quick.Rewarded with { AdSeconds = 2f } });
        rig.LoadRewarded();
        rig.Runtime.Time.TimeScale = 0f;
        rig.Network.ShowRewardedAd(RewardedUnit, "defualt", null);
        rig.Frames(2);
        Assert.Equal("Reward in 2 s", rig.Screens.CountdownText);

        // 62 frames have now run since the show, just over one of the 2 seconds. The remaining 58
        // or so fit in the limit of 70 below.
        rig.Frames(60);
        Assert.Equal("Reward in 1 s", rig.Screens.CountdownText);
        Assert.True(rig.RunUntil(() => rig.Screens.IsWatched, 70));
        Assert.Equal("Reward earned", rig.Screens.CountdownText);
    }

    [Fact]
    public void A_display_failure_reports_its_error_shows_nothing_and_uses_the_ad_up()
    {
        // A rate of 1 makes each display attempt fail, while loading still succeeds, so the
        // failure can only come from the show step.
        using var rig = new NetworkRig(Quick with { Interstitial = Quick.Interstitial with { DisplayFailRate = 1f } });
        rig.Network.LoadInterstitial(InterstitialUnit);
        Assert.True(rig.RunUntilCall("InterstitialLoaded"));
        rig.Clear();

        rig.Network.ShowInterstitial(InterstitialUnit, "defualt", null);
        rig.Frames(10);
        Assert.Equal(new[] { $"InterstitialDisplayFailed:{AdError.DisplayFailed}" }, rig.Names);
        Assert.False(rig.Screens.IsShowingFullScreen);
        Assert.False(rig.Network.IsInterstitialReady(InterstitialUnit));

        // The failed display used up the loaded ad. The display fail rate is still 1, yet the
        // error is now NotReady, so the check for a loaded ad comes before the simulated display
        // failure.
        rig.Clear();
        rig.Network.ShowInterstitial(InterstitialUnit, "defualt", null); // nothing is loaded now
        rig.Frames(10);
        Assert.Equal(new[] { $"InterstitialDisplayFailed:{AdError.NotReady}" }, rig.Names);
    }

    [Theory]
    [InlineData(null, "Personalised ads: no, no consent answer was passed")]
    [InlineData(true, "Personalised ads: yes, the player consented")]
    [InlineData(false, "Personalised ads: no, the player did not consent")]
    public void The_panel_says_whether_personalised_ads_were_consented_to(bool? consent, string line)
    {
        using var rig = new NetworkRig();
        // The null case skips the call altogether, which is how an unanswered consent question
        // differs from a refusal.
        if (consent is { } c) rig.Network.SetUserConsent(c);
        rig.LoadRewarded();
        rig.Network.ShowRewardedAd(RewardedUnit, "defualt", null);
        rig.Frames(2);
        Assert.Equal(line, rig.Screens.ConsentText);
    }

    /// <summary>
    /// Plays one fixed script on fresh rigs. Equal seeds must give equal records, frame numbers
    /// included, and another seed must give a different one.
    /// </summary>
    [Fact]
    public void The_same_seed_and_script_give_the_same_callbacks_in_the_same_frames()
    {
        static IReadOnlyList<Call> Run(int seed)
        {
            // Rates of one half make the random choices matter. The 0.1-second ad lasts 6 frames,
            // so it ends within the 12 frames the script waits.
            var half = new AdFormatSettings { LoadFrames = 2, FillRate = 0.5f, DisplayFailRate = 0.5f, AdSeconds = 0.1f };
            using var rig = new NetworkRig(Quick with { Seed = seed, Rewarded = half, Interstitial = half with { LoadFrames = 3 } });
            for (var i = 0; i < 40; i++)
            {
                rig.Network.LoadRewardedAd(RewardedUnit);
                rig.Network.LoadInterstitial(InterstitialUnit);
                // Four frames cover both latencies, 2 for the rewarded ad and 3 for the
                // interstitial, so both loads are answered before the show.
                rig.Frames(4);
                rig.Network.ShowRewardedAd(RewardedUnit, "p", null);
                rig.Frames(12);
                // Called in every round, including those where the load or the display failed and
                // no ad came up.
                rig.Screens.Close();
                rig.Frames(2);
            }
            // Each rig has its own callback thread, and the thread id is part of the record's
            // equality, so it is set to 0 before runs are compared.
            return rig.Calls.Select(c => c with { Thread = 0 }).ToList();
        }

        var first = Run(5);
        Assert.Equal(first, Run(5));
        // These three checks keep the comparison from being hollow: the script must really have
        // met a missing fill, a failed display and a completed ad.
        Assert.Contains(first, c => c.Name == "RewardedLoadFailed:204");
        Assert.Contains(first, c => c.Name.StartsWith("RewardedDisplayFailed"));
        Assert.Contains(first, c => c.Name == "RewardedHidden");
        Assert.NotEqual(first, Run(6));
    }

    [Fact]
    public void The_banner_is_created_hidden_shows_once_loaded_and_retries_a_missing_fill()
    {
        // With no fill the banner has nothing to display, so asking for it to be shown only marks
        // it as wanted.
        using var rig = new NetworkRig(Quick with { Banner = Quick.Banner with { FillRate = 0f } });
        rig.Network.CreateBanner(BannerUnit, BannerPosition.BottomCentre);
        rig.Network.SetBannerBackgroundColour(BannerUnit, Color.Clear);
        rig.Network.ShowBanner(BannerUnit);
        rig.Frames(100);
        Assert.DoesNotContain("BannerLoaded", rig.Names);
        Assert.False(rig.Screens.IsBannerShowing); // shown, but there is no ad in it yet

        // No new banner call is made after this; the network's own retry has to pick up the new
        // fill rate.
        rig.Network.Settings = Quick;
        // The retry interval is turned into frames at 60 a second, with 10 more for the 3-frame
        // load and some slack.
        Assert.True(rig.RunUntilCall("BannerLoaded", (int)(SimulatedAdNetwork.BannerRetrySeconds * 60) + 10));
        // The callback reports the load; the panel gets one more frame to put the banner up.
        rig.Frames(1);
        Assert.True(rig.Screens.IsBannerShowing);

        rig.Network.HideBanner(BannerUnit);
        rig.Frames(1);
        Assert.False(rig.Screens.IsBannerShowing);
    }

    [Fact]
    public void Initialisation_needs_a_key_and_reports_the_consent_rules_it_was_set_to()
    {
        // Applies is set here so that the callback has a definite value to carry through from the
        // settings.
        using var rig = new NetworkRig(Quick with { ConsentDialog = ConsentDialogState.Applies });
        rig.Network.Initialise([RewardedUnit]);
        rig.Frames(5);
        // A refusal raises no event at all. The only sign of it is the error in the log, and a
        // later attempt with a key still succeeds.
        Assert.Empty(rig.Calls);
        Assert.Contains(rig.Log.Recent, l => l.Level == LogLevel.Error && l.Message == "ad network: initialisation refused, no SDK key was set");

        rig.Network.SetSdkKey("key");
        rig.Network.Initialise([RewardedUnit]);
        rig.Frames(1);
        Assert.Equal(new[] { "Initialised:Applies" }, rig.Names);
        Assert.True(rig.Network.IsInitialised);
    }

    /// <summary>
    /// Retries from within the failure callback, on the network's own thread. The calls must work
    /// without a deadlock, and the warning must not repeat with each retry.
    /// </summary>
    [Fact]
    public void A_call_made_from_inside_a_callback_is_answered_and_the_log_warns_once_that_the_hand_over_was_skipped()
    {
        using var rig = new NetworkRig(Quick with { Rewarded = Quick.Rewarded with { FillRate = 0f } });
        var retries = 0;
        rig.Network.RewardedLoadFailed += (unit, _) =>
        {
            // The counter reads 0, 1 and 2 on the failures that retry and 3 on the one that stops,
            // so the first load plus three retries give four failures. At 3 frames each they fit
            // in the 30 frames run.
            if (retries++ < 3) rig.Network.LoadRewardedAd(unit); // straight from the callback thread
        };
        rig.Network.LoadRewardedAd(RewardedUnit);
        rig.Frames(30);

        Assert.Equal(4, rig.Names.Count(n => n.StartsWith("RewardedLoadFailed")));
        var warning = Assert.Single(rig.Log.Recent, l => l.Level == LogLevel.Warning);
        Assert.Equal("ad network: Load was called on the network's callback thread; hand the work to the main thread first", warning.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Idle_frames_with_ads_loaded_and_the_banner_up_allocate_nothing_on_the_main_thread(bool frameClock)
    {
        // Sets the shortest latency for both clocks: LoadFrames counts on the frame clock and
        // LoadSeconds on the wall clock.
        var quick = new AdFormatSettings { LoadSeconds = 0f, LoadFrames = 1 };
        using var rig = new NetworkRig(Quick with { FrameClock = frameClock, Banner = quick, Rewarded = quick });
        rig.Network.CreateBanner(BannerUnit, BannerPosition.BottomCentre);
        rig.Network.ShowBanner(BannerUnit);
        rig.Network.LoadRewardedAd(RewardedUnit);
        // On the wall clock the answers take their thread a moment; give it one between frames.
        Assert.True(rig.RunUntil(() =>
        {
            if (!frameClock) Thread.Sleep(1);
            return rig.Screens.IsBannerShowing && rig.Network.IsRewardedAdReady(RewardedUnit);
        }, 2000));

        // On a thread of its own, like the window's: a pool thread that blocks on the frame clock's
        // hand-shake can make the pool allocate on it, which is the test runner's cost, not the game's.
        var allocated = -1L;
        var main = new Thread(() =>
        {
            // Warms up this thread first, so one-time allocations are not charged to the 300
            // frames measured.
            rig.Frames(10);
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Frames(300);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        main.Start();
        // Waiting for the thread to end also makes its write to allocated visible here.
        main.Join();
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Not a single frame is run after the rig is built, so the answer can only come from the
    /// network's own thread and timer.
    /// </summary>
    [Fact]
    public void On_the_wall_clock_callbacks_arrive_with_no_frame_run_and_disposing_the_engine_stops_the_thread()
    {
        var rig = new NetworkRig(Quick with { FrameClock = false, Rewarded = new AdFormatSettings { LoadSeconds = 0.01f } });
        using var answered = new ManualResetEventSlim();
        var thread = -1;
        rig.Network.RewardedLoaded += (_, _) =>
        {
            // The id is stored before the event is set, so the test reads the finished value once
            // Wait returns.
            thread = Environment.CurrentManagedThreadId;
            answered.Set();
        };
        rig.Network.LoadRewardedAd(RewardedUnit);
        Assert.True(answered.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(rig.Network.CallbackThreadId, thread);

        Assert.True(rig.Network.CallbackThreadRunning);
        // Disposed in the middle of the test, because the checks that follow are about the state
        // after the engine has gone.
        rig.Dispose();
        Assert.False(rig.Network.CallbackThreadRunning);
        rig.Network.LoadRewardedAd(RewardedUnit); // after the engine: no answer and no failure
    }
}

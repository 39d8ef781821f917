using System.Collections;
using System.Globalization;
using Slingsong.Engine;
using Slingsong.Engine.Ads;

namespace Oddments.Barker;

public sealed partial class MediatorBarker
{
    /// <summary>
    /// The rewarded ad: the interstitial's cycle, plus the two flags that decide
    /// whether a closed ad counts as watched: it was closed, and the SDK reported
    /// its reward. The reward report may come before the close or trail it.
    /// </summary>
    public sealed class Rewarded
    {
        private const string RetryMessage = "Error loading Rewarded Ads, trying again in {0} , retryAttempy = {1}";

        private readonly string adUnitId;
        private readonly MediatorBarker parent;
        private readonly Loading _loading;
        private bool closed;
        private bool rewaded;

        // From a show handed to the SDK until its result is reported: only then does a reward report count.
        private bool _onScreen;

        public Rewarded(MediatorBarker parent, string adUnit)
        {
            this.parent = parent;
            adUnitId = adUnit;
            _loading = new Loading(parent, "Rewarded", RetryMessage, LoadRewardedAd);
            var sdk = parent.Sdk;
            sdk.RewardedLoaded += OnLoaded;
            sdk.RewardedLoadFailed += OnLoadFailed;
            sdk.RewardedDisplayFailed += OnDisplayFailed;
            sdk.RewardedDisplayed += OnDisplayed;
            sdk.RewardedHidden += OnHidden;
            sdk.RewardedRewardReceived += OnRewardReceived;
            LoadRewardedAd();
            MediatorBarker.Log("Initialized Rewarded");
        }

        /// <summary>Consecutive failed loads.</summary>
        internal int RetryAttempt => _loading.RetryAttempt;

        public bool IsReady(string placement) => parent.Sdk.IsRewardedAdReady(adUnitId);

        public bool ShowRewardedAd(string placement)
        {
            if (!parent.Sdk.IsRewardedAdReady(adUnitId)) return false;
            _onScreen = true;
            parent.Sdk.ShowRewardedAd(adUnitId, placement, null);
            return true;
        }

        public void LoadRewardedAd()
        {
            closed = false;
            rewaded = false;
            _loading.Begin(() => parent.Sdk.LoadRewardedAd(adUnitId));
        }

        /// <summary>After a close: waits for the reward report on real time, at most <see cref="RewardWaitSeconds"/>
        /// and no longer than it takes to come, then reports the result and loads the next ad.</summary>
        public IEnumerator WaitAndCheckForRewardGiven()
        {
            var time = parent.Time;
            var deadline = time.RealTime + RewardWaitSeconds;
            yield return Wait.Until(() => rewaded || time.RealTime >= deadline - 1e-6);
            var watched = closed && rewaded;
            _onScreen = false;
            MediatorBarker.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded Ads Watched Completly = {0}", watched));
            parent.RewardedAdClosedEvent?.Invoke(watched);
            LoadRewardedAd();
        }

        // ---- on the SDK's thread: a log line at most, the rest to the main thread ----

        private void OnLoaded(string unit, AdInfo info)
        {
            MediatorBarker.Log("Loaded Rewarded Ads!");
            RunOnMainThread(() =>
            {
                if (_loading.Loaded()) parent.RewardedAdLoadedEvent?.Invoke();
            });
        }

        private void OnLoadFailed(string unit, AdError error) => RunOnMainThread(_loading.Failed);

        private void OnDisplayFailed(string unit, AdError error, AdInfo info) => RunOnMainThread(() =>
        {
            _onScreen = false;
            parent.RewardedAdDisplayFailedEvent?.Invoke();
            LoadRewardedAd();
        });

        private void OnDisplayed(string unit, AdInfo info) => RunOnMainThread(() => parent.SetScreenAwake(true));

        private void OnHidden(string unit, AdInfo info)
        {
            MediatorBarker.Log("Rewarded Ads Closed!");
            RunOnMainThread(() =>
            {
                closed = true;
                parent.StartRoutine(WaitAndCheckForRewardGiven());
                parent.SetScreenAwake(false);
            });
        }

        private void OnRewardReceived(string unit, AdReward reward, AdInfo info)
        {
            MediatorBarker.Log("Rewarded Ads Reward Recieved!");
            RunOnMainThread(() =>
            {
                // A report that trails past the wait belongs to an ad already paid or refused, never to the next one.
                if (_onScreen) rewaded = true;
                else MediatorBarker.Log("A reward report came after its ad's result; it counts for nothing");
            });
        }
    }
}

/*
 * Keeps one interstitial ad in supply by running a cycle: load, show, and load again once the ad
 * is hidden or fails to display. Loading holds the waiting, timeout and retry state, while the
 * SDK's callbacks arrive on its own thread and pass their state changes to the main thread.
 */
using Slingsong.Engine;
using Slingsong.Engine.Ads;

namespace Oddments.Barker;

public sealed partial class MediatorBarker
{
    /// <summary>The interstitial: loading, loaded, displayed, hidden, loading again.</summary>
    public sealed class Interstitial
    {
        private const string RetryMessage = "Error loading Interstitial Ads, trying again in {0} , retryAttempy = {1}";

        private readonly string adUnitId;
        private readonly MediatorBarker parent;
        private readonly Loading _loading;

        public Interstitial(MediatorBarker parent, string adUnit)
        {
            this.parent = parent;
            adUnitId = adUnit;
            // Retries come back through LoadInterstitial, so each one passes through Begin and
            // gets a fresh timeout.
            _loading = new Loading(parent, "Interstitial", RetryMessage, LoadInterstitial);
            var sdk = parent.Sdk;
            // Handlers go on before the first load below, so its answer cannot be missed.
            sdk.InterstitialLoaded += OnLoaded;
            sdk.InterstitialLoadFailed += OnLoadFailed;
            sdk.InterstitialDisplayFailed += OnDisplayFailed;
            sdk.InterstitialDisplayed += OnDisplayed;
            sdk.InterstitialHidden += OnHidden;
            LoadInterstitial();
            MediatorBarker.Log("Initialized Interstitial");
        }

        /// <summary>Consecutive failed loads.</summary>
        internal int RetryAttempt => _loading.RetryAttempt;

        public bool IsReady(string placement) => parent.Sdk.IsInterstitialReady(adUnitId);

        public bool Show(string placement)
        {
            // False means nothing was handed over, so no closed notification will follow.
            if (!IsReady(placement)) return false;
            parent.Sdk.ShowInterstitial(adUnitId, placement, null);
            return true;
        }

        public void LoadInterstitial()
        {
            _loading.Begin(() => parent.Sdk.LoadInterstitial(adUnitId));
        }

        // ---- on the SDK's thread: a log line at most, the rest to the main thread ----

        private void OnLoaded(string unit, AdInfo info)
        {
            MediatorBarker.Log("Loaded Interstitial!");
            RunOnMainThread(() =>
            {
                // An answer that comes while no load is waiting gives false, and listeners are not
                // told.
                if (_loading.Loaded()) parent.InterstitialAdLoadedEvent?.Invoke();
            });
        }

        private void OnLoadFailed(string unit, AdError error) => RunOnMainThread(_loading.Failed);

        private void OnDisplayFailed(string unit, AdError error, AdInfo info)
        {
            MediatorBarker.Log($"Error loading Interstitial Ads, Error code = {error}");
            // A failed display raises no closed event, and the replacement load starts without the
            // retry delay.
            RunOnMainThread(LoadInterstitial);
        }

        private void OnDisplayed(string unit, AdInfo info) => RunOnMainThread(() => parent.SetScreenAwake(true));

        private void OnHidden(string unit, AdInfo info) => RunOnMainThread(() =>
        {
            // Listeners run before the next load is requested and before the screen-awake hold is
            // dropped.
            parent.InterstitialAdClosedEvent?.Invoke();
            LoadInterstitial();
            parent.SetScreenAwake(false);
        });
    }
}

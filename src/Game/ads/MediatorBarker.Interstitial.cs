using System.Collections;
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
        private int retryAttempt;
        private readonly MediatorBarker parent;

        // Whether our last load still waits for its answer; a load that timed out is no longer ours.
        private bool _loading;
        private int _ticket;
        private RoutineHandle _retry;
        private RoutineHandle _timeout;

        public Interstitial(MediatorBarker parent, string adUnit)
        {
            this.parent = parent;
            adUnitId = adUnit;
            var sdk = parent.Sdk;
            sdk.InterstitialLoaded += OnLoaded;
            sdk.InterstitialLoadFailed += OnLoadFailed;
            sdk.InterstitialDisplayFailed += OnDisplayFailed;
            sdk.InterstitialDisplayed += OnDisplayed;
            sdk.InterstitialHidden += OnHidden;
            LoadInterstitial();
            MediatorBarker.Log("Initialized Interstitial");
        }

        /// <summary>Consecutive failed loads.</summary>
        internal int RetryAttempt => retryAttempt;

        public bool IsReady(string placement) => parent.Sdk.IsInterstitialReady(adUnitId);

        public bool Show(string placement)
        {
            if (!IsReady(placement)) return false;
            parent.Sdk.ShowInterstitial(adUnitId, placement, null);
            return true;
        }

        public void LoadInterstitial()
        {
            _retry.Stop();
            _timeout.Stop();
            _loading = true;
            var ticket = ++_ticket;
            parent.Sdk.LoadInterstitial(adUnitId);
            _timeout = parent.StartRoutine(TimeOut(ticket));
        }

        // ---- on the SDK's thread: a log line at most, the rest to the main thread ----

        private void OnLoaded(string unit, AdInfo info)
        {
            MediatorBarker.Log("Loaded Interstitial!");
            RunOnMainThread(() =>
            {
                if (!TakeAnswer()) return;
                parent.InterstitialAdLoadedEvent?.Invoke();
                retryAttempt = 0;
            });
        }

        private void OnLoadFailed(string unit, AdError error) => RunOnMainThread(() =>
        {
            if (TakeAnswer()) _retry = parent.Retry(ref retryAttempt, RetryMessage, LoadInterstitial);
        });

        private void OnDisplayFailed(string unit, AdError error, AdInfo info)
        {
            MediatorBarker.Log($"Error loading Interstitial Ads, Error code = {error}");
            RunOnMainThread(LoadInterstitial);
        }

        private void OnDisplayed(string unit, AdInfo info) => RunOnMainThread(() => parent.SetScreenAwake(true));

        private void OnHidden(string unit, AdInfo info) => RunOnMainThread(() =>
        {
            parent.InterstitialAdClosedEvent?.Invoke();
            LoadInterstitial();
            parent.SetScreenAwake(false);
        });

        // ---- main thread ----

        private bool TakeAnswer()
        {
            if (!_loading)
            {
                MediatorBarker.Log("Interstitial load answered after it timed out; the answer is ignored");
                return false;
            }
            _loading = false;
            _timeout.Stop();
            return true;
        }

        private IEnumerator TimeOut(int ticket)
        {
            yield return Wait.RealSeconds(LoadTimeoutSeconds);
            if (!_loading || ticket != _ticket) yield break;
            _loading = false;
            MediatorBarker.Log($"Interstitial load got no answer in {LoadTimeoutSeconds:0} s");
            _retry = parent.Retry(ref retryAttempt, RetryMessage, LoadInterstitial);
        }
    }
}

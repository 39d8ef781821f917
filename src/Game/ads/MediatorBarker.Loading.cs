using System.Collections;
using Slingsong.Engine;

namespace Oddments.Barker;

public sealed partial class MediatorBarker
{
    /// <summary>
    /// One format's loading, shared by the interstitial and the rewarded ad: at most
    /// one load of ours waits for its answer; an answer that comes after the load
    /// timed out is ignored; a failed or unanswered load is retried with a doubling
    /// delay. Main thread only.
    /// </summary>
    private sealed class Loading
    {
        private readonly MediatorBarker _parent;
        private readonly string _format;
        private readonly string _retryMessage;
        private readonly Action _reload;
        private int _retryAttempt;
        private bool _waiting;
        private RoutineHandle _retry;
        private RoutineHandle _timeout;

        /// <param name="reload">The format's own load, which resets its state and calls <see cref="Begin"/>.</param>
        public Loading(MediatorBarker parent, string format, string retryMessage, Action reload)
        {
            _parent = parent;
            _format = format;
            _retryMessage = retryMessage;
            _reload = reload;
        }

        /// <summary>Consecutive failed loads.</summary>
        public int RetryAttempt => _retryAttempt;

        /// <summary>Asks the SDK for an ad, dropping any retry still to come and any load still waiting.</summary>
        public void Begin(Action askSdk)
        {
            _retry.Stop();
            _timeout.Stop();
            _waiting = true;
            askSdk();
            _timeout = _parent.StartRoutine(TimeOut());
        }

        /// <summary>The SDK's answer "loaded": true when it answers our waiting load.</summary>
        public bool Loaded()
        {
            if (!TakeAnswer()) return false;
            _retryAttempt = 0;
            return true;
        }

        /// <summary>The SDK's answer "failed": the next try is scheduled.</summary>
        public void Failed()
        {
            if (TakeAnswer()) _retry = _parent.Retry(ref _retryAttempt, _retryMessage, _reload);
        }

        private bool TakeAnswer()
        {
            if (!_waiting)
            {
                Log($"{_format} load answered after it timed out; the answer is ignored");
                return false;
            }
            _waiting = false;
            _timeout.Stop();
            return true;
        }

        private IEnumerator TimeOut()
        {
            // Real time, as the retries: a paused game still gets its ads.
            yield return Wait.RealSeconds(LoadTimeoutSeconds);
            if (!_waiting) yield break;
            _waiting = false;
            Log($"{_format} load got no answer in {LoadTimeoutSeconds:0} s");
            _retry = _parent.Retry(ref _retryAttempt, _retryMessage, _reload);
        }
    }
}

using Slingsong.Engine.Diagnostics;

namespace Slingsong.Engine.Ads;

/// <summary>
/// A stand-in for a real ad-mediation service, for a desktop that has none. It
/// behaves like one: answers come later on a thread of its own; loads sometimes
/// find no ad, are slow or never answer; a ready ad sometimes fails to show; and
/// the reward of a rewarded ad is reported apart from its close. Its ads are
/// clearly marked test ads drawn by <see cref="TestAdScreens"/>. It never writes
/// its key or the ad unit ids to the log.
/// </summary>
public sealed partial class SimulatedAdNetwork : IAdMediationSdk, IDisposable
{
    public const string NetworkName = "Slingsong Test Network";

    private readonly object _gate = new();
    private readonly Log _log;
    private readonly AdCallbackThread _thread;
    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);
    private readonly Queue<ScreenRequest> _screenRequests = new();
    private AdNetworkSettings _settings;
    private Random _dice;
    private bool _hasKey;
    private bool _initialised;
    private bool? _consent;
    private BannerState _banner = new(null, false, false, Color.Clear, "");
    private int _bannerVersion;

    public SimulatedAdNetwork(AdNetworkSettings settings, Log log)
    {
        _settings = settings;
        _log = log;
        _dice = settings.Seed is { } seed ? new Random(seed) : new Random();
        _thread = new AdCallbackThread(settings.FrameClock, log);
    }

    /// <summary>Makes the network this engine's ad service, with its screens on a hidden object that survives scene loads.
    /// The engine disposes it (and stops its thread) when it is disposed.</summary>
    public static SimulatedAdNetwork Install(Runtime runtime, AdNetworkSettings settings)
    {
        var network = runtime.DisposeWithEngine(new SimulatedAdNetwork(settings, runtime.Log));
        runtime.Services.Set<IAdMediationSdk>(network);
        runtime.Services.Set(network);
        runtime.Assemble(() =>
        {
            var o = runtime.CreateObject("Ad network");
            o.IsService = true;
            runtime.KeepAlive(o);
            o.AddBehaviour<TestAdScreens>().network = network;
        });
        return network;
    }

    /// <summary>The behaviour in force; a change applies to the next load, show or close.</summary>
    public AdNetworkSettings Settings
    {
        get
        {
            lock (_gate) return _settings;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_gate) _settings = value;
        }
    }

    /// <summary>What the service was last told about consent; null before it was told anything.</summary>
    public bool? Consent
    {
        get
        {
            lock (_gate) return _consent;
        }
    }

    public bool IsInitialised
    {
        get
        {
            lock (_gate) return _initialised;
        }
    }

    /// <summary>The thread callbacks are delivered on.</summary>
    public int CallbackThreadId => _thread.ManagedThreadId;

    public bool FrameClock => _thread.FrameClock;

    internal bool CallbackThreadRunning => _thread.IsAlive;

    public event Action<SdkConfiguration>? Initialised;
    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdReward, AdInfo>? RewardedRewardReceived;

    // ------------------------------------------------------------ set-up

    public void SetSdkKey(string sdkKey)
    {
        CheckCaller("SetSdkKey");
        lock (_gate) _hasKey = !string.IsNullOrWhiteSpace(sdkKey);
    }

    public void Initialise(string[] adUnitIds)
    {
        CheckCaller("Initialise");
        lock (_gate)
        {
            if (!_hasKey)
            {
                _log.Error("ad network: initialisation refused, no SDK key was set");
                return;
            }
            var dialog = _settings.ConsentDialog;
            Soon(() =>
            {
                lock (_gate) _initialised = true;
                Initialised?.Invoke(new SdkConfiguration(dialog));
            });
        }
    }

    public void SetUserConsent(bool hasConsent)
    {
        CheckCaller("SetUserConsent");
        lock (_gate) _consent = hasConsent;
    }

    public void Dispose() => _thread.Dispose();

    /// <summary>Main thread, once a frame: on the frame clock, delivers the callbacks due in the new frame before returning.</summary>
    internal void AdvanceFrame() => _thread.AdvanceFrame();

    // ------------------------------------------------------------ full-screen formats

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);

    public void ShowInterstitial(string adUnitId, string? placement, string? customData) =>
        Show(adUnitId, AdFormat.Interstitial, placement ?? "");

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);

    public void ShowRewardedAd(string adUnitId, string? placement, string? customData) =>
        Show(adUnitId, AdFormat.Rewarded, placement ?? "");

    private void Load(string adUnitId, AdFormat format)
    {
        CheckCaller("Load");
        lock (_gate)
        {
            var slot = SlotOf(adUnitId, format);
            if (slot.State == LoadState.Ready)
            {
                // An ad already waits in the cache: the answer is quick.
                var current = slot.Ticket;
                Soon(() => Answer(slot, current, filled: true));
                return;
            }
            var ticket = ++slot.Ticket;
            slot.State = LoadState.Loading;
            var s = SettingsOf(format);
            if (_dice.NextSingle() < s.NoAnswerRate) return;
            var filled = _dice.NextSingle() < s.FillRate;
            _thread.After(s.LoadSeconds, s.LoadFramesOrDefault, () => Answer(slot, ticket, filled));
        }
    }

    /// <summary>On the callback thread: the answer to one load, unless a newer load replaced it.</summary>
    private void Answer(Slot slot, long ticket, bool filled)
    {
        lock (_gate)
        {
            if (slot.Ticket != ticket) return;
            slot.State = filled ? LoadState.Ready : LoadState.Idle;
        }
        var id = slot.AdUnitId;
        if (filled)
        {
            var info = new AdInfo(id, NetworkName, "");
            if (slot.Format == AdFormat.Rewarded) RewardedLoaded?.Invoke(id, info);
            else InterstitialLoaded?.Invoke(id, info);
        }
        else
        {
            var error = new AdError(AdError.NoFill, "No Fill");
            if (slot.Format == AdFormat.Rewarded) RewardedLoadFailed?.Invoke(id, error);
            else InterstitialLoadFailed?.Invoke(id, error);
        }
    }

    private bool IsReady(string adUnitId, AdFormat format)
    {
        CheckCaller("IsReady");
        lock (_gate) return _slots.TryGetValue(adUnitId, out var slot) && slot.Format == format && slot.State == LoadState.Ready && !slot.Showing;
    }

    private void Show(string adUnitId, AdFormat format, string placement)
    {
        CheckCaller("Show");
        lock (_gate)
        {
            var slot = SlotOf(adUnitId, format);
            var info = new AdInfo(adUnitId, NetworkName, placement);
            if (slot.Showing || slot.State != LoadState.Ready)
            {
                var why = slot.Showing ? new AdError(AdError.AlreadyShowing, "An ad is already showing") : new AdError(AdError.NotReady, "No ad is ready");
                Soon(() => DisplayFailed(slot, why, info));
                return;
            }
            slot.State = LoadState.Idle;
            if (_dice.NextSingle() < SettingsOf(format).DisplayFailRate)
            {
                Soon(() => DisplayFailed(slot, new AdError(AdError.DisplayFailed, "Ad display failed"), info));
                return;
            }
            slot.Showing = true;
            _screenRequests.Enqueue(new ScreenRequest(adUnitId, format, placement, _consent, SettingsOf(format).AdSeconds));
        }
    }

    private void DisplayFailed(Slot slot, AdError error, AdInfo info)
    {
        if (slot.Format == AdFormat.Rewarded) RewardedDisplayFailed?.Invoke(slot.AdUnitId, error, info);
        else InterstitialDisplayFailed?.Invoke(slot.AdUnitId, error, info);
    }

    // ------------------------------------------------------------ what the screens report

    /// <summary>Main thread: the next full-screen ad to put up, if one was shown since the last call.</summary>
    internal bool TryTakeScreenRequest(out ScreenRequest request)
    {
        lock (_gate) return _screenRequests.TryDequeue(out request!);
    }

    internal void OnScreenShown(ScreenRequest ad)
    {
        lock (_gate)
        {
            var info = new AdInfo(ad.AdUnitId, NetworkName, ad.Placement);
            Soon(() =>
            {
                if (ad.Format == AdFormat.Rewarded) RewardedDisplayed?.Invoke(ad.AdUnitId, info);
                else InterstitialDisplayed?.Invoke(ad.AdUnitId, info);
            });
        }
    }

    /// <summary>The countdown of a shown ad ran out: the ad counts as watched.</summary>
    internal void OnWatchedToEnd(ScreenRequest ad)
    {
        lock (_gate)
        {
            if (ad.Format != AdFormat.Rewarded || _settings.Rewarded.Reward != RewardReport.BeforeClose) return;
            var info = new AdInfo(ad.AdUnitId, NetworkName, ad.Placement);
            Soon(() => RewardedRewardReceived?.Invoke(ad.AdUnitId, Reward, info));
        }
    }

    internal void OnScreenClosed(ScreenRequest ad, bool watched)
    {
        lock (_gate)
        {
            if (_slots.TryGetValue(ad.AdUnitId, out var slot)) slot.Showing = false;
            var info = new AdInfo(ad.AdUnitId, NetworkName, ad.Placement);
            if (ad.Format == AdFormat.Interstitial)
            {
                Soon(() => InterstitialHidden?.Invoke(ad.AdUnitId, info));
                return;
            }
            Soon(() => RewardedHidden?.Invoke(ad.AdUnitId, info));
            var s = _settings.Rewarded;
            if (watched && s.Reward == RewardReport.AfterClose)
                _thread.After(s.RewardLagSeconds, s.RewardLagFrames, () => RewardedRewardReceived?.Invoke(ad.AdUnitId, Reward, info));
        }
    }

    private static readonly AdReward Reward = new("reward", 1);

    // ------------------------------------------------------------ helpers

    /// <summary>A real service wants its calls from the app's main thread; a call from inside one of its own
    /// callbacks means a handler skipped the hand-over, which the log says once per kind of call.</summary>
    private void CheckCaller(string call)
    {
        if (Environment.CurrentManagedThreadId != _thread.ManagedThreadId) return;
        lock (_gate)
            if (!_offThreadCalls.Add(call)) return;
        _log.Warning($"ad network: {call} was called on the network's callback thread; hand the work to the main thread first");
    }

    private readonly HashSet<string> _offThreadCalls = new();

    /// <summary>A callback as soon as the thread gets to it: at once on the wall clock, the next frame on the frame clock.</summary>
    private void Soon(Action callback) => _thread.After(0, 1, callback);

    private AdFormatSettings SettingsOf(AdFormat format) => format switch
    {
        AdFormat.Rewarded => _settings.Rewarded,
        AdFormat.Interstitial => _settings.Interstitial,
        _ => _settings.Banner,
    };

    private Slot SlotOf(string adUnitId, AdFormat format)
    {
        if (!_slots.TryGetValue(adUnitId, out var slot) || slot.Format != format)
        {
            slot = new Slot(adUnitId, format);
            _slots[adUnitId] = slot;
        }
        return slot;
    }

    private enum LoadState
    {
        Idle,
        Loading,
        Ready,
    }

    private sealed class Slot(string adUnitId, AdFormat format)
    {
        public readonly string AdUnitId = adUnitId;
        public readonly AdFormat Format = format;
        public LoadState State;
        public long Ticket;
        public bool Showing;
    }
}

internal enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>A full-screen ad the screens are to put up.</summary>
internal sealed record ScreenRequest(string AdUnitId, AdFormat Format, string Placement, bool? Consent, float AdSeconds);

/// <summary>The banner as the screens draw it.</summary>
internal readonly record struct BannerState(string? AdUnitId, bool Visible, bool Loaded, Color Background, string Placement);

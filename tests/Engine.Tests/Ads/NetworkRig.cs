/*
 * Runs the simulated ad network one frame at a time and records what it reports, so a test can
 * assert the order, frame and thread of its callbacks. The constructor builds the engine, installs
 * the network and subscribes the recorder before the first frame runs. A test then calls Network
 * directly, advances with Frames or one of the RunUntil methods, and reads Calls or Names.
 * Callbacks come in on the network's thread while the test reads on its own, so the record is a
 * concurrent queue.
 */
using System.Collections.Concurrent;
using Slingsong.Engine.Ads;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Hosting;

namespace Slingsong.Engine.Tests.Ads;

/// <summary>An engine with the simulated network on its frame clock, and a record of every callback:
/// the frame it arrived in, its name and the thread it arrived on.</summary>
internal sealed class NetworkRig : IDisposable
{
    public const string RewardedUnit = "aaaaaaaaaaaaaaaa", InterstitialUnit = "bbbbbbbbbbbbbbbb", BannerUnit = "cccccccccccccccc";

    /// <summary>
    /// Full-screen ads load in 3 frames and last 1 second, which is 60 frames. Tests vary this
    /// through with, which copies the record, so the shared instance stays as it is.
    /// </summary>
    public static readonly AdNetworkSettings Quick = new()
    {
        FrameClock = true,
        Seed = 11,
        Rewarded = new AdFormatSettings { LoadFrames = 3, AdSeconds = 1f },
        Interstitial = new AdFormatSettings { LoadFrames = 3, AdSeconds = 1f },
        Banner = new AdFormatSettings { LoadFrames = 3 },
    };

    private readonly ConcurrentQueue<Call> _calls = new();

    public NetworkRig(AdNetworkSettings? settings = null)
    {
        Log = new Log(null, TextWriter.Null);
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = Log });
        Host = new HeadlessHost(Runtime);
        Network = SimulatedAdNetwork.Install(Runtime, settings ?? Quick);
        var n = Network;
        n.Initialised += c => Note($"Initialised:{c.ConsentDialogState}");
        n.BannerLoaded += (_, _) => Note("BannerLoaded");
        n.InterstitialLoaded += (_, _) => Note("InterstitialLoaded");
        n.InterstitialLoadFailed += (_, e) => Note($"InterstitialLoadFailed:{e.Code}");
        n.InterstitialDisplayFailed += (_, e, _) => Note($"InterstitialDisplayFailed:{e.Code}");
        n.InterstitialDisplayed += (_, _) => Note("InterstitialDisplayed");
        n.InterstitialHidden += (_, _) => Note("InterstitialHidden");
        n.RewardedLoaded += (_, _) => Note("RewardedLoaded");
        n.RewardedLoadFailed += (_, e) => Note($"RewardedLoadFailed:{e.Code}");
        n.RewardedDisplayFailed += (_, e, _) => Note($"RewardedDisplayFailed:{e.Code}");
        n.RewardedDisplayed += (_, _) => Note("RewardedDisplayed");
        n.RewardedHidden += (_, _) => Note("RewardedHidden");
        n.RewardedRewardReceived += (_, _, _) => Note("RewardedRewardReceived");
        Host.Frame(); // the screens start
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public SimulatedAdNetwork Network { get; }
    public Log Log { get; }

    /// <summary>
    /// Searched for on every read, hidden objects included, so the panel can be found while no ad
    /// is up.
    /// </summary>
    public TestAdScreens Screens => Runtime.FindObjectOfType<TestAdScreens>(includeHidden: true)!;

    /// <summary>
    /// A copy taken at the time of the read; callbacks that arrive later do not change it.
    /// </summary>
    public IReadOnlyList<Call> Calls => _calls.ToArray();

    public IEnumerable<string> Names => _calls.Select(c => c.Name);

    public void Frames(int n) => Host.Frames(n);

    public bool RunUntil(Func<bool> condition, int maxFrames = 2000) => Host.RunUntil(condition, maxFrames);

    /// <summary>
    /// Any call recorded since the last Clear satisfies the wait, so clear first when waiting for a
    /// second call of the same name.
    /// </summary>
    public bool RunUntilCall(string name, int maxFrames = 2000) => RunUntil(() => Names.Contains(name), maxFrames);

    public void Clear() => _calls.Clear();

    /// <summary>Loads a rewarded ad and waits until it is ready.</summary>
    public void LoadRewarded()
    {
        Network.LoadRewardedAd(RewardedUnit);
        Assert.True(RunUntil(() => Network.IsRewardedAdReady(RewardedUnit), 500), "the rewarded ad never loaded");
    }

    /// <summary>Presses and releases the test panel's close button, as a player would.</summary>
    public void TapClose()
    {
        // The tap goes to the centre: a button at (10, 20) of size (40, 20) is tapped at (30, 30).
        var (min, size) = Screens.CloseButton!.Rect;
        Host.Tap(min + size / 2f);
    }

    public void Dispose() => Runtime.Dispose();

    /// <summary>
    /// Runs inside the event, so the frame and thread noted are those of the callback and not of
    /// the later read.
    /// </summary>
    private void Note(string name) => _calls.Enqueue(new Call(Runtime.Time.FrameCount, name, Environment.CurrentManagedThreadId));

    public readonly record struct Call(long Frame, string Name, int Thread);
}

using Oddments.Barker;
using Slingsong.Engine;
using Slingsong.Engine.Ads;
using Slingsong.Engine.Storage;
using Slingsong.Game.Ads;

namespace Slingsong.Game.Tests.Ads;

/// <summary>
/// A headless engine with the game's ads as the app sets them up: the chosen
/// service, the simulated network on its frame clock (for sim) with quick
/// loads and a half-second ad, and the <see cref="AdManager"/>.
/// </summary>
internal sealed class AdRig : IDisposable
{
    public static readonly MediationSettings Mediation =
        new(new string('k', MediationSettings.SdkKeyLength), "1111111111111111", "2222222222222222", "3333333333333333");

    public static readonly AdNetworkSettings Quick = new()
    {
        FrameClock = true,
        Seed = 3,
        Rewarded = new AdFormatSettings { LoadFrames = 2, AdSeconds = 0.5f },
        Interstitial = new AdFormatSettings { LoadFrames = 2, AdSeconds = 0.5f },
        Banner = new AdFormatSettings { LoadFrames = 2 },
    };

    public AdRig(AdsMode mode = AdsMode.Sim, AdNetworkSettings? network = null, SettingsStore? store = null, bool start = true)
    {
        Barker.ResetForTests();
        Fixture = new GameFixture(store);
        Runtime.Services.Set(new AdsOptions(mode, []));
        if (mode == AdsMode.Sim)
        {
            Runtime.Services.Set(Mediation);
            Network = SimulatedAdNetwork.Install(Runtime, network ?? Quick);
        }
        if (start) Start();
    }

    public GameFixture Fixture { get; }
    public Runtime Runtime => Fixture.Runtime;
    public SimulatedAdNetwork? Network { get; }
    public AdManager Manager { get; private set; } = null!;

    public MediatorBarker Mediator => (MediatorBarker)Barker.adService!;

    public TestAdScreens Screens => Runtime.FindObjectOfType<TestAdScreens>(includeHidden: true)!;

    public IEnumerable<string> Lines => Fixture.Log.Recent.Select(l => l.Message);

    /// <summary>The provider's own lines, without their "[Mediator] : " prefix.</summary>
    public IEnumerable<string> MediatorLines => Lines.Where(l => l.StartsWith("[Mediator] : ")).Select(l => l["[Mediator] : ".Length..]);

    public void Start()
    {
        Manager = AdManager.Create(Runtime)!;
        Frames(1);
    }

    public void Frames(int n) => Fixture.Host.Frames(n);

    public bool RunUntil(Func<bool> condition, int maxFrames = 3000) => Fixture.Host.RunUntil(condition, maxFrames);

    /// <summary>Frames until the log holds <paramref name="line"/> (whole) more often than it did; how many frames that took.</summary>
    public int FramesUntilLine(string line, int maxFrames = 20000)
    {
        var before = Lines.Count(l => l == line || l == "[Mediator] : " + line);
        for (var i = 1; i <= maxFrames; i++)
        {
            Frames(1);
            if (Lines.Count(l => l == line || l == "[Mediator] : " + line) > before) return i;
        }
        throw new Xunit.Sdk.XunitException($"no \"{line}\" within {maxFrames} frames");
    }

    public void WaitForRewarded() => Assert.True(RunUntil(() => Manager.IsRewardVideoAdReady(), 600), "no rewarded ad loaded");

    /// <summary>Lets the ad on screen run to its end, then presses its close button.</summary>
    public void WatchAndClose()
    {
        Assert.True(RunUntil(() => Screens.IsShowingFullScreen, 10), "no test ad came up");
        Assert.True(RunUntil(() => Screens.IsWatched, 600));
        TapClose();
    }

    /// <summary>Presses the close button of the ad on screen before its countdown ends.</summary>
    public void CloseEarly()
    {
        Assert.True(RunUntil(() => Screens.IsShowingFullScreen, 10), "no test ad came up");
        Assert.False(Screens.IsWatched);
        TapClose();
    }

    public void TapClose()
    {
        var (min, size) = Screens.CloseButton!.Rect;
        Fixture.Host.Tap(min + size / 2f);
    }

    public void Dispose()
    {
        Fixture.Dispose();
        Barker.ResetForTests();
    }
}

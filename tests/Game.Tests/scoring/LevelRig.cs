using System.Numerics;
using Oddments.Barker;
using Slingsong.Engine;
using Slingsong.Engine.Ads;
using Slingsong.Engine.Storage;
using Slingsong.Game.Ads;
using Slingsong.Game.Ball;
using Slingsong.Game.Flow;
using Slingsong.Game.Tests.Ads;
using Slingsong.Game.Tests.Flow;

namespace Slingsong.Game.Tests.Scoring;

/// <summary>
/// The level scene of the whole app, opened in play on a stored level, with its ball, wallet and screens at hand;
/// with <c>ads</c>, the simulated ad network on its frame clock, quick to load, with half-second test ads.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public LevelRig(int level, SettingsStore? store = null, AdNetworkSettings? ads = null)
    {
        Barker.ResetForTests();
        App = new AppRig(store);
        if (ads is not null)
        {
            Runtime.Services.Set(new AdsOptions(AdsMode.Sim, []));
            Runtime.Services.Set(AdRig.Mediation);
            Network = SimulatedAdNetwork.Install(Runtime, ads);
        }
        App.Store.SetInt(StoreKeys.Level, level);
        Saves.MenuState = Saves.MenuStates.level;
        App.Open(GameApp.LevelIndex);
    }

    /// <summary>A network whose rewarded ads always load, show and pay when watched.</summary>
    public static AdNetworkSettings Ads => AdRig.Quick;

    /// <summary>A network that never has a rewarded ad to show.</summary>
    public static AdNetworkSettings NoAds => AdRig.Quick with { Rewarded = AdRig.Quick.Rewarded with { FillRate = 0f } };

    public SimulatedAdNetwork? Network { get; }
    public TestAdScreens AdScreens => Runtime.FindObjectOfType<TestAdScreens>(includeHidden: true)!;
    public bool AdReady => AdManager.Instance?.IsRewardVideoAdReady() == true;

    public AppRig App { get; }
    public Runtime Runtime => App.Runtime;
    public SettingsStore Store => App.Store;

    public LevelManager Manager => Runtime.FindObjectOfType<LevelManager>()!;
    public BallControl Ball => Runtime.FindObjectOfType<BallControl>(includeHidden: true)!;
    public BallCollideMananger Handler => Runtime.FindObjectOfType<BallCollideMananger>(includeHidden: true)!;
    public Game.Scoring.DiamonManager Wallet => Runtime.FindObjectOfType<Game.Scoring.DiamonManager>()!;
    public Game.Scoring.Record Record => Runtime.FindObjectOfType<Game.Scoring.Record>(includeHidden: true)!;
    public EndPlatform End => Runtime.FindObjectOfType<EndPlatform>()!;

    /// <summary>An object of the level screens by its path below "LevelScreens", shown or not.</summary>
    public SceneObject Screen(string path) =>
        Runtime.Find("LevelScreens")!.Find(path) ?? throw new InvalidOperationException($"no {path} in the level screens");

    public bool Shown(string path) => Screen(path).ActiveInHierarchy;

    public T Behaviour<T>(string path) where T : class => Screen(path).GetBehaviour<T>()!;

    public void Seconds(float seconds) => App.Seconds(seconds);

    /// <summary>Runs until <paramref name="condition"/> holds, at most <paramref name="seconds"/> real seconds.</summary>
    public bool Until(Func<bool> condition, float seconds) => App.Fixture.Host.RunUntil(condition, (int)(seconds * 60f) + 1);

    /// <summary>A slingshot drag through the pointer, from the middle of the screen downwards.</summary>
    public void Drag(float pixels = 120f) =>
        App.Fixture.Host.Drag(new Vector2(270f, 600f), new Vector2(270f, 600f - pixels), steps: 4);

    /// <summary>The ball's death on a thorn, as its contact handler plays it.</summary>
    public void Die() => Handler.HitNormalThorn();

    /// <summary>The win, as the end platform plays it when the ball reaches its marker.</summary>
    public void Win() => End.FinishLevel();

    public void WaitForAd() => Assert.True(Until(() => AdReady, 10f), "no rewarded ad loaded");

    /// <summary>Lets the test ad on screen run to its end and closes it, or closes it at once (<paramref name="watch"/> false).</summary>
    public void CloseAd(bool watch = true)
    {
        Assert.True(Until(() => AdScreens.IsShowingFullScreen, 0.5f), "no test ad came up");
        if (watch) Assert.True(Until(() => AdScreens.IsWatched, 10f));
        var (min, size) = AdScreens.CloseButton!.Rect;
        App.Fixture.Host.Tap(min + size / 2f);
        Assert.True(Until(() => !AdScreens.IsShowingFullScreen, 1f));
    }

    public void Dispose()
    {
        App.Dispose();
        Barker.ResetForTests();
    }
}

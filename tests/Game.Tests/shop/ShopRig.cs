using Oddments.Barker;
using Slingsong.Engine;
using Slingsong.Engine.Ads;
using Slingsong.Engine.Storage;
using Slingsong.Engine.Ui;
using Slingsong.Game.Ads;
using Slingsong.Game.Flow;
using Slingsong.Game.Shop;
using Slingsong.Game.Tests.Ads;
using Slingsong.Game.Tests.Flow;

namespace Slingsong.Game.Tests.Shop;

/// <summary>
/// The shop scene of the whole app, headless, over a small catalogue of one
/// skin of every kind (or a catalogue of the test's own), with the store seeded
/// before the scene loads.
/// </summary>
internal sealed class ShopRig : IDisposable
{
    public const string Default = StoreKeys.DefaultSkinKey;

    /// <summary>The Part's own example amounts: 50 diamonds, 3 ads, level 10, record 20000.</summary>
    public const string Catalogue = """
        { "skins": [
          { "key": "Defualt_Ball_Skin", "skinName": "Classic", "look": "Glossy", "shop": { "diamonds": 0 } },
          { "key": "Paid", "skinName": "Paid", "look": "Striped", "shop": { "diamonds": 50 } },
          { "key": "Watched", "skinName": "Watched", "look": "Smiley", "shop": { "ads": 3 } },
          { "key": "Levelled", "skinName": "Levelled", "look": "Soccer", "shop": { "level": 10 } },
          { "key": "Recorded", "skinName": "Recorded", "look": "Tennis", "shop": { "record": 20000 } },
          { "key": "Chest", "skinName": "Chest", "look": "Coin", "shop": { "notForSale": "SHOP_CHEST_ONLY" } }
        ] }
        """;

    /// <param name="ads">The simulated ad network on the frame clock, with quick loads and half-second ads; null for no ads.</param>
    public ShopRig(Action<SettingsStore>? seed = null, string catalogue = Catalogue, SettingsStore? store = null, AdNetworkSettings? ads = null)
    {
        Barker.ResetForTests();
        App = new AppRig(store);
        seed?.Invoke(App.Store);
        if (ads is not null)
        {
            Runtime.Services.Set(new AdsOptions(AdsMode.Sim, []));
            Runtime.Services.Set(AdRig.Mediation);
            Network = SimulatedAdNetwork.Install(Runtime, ads);
        }
        App.Runtime.Services.Set(SkinList.Parse(App.Runtime, "fixture.json", catalogue));
        App.Open(AppScenes.Shop);
    }

    public AppRig App { get; }
    public SimulatedAdNetwork? Network { get; }

    public TestAdScreens AdScreens => Runtime.FindObjectOfType<TestAdScreens>(includeHidden: true)!;

    /// <summary>Taps an ad item's button to watch an ad, once one has loaded.</summary>
    public void TapWatchAd(string key)
    {
        Assert.True(App.Fixture.Host.RunUntil(() => AdManager.Instance!.IsRewardVideoAdReady(), 600), "no rewarded ad loaded");
        App.Tap($"{GridPath}/{key}/WatchAd");
    }

    /// <summary>Lets the test ad on screen run to its end, or stops it early, and presses its close button.</summary>
    public void CloseAd(bool watched = true)
    {
        Assert.True(App.Fixture.Host.RunUntil(() => AdScreens.IsShowingFullScreen, 10), "no test ad came up");
        if (watched) Assert.True(App.Fixture.Host.RunUntil(() => AdScreens.IsWatched, 600));
        var (min, size) = AdScreens.CloseButton!.Rect;
        App.Fixture.Host.Tap(min + size / 2f);
        App.Frames(30);
    }
    public SettingsStore Store => App.Store;
    public Runtime Runtime => App.Runtime;

    public const string GridPath = "ShopScene/Screen/Card/Viewport/Grid";

    public SceneObject Grid => App.Find(GridPath)!;

    public ShopItem Item(string key) => App.Find($"{GridPath}/{key}")?.GetBehaviour<ShopItem>() ?? throw new InvalidOperationException($"no item {key}");

    public T Item<T>(string key) where T : ShopItem => Assert.IsType<T>(Item(key));

    /// <summary>Taps the item through the pointer, then lets the frames run until its flight has landed.</summary>
    public void Tap(string key, float thenSeconds = 1.5f)
    {
        App.Tap($"{GridPath}/{key}");
        App.Seconds(thenSeconds);
    }

    public bool Locked(string key) => Item(key).lockObject!.ActiveSelf;

    public string Message => App.Find("ShopScene/Messages/Message/Text")!.GetBehaviour<UiText>()!.text;

    public string Selected => Store.GetString(StoreKeys.SelectedSkinKey, Default);

    public int Diamonds => Store.GetInt(StoreKeys.Diamonds);

    public string Balance => App.Find("ShopScene/Screen/Wallet/Count")!.GetBehaviour<UiText>()!.text;

    public ShopManager Manager => ShopManager.Instance!;

    /// <summary>The model on the display spot, named after the skin's model template.</summary>
    public string Displayed => Manager.selectedSkin!.Name;

    public static string Model(string key) => $"Skin_{key}";

    /// <summary>Every skin model in the scene: the displayed one and any still flying.</summary>
    public List<SceneObject> Models() =>
        Runtime.Objects.Where(o => o.Name.StartsWith("Skin_", StringComparison.Ordinal) && o.IsAlive).ToList();

    public void Dispose()
    {
        App.Dispose();
        Barker.ResetForTests();
    }
}

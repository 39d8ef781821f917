/*
 * Drives each kind of shop item through ShopRig and checks the message, the selection, the lock
 * and what the store holds afterwards. ShopRig runs the seed before the shop scene loads, so a
 * seeded value is there when the items are built, while a value written through shop.Store later
 * is first met by a tap or another visit. A skin's key serves as its tile name and as the store
 * key of its open flag (1 means open), and the ad count sits beside it under the "_adViewedTimes"
 * suffix. Tests that show ads pass AdRig settings, since the rig installs a simulated network only
 * then.
 */
using Slingsong.Engine.Input;
using Slingsong.Engine.Storage;
using Slingsong.Game.Flow;
using Slingsong.Game.Shop;
using Slingsong.Game.Tests.Ads;

namespace Slingsong.Game.Tests.Shop;

/// <summary>What a tap on each kind of item says, selects and stores.</summary>
public sealed class ShopItemTests
{
    /// <summary>
    /// Amounts are tried at the edge: 50 diamonds buy the 50 diamond skin and 49 do not, and
    /// likewise level 10 against 9. Rows such as "Paid=1" seed the open flag itself, so the tap has
    /// only to select. The Chest row with large amounts shows that no balance, level or record
    /// opens that skin.
    /// </summary>
    public static TheoryData<string, string, string, bool> Taps => new()
    {
        // item, what the store holds ("key=value;..."), the message, whether the skin is then selected and open
        { "Paid", "diamonds=50", "Enjoy The New Skin", true },
        { "Paid", "diamonds=49", "Need 50 Diamond To Unlock", false },
        { "Watched", "Watched_adViewedTimes=1", "You Have To Watch 2 More Ads To Unlock", false },
        { "Watched", "Watched_adViewedTimes=2", "You Have To Watch 1 More Ad To Unlock", false },
        { "Watched", "", "You Have To Watch 3 More Ads To Unlock", false },
        { "Levelled", "level=10", "Enjoy The New Skin", true },
        { "Levelled", "level=9", "Reach Level 10 To Unlock", false },
        { "Recorded", "record=20000", "Enjoy The New Skin", true },
        { "Recorded", "record=19999", "Reach Record 20000 To Unlock", false },
        { "Chest", "record=99999;level=99;diamonds=9999", "Only Found In A Chest", false },
        { "Paid", "Paid=1;diamonds=80", "Skin Selected", true },
        { "Watched", "Watched=1", "Skin Selected", true },
        { "Levelled", "Levelled=1", "Skin Selected", true },
        { "Recorded", "Recorded=1", "Skin Selected", true },
        { "Chest", "Chest=1", "Skin Selected", true },
        { ShopRig.Default, "", "Skin Selected", true },
    };

    /// <summary>
    /// Turns "Paid=1;diamonds=80" into two SetInt calls. Values must be whole numbers, as int.Parse
    /// throws on anything else.
    /// </summary>
    private static void Seed(SettingsStore store, string state)
    {
        // Dropping empty entries lets "" seed nothing; the single empty piece would otherwise have
        // no part after "=" and the index 1 below would throw.
        foreach (var pair in state.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (pair.Split('=')[0], int.Parse(pair.Split('=')[1]));
            store.SetInt(key, value);
        }
    }

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_says_why_previews_the_skin_and_selects_it_only_when_open(string item, string state, string message, bool selected)
    {
        using var shop = new ShopRig(store => Seed(store, state));
        // Selecting Chest gives a refused tap something other than the default to preserve, and
        // lets the default skin's own row show a real change. In the Chest rows the selection
        // reads the same either way, so the message and the lock tell them apart.
        shop.Store.SetString(StoreKeys.SelectedSkinKey, "Chest");
        var before = shop.Store.GetInt(StoreKeys.Diamonds);

        shop.Tap(item);

        Assert.Equal(message, shop.Message);
        Assert.Equal(selected ? item : "Chest", shop.Selected);
        // One expected value covers both facts, because a tap that selects also leaves the skin
        // open, whether it was open before or has just been unlocked.
        Assert.Equal(selected, SkinList.For(shop.Runtime).GetSkin(item)!.IsOpen);
        Assert.Equal(!selected, shop.Locked(item));
        // The preview flies whether or not the skin was selected.
        Assert.Equal(ShopRig.Model(item), shop.Displayed);
        // Only a purchase made by this tap costs anything. "Paid=1;diamonds=80" answers "Skin
        // Selected", so 80 must remain, while "diamonds=50" ends at 0.
        var paid = item == "Paid" && message == "Enjoy The New Skin" ? 50 : 0;
        Assert.Equal(before - paid, shop.Diamonds);
        Assert.Equal(shop.Diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.Balance);
        Assert.Empty(shop.App.Problems);
    }

    [Fact]
    public void Messages_and_captions_come_in_the_players_language()
    {
        // The language is seeded before the scene loads because the caption below is read without
        // any tap.
        using var shop = new ShopRig(store => store.SetString(StoreKeys.Language, "fr"));
        var caption = shop.App.Find($"{ShopRig.GridPath}/Levelled/Lock/Level/Text")!.GetBehaviour<Engine.Ui.UiText>()!;
        Assert.Equal("NIVEAU 10", caption.text);
        shop.Tap("Levelled");
        Assert.Equal("Atteignez le niveau 10 pour l'obtenir", shop.Message);
        shop.Tap("Chest");
        Assert.Equal("Uniquement dans un coffre", shop.Message);
        Assert.Empty(shop.App.Problems);
    }

    [Fact]
    public void Each_watched_test_ad_counts_and_the_one_that_completes_the_count_opens_the_skin_without_selecting_it()
    {
        // The watched skin costs three ads in the rig's catalogue, which gives the "0/3" below.
        using var shop = new ShopRig(ads: AdRig.Quick);
        var item = shop.Item<ShopItemAd>("Watched");
        Assert.Equal("0/3", item.adViewedTimesText!.text);

        // The lock is checked before each ad, so it must hold at counts 0, 1 and 2; only the third
        // ad may open the skin.
        for (var watched = 1; watched <= 3; watched++)
        {
            Assert.True(shop.Locked("Watched"));
            shop.TapWatchAd("Watched");
            shop.CloseAd();
            Assert.Equal($"{watched}/3", item.adViewedTimesText.text);
            Assert.Equal(watched, shop.Store.GetInt("Watched_adViewedTimes"));
        }

        Assert.False(shop.Locked("Watched"));
        Assert.False(item.showAdButton!.SceneObject.ActiveSelf);
        Assert.Equal(1, shop.Store.GetInt("Watched"));
        // Opening by ads leaves the stored selection alone; it takes the separate tap below to
        // choose the skin.
        Assert.Equal(ShopRig.Default, shop.Selected);
        shop.Tap("Watched");
        Assert.Equal("Skin Selected", shop.Message);
        Assert.Equal("Watched", shop.Selected);
    }

    [Fact]
    public void A_test_ad_closed_before_its_end_counts_nothing()
    {
        using var shop = new ShopRig(ads: AdRig.Quick);
        shop.TapWatchAd("Watched");
        shop.CloseAd(watched: false);
        Assert.Equal("0/3", shop.Item<ShopItemAd>("Watched").adViewedTimesText!.text);
        // The key must be absent, which is stricter than a count of 0: an ad cut short writes
        // nothing at all.
        Assert.False(shop.Store.HasKey("Watched_adViewedTimes"));
    }

    [Fact]
    public void The_back_key_during_a_test_ad_closes_the_ad_and_leaves_the_player_in_the_shop()
    {
        using var shop = new ShopRig(ads: AdRig.Quick);
        shop.TapWatchAd("Watched");
        // The ad has to be on screen before the key is pressed, otherwise Escape would act on the
        // shop itself and leave it.
        Assert.True(shop.App.Fixture.Host.RunUntil(() => shop.AdScreens.IsShowingFullScreen, 10), "no test ad came up");

        shop.App.Fixture.Host.PressKey(Key.Escape);
        shop.App.Frames(30);

        Assert.False(shop.AdScreens.IsShowingFullScreen);
        Assert.Equal(AppScenes.Shop, shop.App.Scene.Name);
        Assert.Equal("0/3", shop.Item<ShopItemAd>("Watched").adViewedTimesText!.text);

        // The ad gone, the back key leaves the shop as always.
        shop.App.Fixture.Host.PressKey(Key.Escape);
        shop.App.Frames(30);
        Assert.Equal(AppScenes.Level, shop.App.Scene.Name);
    }

    [Fact]
    public void When_no_ad_can_be_shown_the_item_says_so_and_counts_nothing()
    {
        // A fill rate of 0 means no rewarded ad ever loads. The nested "with" expressions make
        // changed copies, so AdRig.Quick stays as it is for the other tests.
        var empty = AdRig.Quick with { Rewarded = AdRig.Quick.Rewarded with { FillRate = 0f } };
        using var shop = new ShopRig(ads: empty);
        shop.App.Frames(10);
        // The button is tapped directly because TapWatchAd first waits for a loaded ad and fails
        // the test when none comes.
        shop.App.Tap($"{ShopRig.GridPath}/Watched/WatchAd");
        Assert.Equal("No Ad Ready Right Now, Try Again Soon", shop.Message);
        Assert.False(shop.AdScreens.IsShowingFullScreen);
        Assert.Equal("0/3", shop.Item<ShopItemAd>("Watched").adViewedTimesText!.text);
    }

    [Fact]
    public void An_ad_count_that_already_reached_the_cost_opens_the_skin_when_the_shop_loads()
    {
        // Three ads were once needed and four watched; or the game stopped between the count and the flag.
        using var shop = new ShopRig(store => store.SetInt("Watched_adViewedTimes", 3));
        // The flag was not seeded, so loading the shop must have written it on finding a count of
        // 3 against a cost of 3.
        Assert.Equal(1, shop.Store.GetInt("Watched"));
        Assert.False(shop.Locked("Watched"));
        Assert.False(shop.Item<ShopItemAd>("Watched").showAdButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_ad_that_closes_after_the_player_left_the_shop_still_counts()
    {
        // Two of three ads are already counted, so a single reward must both raise the count and
        // open the skin.
        using var shop = new ShopRig(store => store.SetInt("Watched_adViewedTimes", 2));
        // The item is fetched while the shop is open, since shop.Item looks it up in the grid of
        // the current scene.
        var item = shop.Item<ShopItemAd>("Watched");
        shop.App.Back();
        Assert.Equal(AppScenes.Level, shop.App.Scene.Name);
        // The reward is given straight to an item whose scene has been left, so no ad network is
        // needed here. It must still reach the store and raise no problem.
        item.GetReward();
        Assert.Equal(3, shop.Store.GetInt("Watched_adViewedTimes"));
        Assert.Equal(1, shop.Store.GetInt("Watched"));
        Assert.Empty(shop.App.Problems);
    }

    [Fact]
    public void A_free_skin_is_open_from_the_first_visit_without_a_tap()
    {
        // Gift costs 0 diamonds, and the default skin has no "shop" entry at all, which is what
        // the price check at the end relies on.
        const string catalogue = """
            { "skins": [ { "key": "Defualt_Ball_Skin", "look": "Glossy" }, { "key": "Gift", "look": "Smiley", "shop": { "diamonds": 0 } } ] }
            """;
        using var shop = new ShopRig(catalogue: catalogue);
        Assert.Equal(1, shop.Store.GetInt("Gift"));
        Assert.False(shop.Locked("Gift"));
        // Without an offer the default price applies.
        Assert.Equal(ShopOffer.DefaultPrice, shop.Item<ShopItemDiamond>(ShopRig.Default).cost);
    }

    [Fact]
    public void Open_skins_come_first_in_reverse_order_and_the_grid_places_them_so()
    {
        const string catalogue = """
            { "skins": [ { "key": "Defualt_Ball_Skin", "look": "Glossy" },
              { "key": "A", "look": "Smiley" }, { "key": "B", "look": "Soccer" }, { "key": "C", "look": "Tennis" }, { "key": "D", "look": "Ice" } ] }
            """;
        using var shop = new ShopRig(store =>
        {
            store.SetInt(StoreKeys.DefaultSkinKey, 0);
            store.SetInt("A", 1);
            store.SetInt("C", 1);
        }, catalogue);
        // The open skins C and A come in reverse of their catalogue order, ahead of the locked B
        // and D, which keep theirs. The default skin's place fits both as the last open one and as
        // the first locked one.
        Assert.Equal(["C", "A", ShopRig.Default, "B", "D"], shop.Grid.Children.Select(c => c.Name));
        var tops = shop.Grid.Children.Select(c => c.Transform.LocalPosition).ToList();
        Assert.True(tops[0].X < tops[1].X && tops[0].Y == tops[1].Y, "C is laid out first, then A beside it");
    }
}

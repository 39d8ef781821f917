/*
 * Follows the chest row on the win screen: a win moves a marker one dot on, and the eighth win
 * makes a chest due and opens an offer. Most tests fill an in-memory SettingsStore, win level 7 in
 * a LevelRig and let game time run to a known point of the animation. They then read both the
 * store and the screen, because progress is stored at the win while the display catches up seconds
 * later. Passing one store to several rigs stands for closing the game and coming back.
 */
using Slingsong.Engine;
using Slingsong.Engine.Storage;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;
using Slingsong.Game.Meta;
using Slingsong.Game.Shop;
using Slingsong.Game.Tests.Scoring;

namespace Slingsong.Game.Tests.Meta;

public sealed class ChestTests
{
    /// <summary>
    /// Row and Card end in a slash and are put before a child's name, while Offer is the menu
    /// object itself. Taps need "LevelScreens/" in front of the same path.
    /// </summary>
    private const string Row = "WinMenu/Panel/Chest/", Offer = "WinMenu/ChestMenu", Card = Offer + "/Panel/";

    /// <summary>From the win: the marker shows at 5.05 s, moves from 6.05 s for a second, and an offer scales in from 7.05 s.</summary>
    private const float MarkerShown = 5.1f, MarkerMoved = 7.1f, OfferShown = 7.1f, OfferSettled = 8.2f;

    /// <summary>
    /// Plays for a second, wins, and lets the given time pass, so the seconds count from the win
    /// and match the times above. The caller disposes the rig.
    /// </summary>
    private static LevelRig Win(SettingsStore store, float seconds)
    {
        var rig = new LevelRig(7, store);
        rig.Seconds(1f);
        rig.Win();
        rig.Seconds(seconds);
        return rig;
    }

    /// <summary>
    /// A due count of zero leaves the key unset, as in a store that has never had a chest.
    /// </summary>
    private static SettingsStore Stored(int dot, int due = 0)
    {
        var store = SettingsStore.InMemory();
        store.SetInt(StoreKeys.Dot, dot);
        if (due != 0) store.SetInt(StoreKeys.ChestDue, due);
        return store;
    }

    /// <summary>
    /// Local positions can be compared here because the marker, glow and dots all lie in the same
    /// row.
    /// </summary>
    private static float X(LevelRig rig, string path) => rig.Screen(path).Transform.LocalPosition.X;

    private static ChestAchivedMenu Menu(LevelRig rig) => rig.Behaviour<ChestAchivedMenu>("WinMenu");

    [Theory]
    [InlineData(0)]   // a fresh install
    [InlineData(3)]
    [InlineData(6)]
    public void A_win_moves_the_marker_from_the_dot_reached_before_to_the_next(int before)
    {
        var store = Stored(before);
        using var rig = new LevelRig(7, store);
        rig.Seconds(1f);
        rig.Win();
        // No time has passed since the win, so the new dot is stored before the marker is even
        // visible.
        Assert.Equal(before + 1, store.GetInt(StoreKeys.Dot));

        // At 5.1 s the marker is shown but still on the old dot; the next two seconds take it to
        // 7.1 s, past the end of its move.
        rig.Seconds(MarkerShown);
        Assert.True(rig.Shown(Row + "Atom"));
        Assert.Equal(X(rig, Row + $"Dot{before}"), X(rig, Row + "Atom"), 2);
        rig.Seconds(MarkerMoved - MarkerShown);
        Assert.Equal(X(rig, Row + $"Dot{before + 1}"), X(rig, Row + "Atom"), 2);
        Assert.Equal(X(rig, Row + $"Dot{before + 1}"), X(rig, Row + "Glow"), 2);
        rig.Seconds(2f);
        // Dots 1 to 7 bring no offer, even two seconds after the time at which one would open.
        Assert.False(rig.Shown(Offer));
        Assert.Equal(before + 1, store.GetInt(StoreKeys.Dot));
    }

    [Fact]
    public void The_eighth_win_stores_the_chest_at_once_then_opens_the_offer_and_starts_the_row_again()
    {
        var store = Stored(7);
        using var rig = new LevelRig(7, store);
        rig.Seconds(1f);
        rig.Win();
        // Both values are written at the win itself, so quitting during the animation cannot lose
        // the chest.
        Assert.Equal((8, 1), (store.GetInt(StoreKeys.Dot), store.GetInt(StoreKeys.ChestDue)));

        // At 6.9 s the row has gone back to 0 while the offer is still hidden. The last 0.2 s
        // reach 7.1 s, just after the offer starts to scale in, hence a scale between 0.7 and 0.8.
        rig.Seconds(OfferShown - 0.2f);
        Assert.Equal(0, store.GetInt(StoreKeys.Dot));
        Assert.False(rig.Shown(Offer));
        rig.Seconds(0.2f);
        Assert.True(rig.Shown(Offer));
        Assert.InRange(rig.Screen(Offer).Transform.LocalScale.X, 0.7f, 0.8f);
        rig.Seconds(OfferSettled - OfferShown);
        Assert.Equal(1f, rig.Screen(Offer).Transform.LocalScale.X, 3);
        Assert.True(rig.Shown(Card + "NotNow"));
        // Collect belongs to an opened chest, so it must stay hidden while the offer waits for an
        // answer.
        Assert.False(rig.Shown(Card + "Collect"));
    }

    [Theory]
    [InlineData("not now")]
    [InlineData("back key")]
    [InlineData("quit before the offer")]
    public void A_chest_not_opened_stays_due_and_comes_back_on_the_next_win(string how)
    {
        var store = Stored(7);
        // Quitting is played by disposing the rig 3 s after the win, well before the offer at 7.05
        // s; the store outlives it.
        using (var first = Win(store, how == "quit before the offer" ? 3f : OfferSettled))
        {
            if (how == "not now") first.App.Tap("LevelScreens/" + Card + "NotNow");
            if (how == "back key") first.App.Back();
            Assert.False(first.Shown(Offer));
            Assert.True(first.Shown("WinMenu"));
        }
        Assert.Equal(1, store.GetInt(StoreKeys.ChestDue));

        using var second = Win(store, OfferSettled);
        // The three ways reach 1 by different paths. After a shown offer the row stood at 0, while
        // the early quit left a full row of 8, which the next win starts again.
        Assert.Equal(1, store.GetInt(StoreKeys.Dot));
        Assert.True(second.Shown(Offer));

        // Opened, it is used up: the next win only moves the marker.
        Menu(second).GetReward();
        Assert.Equal(0, store.GetInt(StoreKeys.ChestDue));
        // Ends this game before the third opens on the same store. The using declaration disposes
        // it once more at the end of the method.
        second.Dispose();
        using var third = Win(store, OfferSettled);
        Assert.Equal(2, store.GetInt(StoreKeys.Dot));
        Assert.False(third.Shown(Offer));
    }

    /// <summary>
    /// Stored dots may run from 0 to 8. Values beyond that are logged and treated as 0, a full 8 is
    /// treated as 0 without a word, and the win then moves the marker to 1.
    /// </summary>
    [Theory]
    [InlineData(12, true)]
    [InlineData(-3, true)]
    [InlineData(9, true)]
    [InlineData(8, false)]   // a full row left by a win that was cut short: a new round
    public void A_stored_dot_outside_the_row_starts_it_again(int stored, bool logged)
    {
        var store = Stored(stored);
        using var rig = Win(store, MarkerMoved);
        Assert.Equal(1, store.GetInt(StoreKeys.Dot));
        Assert.Equal(X(rig, Row + "Dot1"), X(rig, Row + "Atom"), 2);
        var lines = rig.App.Problems.Where(p => p.Contains("chest progress", StringComparison.Ordinal)).ToList();
        Assert.Equal(logged ? 1 : 0, lines.Count);
        // Takes away the chest lines found above, so any other reported problem still fails the
        // test.
        Assert.Empty(rig.App.Problems.Except(lines));
    }

    /// <summary>
    /// The chance is compared with a random draw, so 1 and 0 fix the outcome and make both branches
    /// testable without a seed.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void The_chest_opens_into_a_locked_skin_or_diamonds(float chance, bool skin)
    {
        var store = Stored(7);
        using var rig = Win(store, OfferSettled);
        var menu = Menu(rig);
        menu.chanceGetSkin = chance;
        var glowBefore = menu.glow!.sprite;
        var wallet = rig.Wallet.Diamonds;
        // The list must be made before the reward: it keeps the skins that were locked then, and
        // the one won is found by asking them again.
        var locked = menu.skins.Where(s => !s.IsOpen).ToList();
        Assert.NotEmpty(locked);

        menu.GetReward();
        rig.Seconds(1.5f);
        var unlocked = locked.Where(s => s.IsOpen).ToList();
        var caption = rig.Behaviour<UiText>(Card + "RewardCaption").text;
        if (skin)
        {
            // Exactly one skin may open, and the wallet must stay as it was: the reward is a skin
            // or diamonds, not both.
            var won = Assert.Single(unlocked);
            Assert.Equal("You got a new skin", caption);
            Assert.Same(won.icon, menu.rewardImage!.sprite);
            Assert.Same(won.glow, menu.glow.sprite);
            Assert.Equal(wallet, rig.Wallet.Diamonds);
        }
        else
        {
            Assert.Empty(unlocked);
            var n = rig.Wallet.Diamonds - wallet;
            Assert.InRange(n, ChestAchivedMenu.MinDiamondReward, menu.maxDiamondReward);
            Assert.Equal("+" + n, caption);
            // The diamonds must already be in the store before Collect is tapped, so leaving at
            // this point keeps them.
            Assert.Equal(rig.Wallet.Diamonds, store.GetInt(StoreKeys.Diamonds));
            Assert.Equal("ui-diamond", menu.rewardImage!.sprite!.Name);
            Assert.Same(glowBefore, menu.glow.sprite);
        }
        Assert.True(menu.animator!.Enabled);
        Assert.False(rig.Shown(Card + "Open"));
        Assert.False(rig.Shown(Card + "NotNow"));
        Assert.True(rig.Shown(Card + "Collect"));

        // One opening per offer.
        var after = (rig.Wallet.Diamonds, locked.Count(s => s.IsOpen));
        // A second call on the same offer must change neither the diamonds nor the skins.
        menu.GetReward();
        Assert.Equal(after, (rig.Wallet.Diamonds, locked.Count(s => s.IsOpen)));

        rig.App.Tap("LevelScreens/" + Card + "Collect");
        Assert.False(rig.Shown(Offer));
    }

    [Fact]
    public void A_draw_of_exactly_the_skin_chance_gives_diamonds()
    {
        using var rig = Win(Stored(7), OfferSettled);
        var menu = Menu(rig);
        // Seeding comes right before the reward, after the win has used the generator. A second
        // generator with the same seed then foretells the draw, and setting the chance to that
        // value tests equality: a skin needs a draw below the chance. This relies on the skin draw
        // being the first one GetReward makes.
        rig.Runtime.Random.Seed(31);
        menu.chanceGetSkin = new SharedRandom(31).Value;
        var wallet = rig.Wallet.Diamonds;
        menu.GetReward();
        Assert.True(rig.Wallet.Diamonds > wallet);
        Assert.All(menu.skins, s => Assert.False(s.IsOpen));
    }

    [Fact]
    public void With_every_chest_skin_open_the_reward_is_diamonds()
    {
        using var rig = Win(Stored(7), OfferSettled);
        var menu = Menu(rig);
        // Opens all the skins by hand, so that even a chance of 1 has nothing to unlock and must
        // fall back to diamonds.
        foreach (var s in menu.skins) s.IsOpen = true;
        menu.chanceGetSkin = 1f;
        Assert.False(menu.IsUnopenedSkinAvailable());
        var wallet = rig.Wallet.Diamonds;
        menu.GetReward();
        Assert.InRange(rig.Wallet.Diamonds - wallet, 40, menu.maxDiamondReward);
    }

    [Fact]
    public void Diamond_rewards_reach_both_ends_of_their_range()
    {
        using var rig = Win(Stored(0), 0.1f);
        var menu = Menu(rig);
        // Lowering the maximum to 42 leaves only 40, 41 and 42, few enough for 300 draws to show
        // all three and prove that both ends are included.
        menu.maxDiamondReward = 42;
        var seen = Enumerable.Range(0, 300).Select(_ => menu.AddRandomDiamond()).ToHashSet();
        Assert.Equal([40, 41, 42], seen.Order());
    }

    [Fact]
    public void Every_locked_chest_skin_can_be_drawn_and_the_catalogue_knows_them_all()
    {
        using var rig = Win(Stored(0), 0.1f);
        var menu = Menu(rig);
        Assert.Equal(menu.skinKeys.Length, menu.skins.Length);
        Assert.DoesNotContain(menu.skins, s => s.key == StoreKeys.DefaultSkinKey);
        // The loop below ends only because each draw opens the skin it returns; a draw that left
        // its skin locked would run forever.
        var drawn = new HashSet<string>();
        while (menu.IsUnopenedSkinAvailable()) drawn.Add(menu.OpenRandomSkin().key);
        // Comparing with the full key list catches a skin that can never be drawn as well as one
        // that does not belong.
        Assert.Equal(menu.skinKeys.Order(), drawn.Order());
        Assert.Empty(rig.App.Problems);
        // A skin the shop never sells can only come from the chest.
        var chestOnly = SkinList.For(rig.Runtime).skins.Where(s => s.Offer.Kind == ShopOfferKind.NotForSale).Select(s => s.key).ToList();
        Assert.NotEmpty(chestOnly);
        // A skin that is not for sale and missing from the chest's keys could not be won here
        // either, so this list has to grow with the catalogue.
        Assert.All(chestOnly, key => Assert.Contains(key, menu.skinKeys));
    }

    [Fact]
    public void Without_an_ad_the_offer_says_so_and_the_chest_waits()
    {
        var store = Stored(7);
        using var rig = Win(store, OfferSettled);
        // The rig is made without LevelRig.Ads, so the NoVideo notice takes the place of the Open
        // button, and the chest stays due for a later win.
        Assert.True(rig.Shown(Card + "NoVideo"));
        Assert.False(rig.Shown(Card + "Open"));
        Assert.True(rig.Shown(Card + "NotNow"));
        Assert.Equal(1, store.GetInt(StoreKeys.ChestDue));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_chest_opens_after_a_watched_ad_and_not_after_one_closed_early(bool watch)
    {
        var store = Stored(7);
        using var rig = new LevelRig(7, store, LevelRig.Ads);
        // The ad has to be ready before the win, otherwise the offer would show NoVideo in place
        // of Open.
        rig.WaitForAd();
        rig.Win();
        rig.Seconds(OfferSettled);
        Assert.True(rig.Shown(Card + "Open"));
        Assert.False(rig.Shown(Card + "NoVideo"));
        var wallet = rig.Wallet.Diamonds;
        var skins = Menu(rig).skins.Count(s => s.IsOpen);

        rig.App.Tap("LevelScreens/" + Card + "Open");
        rig.CloseAd(watch);
        rig.Seconds(1.5f);
        // Adds the diamonds gained to the skins opened, so the check holds whichever reward is
        // drawn: 45 diamonds give 45, a skin gives 1, and an ad closed early gives 0.
        var won = rig.Wallet.Diamonds - wallet + Menu(rig).skins.Count(s => s.IsOpen) - skins;
        Assert.Equal(watch, won > 0);
        Assert.Equal(watch, rig.Shown(Card + "Collect"));
        // The chest is used up only by a watched ad; one closed early leaves it due, and Open must
        // return within a second.
        Assert.Equal(watch ? 0 : 1, store.GetInt(StoreKeys.ChestDue));
        if (watch) Assert.False(rig.Shown(Card + "Open"));
        else Assert.True(rig.Until(() => rig.Shown(Card + "Open"), 1f), "the next ad is offered again");
    }
}

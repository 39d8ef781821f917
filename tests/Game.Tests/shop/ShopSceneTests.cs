/*
 * Runs the shop on the catalogue the game ships, unlike the tests that use ShopRig's small one,
 * and borrows from ShopRig only its grid path and model names. The tests compare each tile with
 * its skin, check the names in every language, scroll the grid and follow the ways in and out.
 * Several of them set rules for the data itself, so an edit to the shipped skins or translations
 * can fail here with no change in code.
 */
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;
using Slingsong.Game.Shop;
using Slingsong.Game.Tests.Flow;

namespace Slingsong.Game.Tests.Shop;

/// <summary>The shipped shop: its data, its grid and its ways in and out.</summary>
public sealed class ShopSceneTests
{
    [Fact]
    public void Every_shipped_skin_has_a_tile_of_its_kind_with_its_icon_name_and_what_unlocks_it()
    {
        using var app = new AppRig().Open(AppScenes.Shop);
        var grid = app.Find(ShopRig.GridPath)!;
        var skins = SkinList.For(app.Runtime).skins;
        // Both sides are sorted because the grid puts open skins first and so departs from the
        // catalogue's order.
        Assert.Equal(skins.Select(s => s.key).Order(), grid.Children.Select(t => t.Name).Order());
        foreach (var skin in skins)
        {
            var tile = grid.Find(skin.key)!;
            var item = tile.GetBehaviour<ShopItem>()!;
            Assert.Same(skin, item.skin);
            Assert.Same(skin.icon, item.skinIcon!.sprite);
            Assert.Same(skin.glow, item.skinglow!.sprite);
            Assert.Equal(skin.skinName, tile.Find("Name")!.GetBehaviour<UiText>()!.text);
            var words = new List<UiText>();
            tile.GetBehavioursInChildren(words, includeHidden: true);
            // A "{0}" left in a text means that a translated pattern was shown without its number.
            Assert.DoesNotContain(words, w => w.text.Contains("{0}"));
            var caption = string.Join(" ", words.Select(w => w.text));
            // The item's type decides which field holds the amount. Each amount must equal the
            // skin's offer and also appear in the tile's text, while an item that cannot be bought
            // has no amount and needs a reason to show instead.
            switch (item)
            {
                case ShopItemDiamond d: Assert.Equal(skin.Offer.Amount, d.cost); Assert.Contains(ShopMessages.Number(d.cost), caption); break;
                // The store is fresh, so no ad has been counted yet and the caption starts from 0.
                case ShopItemAd a: Assert.Equal(skin.Offer.Amount, a.adCost); Assert.Contains($"0/{a.adCost}", caption); break;
                case ShopItemLevel l: Assert.Equal(skin.Offer.Amount, l.level); Assert.Contains($"LEVEL {l.level}", caption); break;
                case ShopItemRecord r: Assert.Equal(skin.Offer.Amount, r.record); Assert.Contains(ShopMessages.Number(r.record), caption); break;
                case ShopItemUnpurchasable u: Assert.False(string.IsNullOrWhiteSpace(u.errorMessage)); break;
            }
        }
        Assert.Empty(app.Problems);
    }

    [Theory]
    [InlineData("de", "Watermelon_Ball_Skin", "Melone")]
    [InlineData("ja", "Planet_Ball_Skin", "土星")]
    [InlineData("ru", "Bumblebee_Ball_Skin", "Шмель")]
    [InlineData("en", "Eye_Ball_Skin", "Eyeball")]
    public void A_tile_names_its_skin_in_the_language_shown(string language, string key, string shown)
    {
        var store = Slingsong.Engine.Storage.SettingsStore.InMemory();
        // The language is stored before the app opens the shop, so the tiles are built with it.
        store.SetString(StoreKeys.Language, language);
        using var app = new AppRig(store).Open(AppScenes.Shop);

        Assert.Equal(shown, app.Find(ShopRig.GridPath)!.Find(key)!.Find("Name")!.GetBehaviour<UiText>()!.text);
        Assert.Empty(app.Problems);
    }

    [Fact]
    public void Every_language_names_every_shipped_skin()
    {
        using var app = new AppRig();
        var skins = SkinList.For(app.Runtime).skins;
        foreach (var language in Corvid.Consent.LocalizationManager.validLanguages)
            foreach (var skin in skins)
            {
                // The message key is built from skinName, not from key, so renaming a skin in the
                // catalogue calls for a matching "SKIN_" entry in each language.
                var name = Corvid.Consent.LocalizationManager.GetMessage(language, "SKIN_" + skin.skinName);
                // A result of "?" or "." counts as no name, just as blank text does.
                Assert.False(name is "?" or "." || string.IsNullOrWhiteSpace(name), $"{language} has no name for {skin.skinName}");
            }
    }

    [Fact]
    public void A_skin_no_language_names_keeps_the_name_its_list_gives_it_and_nothing_is_reported()
    {
        using var app = new AppRig();

        // No language has an entry for "SKIN_Stardust", so the skin's own skinName is what comes
        // back.
        Assert.Equal("Stardust", ShopItemGrid.ShownName(new Skin { key = "Stardust_Ball_Skin", skinName = "Stardust" }));
        Assert.Empty(app.Problems);
    }

    [Fact]
    public void The_shipped_catalogue_offers_every_way_to_unlock_with_free_and_cheap_skins_among_them()
    {
        using var f = new GameFixture();
        var offers = SkinList.Load(f.Runtime, SkinList.DefaultFile).skins.Select(s => s.Offer).ToList();
        Assert.Empty(f.ErrorsAndWarnings);
        // Going through the enum's values means that a new kind of offer also needs a skin in the
        // shipped catalogue.
        Assert.All(Enum.GetValues<ShopOfferKind>(), kind => Assert.Contains(offers, o => o.Kind == kind));
        Assert.Contains(offers, o => o is { Kind: ShopOfferKind.Diamonds, Amount: 0 });
        // The lower bound keeps free skins out of this count; they have their own check above.
        Assert.True(offers.Count(o => o is { Kind: ShopOfferKind.Diamonds, Amount: > 0 and <= 50 }) >= 2, "a few cheap skins");
        Assert.True(offers.Count(o => o.Kind is ShopOfferKind.Level or ShopOfferKind.Record) >= 4, "a few by level and by record");
    }

    [Fact]
    public void The_whole_grid_can_be_scrolled_into_view_and_its_last_skin_tapped()
    {
        using var app = new AppRig().Open(AppScenes.Shop);
        var view = app.Find("ShopScene/Screen/Card/Viewport")!.GetBehaviour<UiScrollView>()!;
        Assert.True(view.MaxScroll > 0f, "the shipped catalogue should be longer than the card");
        var last = app.Find(ShopRig.GridPath)!.Children[^1];
        // The centre of the tile lies outside the viewport, so the button must not accept a tap
        // there until the grid has been scrolled.
        Assert.False(last.GetBehaviour<UiButton>()!.Contains(ScreenCentre(last)), "the last tile starts out of view");

        // The pointer is moved over the card first so that the wheel acts on this view.
        app.Fixture.Host.PointerMove(new System.Numerics.Vector2(270f, 300f));
        app.Runtime.Input.WheelScrolled(-50f);
        app.Frames(2);
        // The wheel step is deliberately far too long, so this also shows that scrolling stops at
        // the end of the grid.
        Assert.Equal(view.MaxScroll, view.Scroll);
        app.Tap($"{ShopRig.GridPath}/{last.Name}");
        app.Seconds(1f);
        // The tap previews the last skin whether or not it is open, so this holds for any kind of
        // item in that place.
        Assert.Equal(ShopRig.Model(last.Name), ShopManager.Instance!.selectedSkin!.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_from_the_shop_opens_the_home_screen(bool byKey)
    {
        using var app = new AppRig().Open(AppScenes.Shop);
        app.Store.SetInt(StoreKeys.Level, 7);
        if (byKey) app.Back();
        else app.Tap("ShopScene/Screen/Back");
        Assert.Equal(AppScenes.Level, app.Scene.Name);
        Assert.Equal(Saves.MenuStates.home, Saves.MenuState);
    }

    /// <summary>
    /// The badge needs at least 51 diamonds and a stored alert of 0. Showing it stores 1, so with
    /// 500 diamonds and the alert already at 1 it stays hidden.
    /// </summary>
    [Theory]
    [InlineData(50, 0, false, 0)]
    [InlineData(51, 0, true, 1)]
    [InlineData(500, 1, false, 1)]
    public void The_skins_button_badge_comes_up_once_with_more_than_50_diamonds(int diamonds, int alertBefore, bool shown, int alertAfter)
    {
        using var app = new AppRig();
        app.Store.SetInt(StoreKeys.Level, 7);
        app.Store.SetInt(StoreKeys.Diamonds, diamonds);
        app.Store.SetInt(StoreKeys.Alert, alertBefore);
        app.Open(AppScenes.Level);
        Assert.Equal(shown, app.Find("LevelScreens/SkinButton/Alert")!.ActiveSelf);
        Assert.Equal(alertAfter, app.Store.GetInt(StoreKeys.Alert));

        // The second visit hides the badge in all three cases: the 51 diamond case because its
        // alert is now 1, the others for the reason they had before.
        app.Open(AppScenes.Level);
        Assert.False(app.Find("LevelScreens/SkinButton/Alert")!.ActiveSelf);
    }

    /// <summary>
    /// Keeps only X and Y of the element's screen point, the flat position that the button's hit
    /// test takes.
    /// </summary>
    private static System.Numerics.Vector2 ScreenCentre(Engine.SceneObject o)
    {
        var p = o.GetBehaviour<UiElement>()!.ScreenPoint;
        return new System.Numerics.Vector2(p.X, p.Y);
    }
}

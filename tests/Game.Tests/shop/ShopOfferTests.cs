/*
 * Feeds SkinList.Parse a two-skin catalogue whose second skin, S, carries the offer under test,
 * and checks the offer read and the problems logged. An amount out of range costs only that
 * amount, which falls back to its default, while a malformed offer costs the whole catalogue. The
 * first skin has no offer and so shows the default one.
 */
using Slingsong.Game.Shop;

namespace Slingsong.Game.Tests.Shop;

/// <summary>The "shop" offer of each skin in the catalogue file.</summary>
public sealed class ShopOfferTests
{
    /// <summary>
    /// S is the second entry, so problems about it name "skins[1]".
    /// </summary>
    private static (SkinList List, List<string> Problems) Parse(string shop)
    {
        var f = new GameFixture();
        // With two dollar signs only double braces insert a value; the JSON's single braces stay
        // as text.
        var json = $$"""{ "skins": [ { "key": "Defualt_Ball_Skin", "look": "Glossy" }, { "key": "S", "look": "Coin", "shop": {{shop}} } ] }""";
        var list = SkinList.Parse(f.Runtime, SkinList.DataFileName, json);
        // The problems are copied into a list before the fixture that collects them is disposed.
        var problems = f.ErrorsAndWarnings.ToList();
        f.Dispose();
        return (list, problems);
    }

    [Theory]
    [InlineData("""{ "diamonds": 120 }""", ShopOfferKind.Diamonds, 120, "")]
    [InlineData("""{ "diamonds": 0 }""", ShopOfferKind.Diamonds, 0, "")]
    [InlineData("""{ "ads": 2 }""", ShopOfferKind.Ads, 2, "")]
    [InlineData("""{ "level": 15 }""", ShopOfferKind.Level, 15, "")]
    [InlineData("""{ "record": 8000 }""", ShopOfferKind.Record, 8000, "")]
    [InlineData("""{ "notForSale": "SHOP_CHEST_ONLY" }""", ShopOfferKind.NotForSale, 0, "SHOP_CHEST_ONLY")]
    public void Each_way_to_unlock_is_read_with_its_number(string shop, ShopOfferKind kind, int amount, string message)
    {
        var (list, problems) = Parse(shop);
        Assert.Empty(problems);
        Assert.Equal(new ShopOffer(kind, amount, message), list.GetSkin("S")!.Offer);
        Assert.Equal(ShopOffer.Default, list.GetSkin("Defualt_Ball_Skin")!.Offer);
    }

    /// <summary>
    /// Zero is refused for ads and records, though a diamond price of 0 is valid and means free.
    /// </summary>
    [Theory]
    [InlineData("""{ "diamonds": -5 }""", "skins[1].shop.diamonds", ShopOffer.DefaultPrice)]
    [InlineData("""{ "ads": 0 }""", "skins[1].shop.ads", ShopOffer.DefaultAdCost)]
    [InlineData("""{ "level": -1 }""", "skins[1].shop.level", ShopOffer.DefaultLevel)]
    [InlineData("""{ "record": 0 }""", "skins[1].shop.record", ShopOffer.DefaultRecord)]
    public void An_amount_out_of_range_is_refused_in_one_line_naming_file_and_field_and_the_default_used(string shop, string field, int used)
    {
        var (list, problems) = Parse(shop);
        var line = Assert.Single(problems);
        Assert.Contains($"{SkinList.DataFileName}: {field}", line);
        Assert.Contains("refused", line);
        Assert.Equal(used, list.GetSkin("S")!.Offer.Amount);
    }

    [Theory]
    [InlineData("""{ }""")]
    [InlineData("""{ "diamonds": 5, "level": 3 }""")]
    [InlineData("""{ "price": 5 }""")]
    [InlineData("""{ "diamonds": "cheap" }""")]
    public void A_malformed_offer_makes_the_file_unusable_like_any_other_mistake_in_it(string shop)
    {
        var (list, problems) = Parse(shop);
        Assert.Contains("skins[1].shop", Assert.Single(problems));
        // S is dropped as well, leaving a list with the default skin alone.
        Assert.Equal(["Defualt_Ball_Skin"], list.skins.Select(s => s.key));
    }
}

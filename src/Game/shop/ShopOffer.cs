using System.Globalization;
using Slingsong.Engine.Assets;

namespace Slingsong.Game.Shop;

/// <summary>The five ways the shop unlocks a skin, one kind of shop item each.</summary>
public enum ShopOfferKind
{
    /// <summary>Paid in diamonds (<see cref="ShopItemDiamond"/>); a price of 0 makes it free.</summary>
    Diamonds,

    /// <summary>Unlocked by watching rewarded ads (<see cref="ShopItemAd"/>).</summary>
    Ads,

    /// <summary>Unlocked on reaching a level (<see cref="ShopItemLevel"/>).</summary>
    Level,

    /// <summary>Unlocked on reaching a best record (<see cref="ShopItemRecord"/>).</summary>
    Record,

    /// <summary>Never sold (<see cref="ShopItemUnpurchasable"/>); the chest may still give it.</summary>
    NotForSale,
}

/// <summary>
/// How the shop offers one skin: its kind and the one number or text that goes
/// with it (the price, the ads needed, the level, the record, or the text code
/// of the message a tap on a skin not for sale shows).
/// </summary>
public sealed record ShopOffer(ShopOfferKind Kind, int Amount, string Message = "")
{
    /// <summary>The amounts an item has when the designer sets none (or one that is refused).</summary>
    public const int DefaultPrice = 50, DefaultAdCost = 1, DefaultLevel = 10, DefaultRecord = 20000;

    /// <summary>What a skin the designer gave no offer gets: the default price.</summary>
    public static ShopOffer Default { get; } = new(ShopOfferKind.Diamonds, DefaultPrice);

    private static readonly (string Field, ShopOfferKind Kind)[] Fields =
    [
        ("diamonds", ShopOfferKind.Diamonds),
        ("ads", ShopOfferKind.Ads),
        ("level", ShopOfferKind.Level),
        ("record", ShopOfferKind.Record),
        ("notForSale", ShopOfferKind.NotForSale),
    ];

    private static readonly string[] FieldNames = Fields.Select(f => f.Field).ToArray();

    /// <summary>
    /// Reads one skin's <c>"shop"</c> object, which names exactly one way:
    /// <c>{ "diamonds": 120 }</c>, <c>{ "ads": 3 }</c>, <c>{ "level": 15 }</c>, <c>{ "record": 8000 }</c>
    /// or <c>{ "notForSale": "SHOP_CHEST_ONLY" }</c> (a text code of data/Localization). A negative price, or a level, record or ad count
    /// below 1, is refused in one line through <paramref name="warn"/>, naming the file and field, and
    /// the default amount is used. Anything else malformed throws <see cref="DataError"/>.
    /// </summary>
    public static ShopOffer Read(DataNode node, Action<string> warn)
    {
        node.AllowOnly(FieldNames);
        var given = 0;
        var (field, kind) = Fields[0];
        foreach (var f in Fields)
        {
            if (!node.Has(f.Field)) continue;
            given++;
            (field, kind) = f;
        }
        if (given != 1)
            throw node.Error($"name exactly one way to unlock the skin: one of {string.Join(", ", FieldNames.Select(f => $"\"{f}\""))}");
        var value = node.Field(field);
        if (kind == ShopOfferKind.NotForSale) return new ShopOffer(kind, 0, value.AsString());

        var amount = value.AsInt();
        var (lowest, fallback, what) = kind switch
        {
            ShopOfferKind.Diamonds => (0, DefaultPrice, "a price cannot be negative"),
            ShopOfferKind.Ads => (1, DefaultAdCost, "at least one ad must be needed"),
            ShopOfferKind.Level => (1, DefaultLevel, "levels start at 1"),
            _ => (1, DefaultRecord, "a record to reach must be at least 1"),
        };
        if (amount < lowest)
        {
            warn($"{value}: {what}, so {amount.ToString(CultureInfo.InvariantCulture)} is refused and {fallback.ToString(CultureInfo.InvariantCulture)} is used");
            amount = fallback;
        }
        return new ShopOffer(kind, amount);
    }
}

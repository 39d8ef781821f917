using System.Globalization;

namespace Slingsong.Game.Shop;

/// <summary>The shop's messages, word for word, in one place for when they are translated.</summary>
public static class ShopMessages
{
    public const string Selected = "Skin Selected";
    public const string Unlocked = "Enjoy The New Skin";

    /// <summary>How many more ads a skin needs: "Ad" for one, "Ads" otherwise.</summary>
    public static string MoreAds(int more) =>
        "You Have To Watch " + Number(more) + (more == 1 ? " More Ad To Unlock" : " More Ads To Unlock");

    /// <summary>The singular "Diamond" for every price.</summary>
    public static string NeedDiamonds(int cost) => "Need " + Number(cost) + " Diamond To Unlock";

    public static string ReachLevel(int level) => "Reach Level " + Number(level) + " To Unlock";

    public static string ReachRecord(int record) => "Reach Record " + Number(record) + " To Unlock";

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

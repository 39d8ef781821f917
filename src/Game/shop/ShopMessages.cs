using System.Globalization;
using Corvid.Consent;

namespace Slingsong.Game.Shop;

/// <summary>
/// The shop's messages in the player's language. The English of each is the
/// game's own wording ("Skin Selected", "Need 50 Diamond To Unlock", ...),
/// kept with the other languages in data/Localization under these codes.
/// </summary>
public static class ShopMessages
{
    public const string SelectedCode = "SHOP_SELECTED", UnlockedCode = "SHOP_UNLOCKED",
        MoreAdCode = "SHOP_MORE_AD", MoreAdsCode = "SHOP_MORE_ADS", NeedDiamondsCode = "SHOP_NEED_DIAMONDS",
        ReachLevelCode = "SHOP_REACH_LEVEL", ReachRecordCode = "SHOP_REACH_RECORD", NoAdCode = "SHOP_NO_AD";

    public static string Selected => LocalizationManager.GetMessage(SelectedCode);

    public static string Unlocked => LocalizationManager.GetMessage(UnlockedCode);

    /// <summary>How many more ads a skin needs, with "Ad" for one and "Ads" otherwise.</summary>
    public static string MoreAds(int more) => LocalizationManager.Format(more == 1 ? MoreAdCode : MoreAdsCode, more);

    /// <summary>The English says "Diamond" for every price.</summary>
    public static string NeedDiamonds(int cost) => LocalizationManager.Format(NeedDiamondsCode, cost);

    public static string ReachLevel(int level) => LocalizationManager.Format(ReachLevelCode, level);

    public static string ReachRecord(int record) => LocalizationManager.Format(ReachRecordCode, record);

    /// <summary>A rewarded ad was asked for and none could be shown.</summary>
    public static string NoAd => LocalizationManager.GetMessage(NoAdCode);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

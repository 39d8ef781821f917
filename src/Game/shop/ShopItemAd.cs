using Slingsong.Engine.Ui;
using Slingsong.Game.Ads;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Shop;

/// <summary>
/// A skin unlocked by watching <see cref="adCost"/> rewarded ads through the
/// item's own ad button; every watched ad adds one to a count kept in the
/// store, so progress survives leaving the shop. The ad that completes the
/// count opens the skin; a tap then selects it.
/// </summary>
public sealed class ShopItemAd : ShopItem
{
    /// <summary>Store key of the ad count: the skin's key and "_adViewedTimes"; made at set-up.</summary>
    public string key = "";

    public int adCost = ShopOffer.DefaultAdCost;

    public UiButton? showAdButton;

    /// <summary>Shows the count, "/", and <see cref="adCost"/>.</summary>
    public UiText? adViewedTimesText;

    private int AdViewedTimes
    {
        get => Saves.Store.GetInt(key, 0);
        set => Saves.Store.SetInt(key, value);
    }

    protected override void Start()
    {
        if (skin is not null)
        {
            key = StoreKeys.SkinAdViewedTimes(skin.key);
            // The count may already be enough: the designer lowered the cost since, or the game stopped
            // between storing the count and opening the skin.
            if (!skin.IsOpen && AdViewedTimes >= adCost) skin.IsOpen = true;
            if (skin.IsOpen)
            {
                showAdButton?.SceneObject.SetActive(false);
            }
            else
            {
                showAdButton?.SceneObject.SetActive(true);
                ShowCount(AdViewedTimes);
            }
        }
        base.Start();
    }

    public override void Select()
    {
        if (skin is null) return;
        if (IsOpen) Announce(ShopMessages.Selected, true);
        else Announce(ShopMessages.MoreAds(adCost - AdViewedTimes), false);
    }

    /// <summary>Asks for a rewarded ad, which pays <see cref="GetReward"/> once it is watched; bound to
    /// <see cref="showAdButton"/> in the screen data. When no ad can be shown the item says so.</summary>
    public void ShowAd()
    {
        if (AdManager.Instance is { } ads) ads.ShowRewardVideoAd(GetReward, null, NoAdToShow);
        else NoAdToShow();
    }

    // The display of an ad can fail after the player has left the shop; then there is no one to tell.
    private void NoAdToShow()
    {
        if (SceneObject.IsAlive) ShopManager.Instance?.ShowMessage(ShopMessages.NoAd, MessageSeconds);
    }

    /// <summary>One watched ad: the count goes up, and the last one needed opens the skin (without selecting it).</summary>
    public void GetReward()
    {
        if (skin is null) return;
        var count = AdViewedTimes + 1;
        AdViewedTimes = count;
        // An ad can close after the player has left the shop: the count is kept, the item is gone.
        var shown = SceneObject.IsAlive;
        if (shown) ShowCount(count);
        if (count < adCost) return;
        skin.IsOpen = true;
        if (!shown) return;
        lockObject?.SetActive(false);
        showAdButton?.SceneObject.SetActive(false);
    }

    private void ShowCount(int count)
    {
        if (adViewedTimesText is not null) adViewedTimesText.text = ShopMessages.Number(count) + "/" + ShopMessages.Number(adCost);
    }
}

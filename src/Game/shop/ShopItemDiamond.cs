namespace Slingsong.Game.Shop;

/// <summary>A skin sold for diamonds; a price of 0 opens it as soon as the shop loads.</summary>
public sealed class ShopItemDiamond : ShopItem
{
    public int cost = ShopOffer.DefaultPrice;

    protected override void Start()
    {
        if (cost == 0 && skin is not null) skin.IsOpen = true;
        base.Start();
    }

    public override void Select()
    {
        if (skin is null) return;
        if (IsOpen) Announce(ShopMessages.Selected, true);
        // The payment and the open flag are stored as one change.
        else if (ShopManager.Instance?.DecreaseDiamond(cost, skin) == true) Announce(ShopMessages.Unlocked, true);
        else Announce(ShopMessages.NeedDiamonds(cost), false);
        ShowLock();
    }
}

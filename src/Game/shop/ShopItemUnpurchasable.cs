namespace Slingsong.Game.Shop;

/// <summary>A skin the shop never sells (the chest may give it); a tap while it is locked says so.</summary>
public sealed class ShopItemUnpurchasable : ShopItem
{
    public string errorMessage = "";

    public override void Select()
    {
        if (skin is null) return;
        if (IsOpen) Announce(ShopMessages.Selected, true);
        else Announce(errorMessage, false);
    }
}

using Slingsong.Game.Flow;

namespace Slingsong.Game.Shop;

/// <summary>A skin that opens on a tap once the best record has reached <see cref="record"/>.</summary>
public sealed class ShopItemRecord : ShopItem
{
    public int record = ShopOffer.DefaultRecord;

    public override void Select()
    {
        if (skin is null) return;
        if (IsOpen)
        {
            Announce(ShopMessages.Selected, true);
        }
        else if (Saves.ReturnBestRecord() >= record)
        {
            skin.IsOpen = true;
            Announce(ShopMessages.Unlocked, true);
        }
        else
        {
            Announce(ShopMessages.ReachRecord(record), false);
        }
        ShowLock();
    }
}

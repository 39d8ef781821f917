using Slingsong.Game.Flow;

namespace Slingsong.Game.Shop;

/// <summary>A skin that opens on a tap once the player has reached <see cref="level"/>.</summary>
public sealed class ShopItemLevel : ShopItem
{
    public int level = ShopOffer.DefaultLevel;

    public override void Select()
    {
        if (skin is null) return;
        if (IsOpen)
        {
            Announce(ShopMessages.Selected, true);
        }
        else if (Saves.ReturnCurrentLevel() >= level)
        {
            skin.IsOpen = true;
            Announce(ShopMessages.Unlocked, true);
        }
        else
        {
            Announce(ShopMessages.ReachLevel(level), false);
        }
        ShowLock();
    }
}

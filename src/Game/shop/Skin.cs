using Slingsong.Engine;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Shop;

/// <summary>
/// One ball skin of the catalogue. <see cref="key"/> is both the settings-store
/// key of the skin's open flag and the value stored as the selected skin.
/// </summary>
public sealed class Skin
{
    public string key = "";

    /// <summary>Display name only; no logic reads it.</summary>
    public string skinName = "";

    /// <summary>The picture on the skin's shop button and in the chest reward.</summary>
    public Sprite? icon;

    /// <summary>The glow drawn behind the icon.</summary>
    public Sprite? glow;

    /// <summary>The look spawned on the ball and in the shop display: a template whose root sits at the ball's centre.</summary>
    public SceneObject? model;

    /// <summary>How the shop unlocks it; set from the catalogue file.</summary>
    public ShopOffer Offer { get; init; } = ShopOffer.Default;

    /// <summary>
    /// Open (unlocked) when the stored integer under <see cref="key"/> is 1. An absent key counts as
    /// locked, except for the default skin, which a fresh install has open so the player can always go
    /// back to it; a 0 stored for it locks it like any other.
    /// </summary>
    public bool IsOpen
    {
        get => Saves.Store.GetInt(StoreKeys.SkinOpen(key), key == StoreKeys.DefaultSkinKey ? 1 : 0) == 1;
        set => Saves.Store.SetInt(StoreKeys.SkinOpen(key), value ? 1 : 0);
    }

    public override string ToString() => $"{key} ({skinName})";
}

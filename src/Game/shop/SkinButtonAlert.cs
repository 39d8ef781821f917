using Slingsong.Engine;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Shop;

/// <summary>
/// The home screen's hint that the shop is worth a visit: once per install, the
/// first time the SKINS button shows with more than 50 diamonds in the wallet,
/// its badge comes up.
/// </summary>
public sealed class SkinButtonAlert : Behaviour
{
    /// <summary>More diamonds than this bring the badge up.</summary>
    public const int DiamondsAbove = 50;

    public SceneObject? Alert;

    protected override void Start()
    {
        var store = Saves.Store;
        if (store.GetInt(StoreKeys.Diamonds, 0) <= DiamondsAbove || store.GetInt(StoreKeys.Alert, 0) != 0) return;
        Alert?.SetActive(true);
        store.SetInt(StoreKeys.Alert, 1);
    }
}

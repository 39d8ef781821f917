using Slingsong.Engine;

namespace Slingsong.Game.Shop;

/// <summary>
/// Puts the open skins at the top of the shop's list before the first frame:
/// each open item in turn moves first among its siblings, so the open ones end
/// up in reverse order, then the locked ones in their own order. The grid's
/// layout follows the sibling order.
/// </summary>
public sealed class ShopListArranger : Behaviour
{
    public ShopItem[] items = [];

    protected override void Start() => ReorderList();

    private void ReorderList()
    {
        foreach (var item in items)
            if (item is { skin.IsOpen: true }) item.Transform.SetAsFirstSibling();
    }
}

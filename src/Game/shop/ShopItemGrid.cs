using Corvid.Consent;
using Slingsong.Engine;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Shop;

/// <summary>
/// Fills the shop's grid with one item per skin of the catalogue, in catalogue
/// order, each a copy of the tile of its kind of offer, and hands them to the
/// list's <see cref="arranger"/>. A tile's "Name" label takes the skin's name,
/// and "{0}" in any of its labels, or in the text its code names, becomes the
/// offer's number ("LEVEL {0}"), so the tiles' words stay in the screen and
/// language data. A skin not for sale says the text its offer's code names.
/// The tile of the selected skin shows its <see cref="selectedMark"/>.
/// </summary>
public sealed class ShopItemGrid : Behaviour
{
    /// <summary>The tile of each kind: a template carrying that kind of <see cref="ShopItem"/>.</summary>
    public SceneObject? diamondItem, adItem, levelItem, recordItem, unpurchasableItem;

    public ShopListArranger? arranger;

    /// <summary>The child of a tile shown while its skin is the selected one.</summary>
    public string selectedMark = "Selected";

    private List<(ShopItem Item, SceneObject Mark)> _marks = null!;
    private string? _markedKey;

    /// <summary>Made before any item's set-up and before the arranger orders them.</summary>
    protected override void Awake()
    {
        _marks = [];
        var items = new List<ShopItem>();
        Runtime.Assemble(() =>
        {
            foreach (var skin in SkinList.For(Runtime).skins)
                if (Spawn(skin) is { } item) items.Add(item);
        });
        if (arranger is not null) arranger.items = items.ToArray();
        foreach (var item in items)
            if (item.SceneObject.Find(selectedMark) is { } mark) _marks.Add((item, mark));
    }

    /// <summary>After the frame's taps, so the mark moves with the selection in the same picture.</summary>
    protected override void LateUpdate()
    {
        var key = Saves.Store.GetString(StoreKeys.SelectedSkinKey, StoreKeys.DefaultSkinKey);
        if (key == _markedKey) return;
        _markedKey = key;
        foreach (var (item, mark) in _marks) mark.SetActive(item.skin?.key == key);
    }

    private ShopItem? Spawn(Skin skin)
    {
        var offer = skin.Offer;
        var template = offer.Kind switch
        {
            ShopOfferKind.Diamonds => diamondItem,
            ShopOfferKind.Ads => adItem,
            ShopOfferKind.Level => levelItem,
            ShopOfferKind.Record => recordItem,
            _ => unpurchasableItem,
        };
        if (template is null)
        {
            Runtime.Log.Error($"the shop has no tile for skins offered by {offer.Kind}; \"{skin.key}\" is not shown");
            return null;
        }
        var copy = Runtime.Spawn(template, SceneObject);
        copy.Name = skin.key;
        copy.SetActive(true);
        var item = copy.GetBehaviour<ShopItem>();
        if (item is null)
        {
            Runtime.Log.Error($"the shop's tile '{template.Name}' has no shop item; \"{skin.key}\" cannot be chosen");
            return null;
        }
        item.skin = skin;
        switch (item)
        {
            case ShopItemDiamond diamond: diamond.cost = offer.Amount; break;
            case ShopItemAd ad: ad.adCost = offer.Amount; break;
            case ShopItemLevel level: level.level = offer.Amount; break;
            case ShopItemRecord record: record.record = offer.Amount; break;
            case ShopItemUnpurchasable unpurchasable: unpurchasable.errorMessage = LocalizationManager.GetMessage(offer.Message); break;
        }
        if (copy.Find("Name")?.GetBehaviour<UiText>() is { } name) name.text = ShownName(skin);
        // Tiles made after the screen took its drawing layer join it here.
        if (GetBehaviour<UiElement>() is { } grid)
        {
            var elements = new List<UiElement>();
            copy.GetBehavioursInChildren(elements, includeHidden: true);
            foreach (var e in elements) e.sortingOrder = grid.sortingOrder;
        }
        var labels = new List<UiText>();
        copy.GetBehavioursInChildren(labels, includeHidden: true);
        foreach (var label in labels) PutNumber(label, offer.Amount);
        return item;
    }

    /// <summary>The skin's name in the language shown (SKIN_ and its name in the skin list, in the language
    /// files), else the name the skin list gives it.</summary>
    internal static string ShownName(Skin skin) =>
        LocalizationManager.TryGetMessage("SKIN_" + skin.skinName, out var name) ? name : skin.skinName;

    /// <summary>Puts the number where a label's text, or the text of its code, has "{0}". A coded label then
    /// keeps that text: the language cannot change while the shop is open.</summary>
    private static void PutNumber(UiText label, int number)
    {
        if (label.GetBehaviour<LocalizedText>() is { code.Length: > 0 } localized)
        {
            var pattern = LocalizationManager.GetMessage(localized.code);
            if (!pattern.Contains("{0}", StringComparison.Ordinal)) return;
            label.text = LocalizationManager.Format(localized.code, number);
            localized.code = "";
            return;
        }
        label.text = label.text.Replace("{0}", ShopMessages.Number(number), StringComparison.Ordinal);
    }
}

using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Ui;

namespace Slingsong.Game.Shop;

/// <summary>
/// Lays the skin catalogue out as a grid of tiles, one copy of <see cref="tile"/>
/// per skin in catalogue order: its icon on its glow, and its name. Looking
/// only; choosing and unlocking skins belong to the shop's items.
/// </summary>
public sealed class SkinCatalogueView : Behaviour
{
    /// <summary>A tile with children "Glow" and "Icon" (UI images) and "Name" (a label).</summary>
    public SceneObject? tile;

    public int columns = 4;

    /// <summary>Distance between tile centres, screen pixels.</summary>
    public Vector2 spacing = new(124f, 150f);

    protected override void Start()
    {
        if (tile is null) return;
        var skins = SkinList.For(Runtime).skins;
        var rows = (skins.Length + columns - 1) / columns;
        for (var i = 0; i < skins.Length; i++)
        {
            var skin = skins[i];
            var column = i % columns;
            var row = i / columns;
            var copy = Runtime.Spawn(tile, SceneObject);
            copy.Name = skin.key;
            copy.Transform.LocalPosition = new Vector3(
                (column - (columns - 1) / 2f) * spacing.X,
                ((rows - 1) / 2f - row) * spacing.Y, 0f);
            if (copy.Find("Icon")?.GetBehaviour<UiImage>() is { } icon) icon.sprite = skin.icon;
            if (copy.Find("Glow")?.GetBehaviour<UiImage>() is { } glow)
            {
                glow.sprite = skin.glow;
                glow.color = skin.glow is null ? Color.Clear : glow.color;
            }
            if (copy.Find("Name")?.GetBehaviour<UiText>() is { } name) name.text = skin.skinName;
            copy.SetActive(true);
        }
    }
}

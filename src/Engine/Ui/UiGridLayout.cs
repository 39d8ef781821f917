using System.Numerics;

namespace Slingsong.Engine.Ui;

/// <summary>
/// Lays its shown child elements out in rows of <see cref="columns"/> cells,
/// left to right and top down, in their order among siblings (so moving a child
/// first puts it in the top-left cell). The grid is centred across the element
/// and hangs from its top edge; with <see cref="fitHeight"/> the element grows
/// or shrinks to the rows' height, which is what a scrolling list needs.
/// Children keep their own size; they are placed by their centre. The layout is
/// made before the first frame and again after every frame's callbacks, so
/// changes of order or visibility show in the next picture.
/// </summary>
public sealed class UiGridLayout : Behaviour
{
    /// <summary>Width and height of one cell, screen pixels.</summary>
    public Vector2 cellSize = new(100f, 100f);

    /// <summary>Gaps between columns and between rows, screen pixels.</summary>
    public Vector2 spacing = new(10f, 10f);

    public int columns = 4;

    /// <summary>Insets inside the element: left, bottom, right, top, in pixels.</summary>
    public Vector4 padding;

    /// <summary>Sets the element's height to what its rows take.</summary>
    public bool fitHeight = true;

    private UiElement? _element;

    /// <summary>Height the rows take, with the top and bottom padding; as of the last layout.</summary>
    public float ContentHeight { get; private set; }

    protected override void Start() => Layout();

    protected override void LateUpdate() => Layout();

    /// <summary>Places the children now.</summary>
    public void Layout()
    {
        _element ??= GetBehaviour<UiElement>();
        var perRow = Math.Max(1, columns);
        var rowWidth = perRow * cellSize.X + (perRow - 1) * spacing.X;
        var left = -rowWidth / 2f + (padding.X - padding.Z) / 2f;
        var placed = 0;
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.GetBehaviour<UiElement>() is not { } cell) continue;
            var column = placed % perRow;
            var row = placed / perRow;
            cell.anchor = new Vector2(0.5f, 1f);
            var x = left + cellSize.X / 2f + column * (cellSize.X + spacing.X);
            var y = -(padding.W + cellSize.Y / 2f + row * (cellSize.Y + spacing.Y));
            // Only the cell's own pivot offset moves it off the cell's centre.
            var offset = (cell.pivot - new Vector2(0.5f)) * cell.size;
            cell.Transform.LocalPosition = new Vector3(x + offset.X, y + offset.Y, cell.Transform.LocalPosition.Z);
            placed++;
        }
        var rows = (placed + perRow - 1) / perRow;
        ContentHeight = padding.W + padding.Y + (rows == 0 ? 0f : rows * cellSize.Y + (rows - 1) * spacing.Y);
        if (fitHeight && _element is not null && !_element.stretch) _element.size = new Vector2(_element.size.X, ContentHeight);
    }
}

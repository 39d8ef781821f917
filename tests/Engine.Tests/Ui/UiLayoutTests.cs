/*
 * Checks how UI elements are placed, on the 540 by 960 test screen whose y runs up from the
 * bottom. Grid builds a parent with numbered cells, the tests reorder or hide cells, and Centre
 * reads back where each one landed. Layout happens either by a direct call or as part of a host
 * frame, and a new sibling order shows in the positions only after one of these.
 */
using System.Numerics;
using Slingsong.Engine.Hosting;
using Slingsong.Engine.Tests.Core;
using Slingsong.Engine.Ui;

namespace Slingsong.Engine.Tests.Ui;

/// <summary>Order among siblings, the grid that follows it, and an element's place on the screen.</summary>
public sealed class UiLayoutTests
{
    /// <summary>
    /// The width of 340 holds exactly three columns: 3 * 100 + 2 * 20. The height of 10 is too
    /// small on purpose of the test, since the layout must replace it. The caller disposes the
    /// runtime.
    /// </summary>
    private static (Runtime Runtime, UiGridLayout Grid, List<SceneObject> Cells) Grid(int cells, int columns = 3)
    {
        var runtime = TestEngine.Create();
        UiGridLayout grid = null!;
        var list = new List<SceneObject>();
        runtime.Assemble(() =>
        {
            var o = runtime.CreateObject("Grid");
            o.AddBehaviour<UiElement>().size = new Vector2(340f, 10f);
            grid = o.AddBehaviour<UiGridLayout>();
            grid.cellSize = new Vector2(100f, 50f);
            grid.spacing = new Vector2(20f, 10f);
            grid.columns = columns;
            grid.padding = new Vector4(0f, 5f, 0f, 5f);
            for (var i = 0; i < cells; i++)
            {
                var cell = runtime.CreateObject($"c{i}", o);
                cell.AddBehaviour<UiElement>().size = new Vector2(100f, 50f);
                list.Add(cell);
            }
        });
        return (runtime, grid, list);
    }

    private static Vector2 Centre(SceneObject o)
    {
        var (min, size) = o.GetBehaviour<UiElement>()!.Rect;
        return min + size / 2f;
    }

    [Fact]
    public void Moving_a_child_changes_its_place_among_siblings_and_nothing_else()
    {
        var (runtime, _, cells) = Grid(4);
        using var _ = runtime;
        var parent = cells[0].Parent!;
        // The order goes from c0 c1 c2 c3 to c2 c0 c1 c3; then c2 moves last, giving c0 c1 c3 c2,
        // and c0 is sent to index 99, which is past the end and so means the last place.
        cells[2].Transform.SetAsFirstSibling();
        Assert.Equal(["c2", "c0", "c1", "c3"], parent.Children.Select(c => c.Name));
        cells[2].Transform.SetAsLastSibling();
        cells[0].SetSiblingIndex(99);
        Assert.Equal(["c1", "c3", "c2", "c0"], parent.Children.Select(c => c.Name));
        Assert.Equal(0, cells[1].Transform.GetSiblingIndex());
        // A root keeps no order: nothing happens.
        parent.SetSiblingIndex(3);
        Assert.Equal(-1, parent.SiblingIndex);
    }

    [Fact]
    public void The_grid_fills_rows_in_sibling_order_from_the_top_and_fits_its_height()
    {
        var (runtime, grid, cells) = Grid(5);
        using var _ = runtime;
        cells[4].Transform.SetAsFirstSibling();
        // The order is now c4 c0 c1 c2 c3, and the hidden c1 takes no cell: c4, c0 and c2 fill the
        // first row and c3 starts the second.
        cells[1].SetActive(false);
        grid.Layout();

        // Screen 540 × 960 with the grid in the middle: rows 50 + 10 apart, 340 wide with 20 between columns.
        var element = grid.GetBehaviour<UiElement>()!;
        Assert.Equal(5f + 50f + 10f + 50f + 5f, element.size.Y);
        // The height is 120, so the top is at 540. The first row's centre lies 5 + 25 = 30 below
        // it and the second's another 60 down. Across, the grid starts at 270 - 170 = 100, so
        // centres are at 150, 270 and 390.
        var top = 480f + element.size.Y / 2f;
        Assert.Equal(new Vector2(150f, top - 30f), Centre(cells[4]));
        Assert.Equal(new Vector2(270f, top - 30f), Centre(cells[0]));
        Assert.Equal(new Vector2(390f, top - 30f), Centre(cells[2]));
        Assert.Equal(new Vector2(150f, top - 90f), Centre(cells[3]));
        Assert.Equal(120f, grid.ContentHeight);
    }

    [Fact]
    public void The_grid_lays_out_again_after_every_frame()
    {
        var (runtime, _, cells) = Grid(3);
        using var _ = runtime;
        var host = new HeadlessHost(runtime);
        host.Frame();
        var first = Centre(cells[0]);
        cells[2].Transform.SetAsFirstSibling();
        // No call to Layout here: the frame alone must move c2 into the place c0 had.
        host.Frame();
        Assert.Equal(first, Centre(cells[2]));
    }

    [Fact]
    public void An_elements_screen_point_is_its_pivot_after_every_ancestors_scale_and_place()
    {
        using var runtime = TestEngine.Create();
        UiElement inner = null!;
        runtime.Assemble(() =>
        {
            var panel = runtime.CreateObject("Panel");
            panel.AddBehaviour<UiElement>().size = new Vector2(200f, 200f);
            panel.Transform.LocalPosition = new Vector3(10f, 20f, 0f);
            panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            var child = runtime.CreateObject("Child", panel);
            inner = child.AddBehaviour<UiElement>();
            inner.size = new Vector2(20f, 20f);
            // A corner pivot differs from the rectangle's centre, so a result taken from the
            // centre would not match.
            inner.pivot = new Vector2(0f, 0f);
            child.Transform.LocalPosition = new Vector3(30f, -40f, 0f);
        });
        // The panel's pivot sits at (280, 500); the child's pivot 30, -40 from it, doubled.
        Assert.Equal(new Vector3(340f, 420f, 0f), inner.ScreenPoint);
    }
}

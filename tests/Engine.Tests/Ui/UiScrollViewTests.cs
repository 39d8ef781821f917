/*
 * Scrolls a list of row buttons by wheel and by drag, and checks the scroll offset, which rows
 * were clicked and what is drawn. Rig builds the scene and runs one frame, so that the grid has
 * sized the list before a test reads or scrolls it. Input goes through the headless host, which
 * moves the pointer and steps frames, and each row's button adds its index to Clicks. The offset
 * is 0 at the top of the list and grows as later rows come into view.
 */
using System.Numerics;
using Slingsong.Engine.Hosting;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Tests.Core;
using Slingsong.Engine.Ui;

namespace Slingsong.Engine.Tests.Ui;

/// <summary>A window 300 pixels tall over a list of ten 100-pixel rows, each a button: 700 pixels to scroll.</summary>
public sealed class UiScrollViewTests
{
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Runtime = TestEngine.Create();
            Host = new HeadlessHost(Runtime);
            Runtime.Assemble(() =>
            {
                var window = Runtime.CreateObject("Window");
                var image = window.AddBehaviour<UiImage>();
                image.size = new Vector2(200f, 300f);
                image.raycastTarget = true;
                var list = Runtime.CreateObject("List", window);
                var content = list.AddBehaviour<UiElement>();
                // Only a starting height: the grid sets it to 10 * 100 = 1000 when it lays out,
                // and 1000 less the window's 300 leaves 700 to scroll.
                content.size = new Vector2(200f, 10f);
                var grid = list.AddBehaviour<UiGridLayout>();
                grid.cellSize = new Vector2(200f, 100f);
                grid.spacing = Vector2.Zero;
                grid.columns = 1;
                for (var i = 0; i < 10; i++)
                {
                    var row = Runtime.CreateObject($"row{i}", list);
                    var button = row.AddBehaviour<UiButton>();
                    button.size = new Vector2(200f, 100f);
                    // A copy for each row. The listeners run after the loop has ended, and sharing
                    // i they would all add 10.
                    var index = i;
                    button.AddListener(() => Clicks.Add(index));
                }
                View = window.AddBehaviour<UiScrollView>();
                View.content = content;
            });
            Host.Frame();
        }

        public Runtime Runtime { get; }
        public HeadlessHost Host { get; }
        public UiScrollView View { get; private set; } = null!;
        public List<int> Clicks { get; } = new();

        /// <summary>The window spans y 330 to 630 of the screen; 600 is inside its top row.</summary>
        public static readonly Vector2 NearTop = new(270f, 600f);

        /// <summary>
        /// The pointer moves first because its position decides whether the window gets the wheel;
        /// the frame then handles the input, so the new offset can be read on return.
        /// </summary>
        public void Wheel(float notches, Vector2 at)
        {
            Host.PointerMove(at);
            Runtime.Input.WheelScrolled(notches);
            Host.Frame();
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void The_wheel_scrolls_by_its_step_and_stops_at_both_ends()
    {
        using var rig = new Rig();
        Assert.Equal(700f, rig.View.MaxScroll);
        // A notch is 90 pixels and negative notches go down the list, so two give 180. Twenty more
        // would reach 1980 and stop at 700; 3.5 back take off 315, and 100 back stop at 0.
        rig.Wheel(-2f, Rig.NearTop);
        Assert.Equal(180f, rig.View.Scroll);
        rig.Wheel(-20f, Rig.NearTop);
        Assert.Equal(700f, rig.View.Scroll);
        rig.Wheel(3.5f, Rig.NearTop);
        Assert.Equal(700f - 315f, rig.View.Scroll);
        rig.Wheel(100f, Rig.NearTop);
        Assert.Equal(0f, rig.View.Scroll);
    }

    [Fact]
    public void The_wheel_outside_the_window_leaves_it_alone()
    {
        using var rig = new Rig();
        // The window covers x 170 to 370 and y 330 to 630. The first point is above it, the second
        // to its left.
        rig.Wheel(-2f, new Vector2(270f, 700f));
        rig.Wheel(-2f, new Vector2(100f, 500f));
        Assert.Equal(0f, rig.View.Scroll);
    }

    [Fact]
    public void A_drag_scrolls_with_the_finger_and_the_button_it_started_on_does_not_click()
    {
        using var rig = new Rig();
        // The finger goes up from y 400 to 600, and the list follows it, so the offset grows.
        rig.Host.Drag(Rig.NearTop - new Vector2(0f, 200f), Rig.NearTop, steps: 10);
        Assert.Empty(rig.Clicks);
        // All but the threshold's worth of the movement, give or take the glide after letting go.
        Assert.InRange(rig.View.Scroll, 185f, 260f);
        var afterDrag = rig.View.Scroll;
        // Two seconds are enough for the glide to die out; the ten frames after it must not move
        // the list any further.
        rig.Host.RunRealSeconds(2f);
        Assert.True(rig.View.Scroll >= afterDrag, "the glide carries on the way the finger went");
        var settled = rig.View.Scroll;
        rig.Host.Frames(10);
        Assert.Equal(settled, rig.View.Scroll);
    }

    [Fact]
    public void A_tap_and_a_small_wobble_still_click_the_row_under_the_finger()
    {
        using var rig = new Rig();
        rig.Host.Tap(Rig.NearTop);
        // Six pixels stay below the distance that turns a press into a drag, so this counts as a
        // second click on row 0, which covers y 530 to 630.
        rig.Host.Drag(Rig.NearTop, Rig.NearTop - new Vector2(0f, 6f), steps: 3);
        Assert.Equal([0, 0], rig.Clicks);
        Assert.Equal(0f, rig.View.Scroll);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_window_cannot_be_pressed_and_are_not_drawn()
    {
        using var rig = new Rig();
        rig.Wheel(-4f, Rig.NearTop);
        // Row 0 now sits above the window, over y 690..790: drawn nowhere, pressed nowhere.
        var row0 = rig.Runtime.Find("row0")!.GetBehaviour<UiButton>()!;
        Assert.False(row0.Contains(new Vector2(270f, 740f)));
        // The point is above the window's top edge at 630, so a tap there must reach no row at
        // all.
        rig.Host.Tap(new Vector2(270f, 740f));
        Assert.Empty(rig.Clicks);

        var list = new DrawList();
        rig.Runtime.Draw(list);
        // Quads measure y down from the top of the screen while the UI measures it up from the
        // bottom, so the window's edges are subtracted from 960. The 0.01 allows for rounding.
        Assert.All(list.Quads.ToArray(), q => Assert.InRange(q.P0.Y, 960f - 630f - 0.01f, 960f - 330f + 0.01f));
    }

    [Fact]
    public void A_row_half_out_of_the_window_is_cut_at_its_edge_with_its_picture()
    {
        using var rig = new Rig();
        rig.Wheel(-0.5f, Rig.NearTop);
        // 45 pixels scrolled: row 0 shows its lower 55 pixels, over screen y 330 + 245 .. 630.
        var list = new DrawList();
        rig.Runtime.Draw(list);
        var quads = list.Quads.ToArray();
        // The first quad is the window's own image, drawn before its children, so row 0 is the
        // second.
        var row0 = quads[1];
        Assert.Equal(960f - 630f, row0.P0.Y, 3);
        Assert.Equal(960f - 575f, row0.P3.Y, 3);
        // The upper 45 of the row's 100 pixels are cut off, so its picture must start 0.45 of the
        // way down. Starting at 0 would squeeze the whole picture into the 55 pixels left.
        Assert.Equal(0.45f, row0.Uv0.Y, 3);
        Assert.Equal(1f, row0.Uv1.Y, 3);
    }
}

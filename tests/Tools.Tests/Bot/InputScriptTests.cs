/*
 * Checks how gestures unfold into pointer events, frame by frame, and how an InputScript keeps
 * them apart in time. Gestures must be added in order, each starting after the release of the one
 * before.
 */
using System.Numerics;
using Slingsong.Tools.Bot;

namespace Slingsong.Tools.Tests.Bot;

public sealed class InputScriptTests
{
    [Fact]
    public void A_drag_presses_moves_each_frame_and_releases_after_the_last_move()
    {
        var from = new Vector2(270f, 620f);
        var to = new Vector2(230f, 500f);
        var drag = Gesture.Drag(10, from, to, steps: 4);

        Assert.Equal(
        [
            new PointerEvent(10, PointerAction.Press, from),
            new PointerEvent(11, PointerAction.Move, Vector2.Lerp(from, to, 0.25f)),
            new PointerEvent(12, PointerAction.Move, Vector2.Lerp(from, to, 0.5f)),
            new PointerEvent(13, PointerAction.Move, Vector2.Lerp(from, to, 0.75f)),
            new PointerEvent(14, PointerAction.Move, to),
            new PointerEvent(15, PointerAction.Release, to),
        ], drag.Events());
        // The end is one past the last event: the release is at 15, so the script ends at 16.
        Assert.Equal(16, new InputScript([drag]).EndFrame);
    }

    [Fact]
    public void A_tap_releases_on_the_next_frame() =>
        Assert.Equal(
        [
            new PointerEvent(3, PointerAction.Press, new Vector2(5f, 6f)),
            new PointerEvent(4, PointerAction.Release, new Vector2(5f, 6f)),
        ], Gesture.Tap(3, new Vector2(5f, 6f)).Events());

    /// <summary>
    /// With the default 4 steps the drag from frame 10 releases at 15. Frame 12 falls in the middle
    /// of it and 15 on the release itself; both are refused, since one pointer cannot press before
    /// it is up.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(12)]
    public void A_gesture_that_starts_before_the_last_one_ended_is_refused(int frame)
    {
        var script = new InputScript([Gesture.Drag(10, Vector2.Zero, Vector2.One)]);
        Assert.Throws<ArgumentException>(() => script.Add(Gesture.Tap(frame, Vector2.One)));
    }
}

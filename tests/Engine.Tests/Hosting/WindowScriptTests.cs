/*
 * Plays short text scripts against a real runtime and checks on which frame each tap, drag, key,
 * wheel turn or screenshot takes effect. The loops call Feed and then RunFrame with the same frame
 * number, because the frame has to find its input already waiting. Script positions count down
 * from the top of a 540 by 960 picture, while the input reports y upwards, so an expected y is 960
 * minus the scripted one. Lines that cannot be read must fail with the file name and line number.
 */
using System.Numerics;
using Slingsong.Engine.Hosting;
using Slingsong.Engine.Input;
using Slingsong.Engine.Tests.Core;

namespace Slingsong.Engine.Tests.Hosting;

public sealed class WindowScriptTests
{
    private static WindowScript Parse(string text) => WindowScript.Parse(text, "tour.txt", 540, 960);

    /// <summary>
    /// Scripted y 520 becomes 960 - 520 = 440. The press is on frame 10 and the release on 11, so
    /// EndFrame is 12, the first frame with nothing left to do. The loop runs to frame 13 to catch
    /// a stray second press or release.
    /// </summary>
    [Fact]
    public void A_tap_presses_on_its_frame_and_releases_on_the_next_with_y_turned_up()
    {
        var script = Parse("# a tap on the play button\n10 tap 270 520\n");
        using var runtime = TestEngine.Create();
        var seen = new List<(int Frame, bool Down, bool Up, Vector2 At)>();
        for (var frame = 0; frame < 14; frame++)
        {
            script.Feed(runtime.Input, frame);
            runtime.RunFrame(1f / 60f);
            var i = runtime.Input;
            if (i.PointerDown || i.PointerUp) seen.Add((frame, i.PointerDown, i.PointerUp, i.PointerPosition));
        }
        Assert.Equal([(10, true, false, new Vector2(270, 440)), (11, false, true, new Vector2(270, 440))], seen);
        Assert.Equal(12, script.EndFrame);
    }

    /// <summary>
    /// Four frames of travel over 100 pixels give steps of 25: the press is at 100 on frame 0,
    /// arrival at 200 on frame 4, and release at the same place on frame 5. That is why 200 appears
    /// twice and EndFrame is 6.
    /// </summary>
    [Fact]
    public void A_drag_moves_evenly_and_releases_a_frame_after_it_arrives()
    {
        var script = Parse("0 drag 100 100 100 200 4");
        using var runtime = TestEngine.Create();
        var path = new List<float>();
        for (var frame = 0; frame < script.EndFrame; frame++)
        {
            script.Feed(runtime.Input, frame);
            runtime.RunFrame(1f / 60f);
            if (runtime.Input.PointerHeld || runtime.Input.PointerUp) path.Add(960 - runtime.Input.PointerPosition.Y);
        }
        Assert.Equal([100f, 125f, 150f, 175f, 200f, 200f], path);
        Assert.Equal(6, script.EndFrame);
    }

    /// <summary>
    /// Two actions may share frame 5. GetKeyDown must be true there alone, although the loop goes
    /// on, and the last shot on frame 9 puts EndFrame at 10.
    /// </summary>
    [Fact]
    public void Keys_and_shots_land_on_their_frames()
    {
        var script = Parse("5 key escape\n5 shot a.png\n9 shot b.png\n");
        using var runtime = TestEngine.Create();
        var downs = new List<int>();
        for (var frame = 0; frame < 10; frame++)
        {
            script.Feed(runtime.Input, frame);
            runtime.RunFrame(1f / 60f);
            if (runtime.Input.GetKeyDown(Key.Escape)) downs.Add(frame);
        }
        Assert.Equal([5], downs);
        Assert.Equal(["a.png"], script.ShotsAt(5));
        Assert.Equal(["b.png"], script.ShotsAt(9));
        Assert.Equal(10, script.EndFrame);
    }

    /// <summary>
    /// A turn does not hold the pointer, so the next one may follow on the very next frame, which a
    /// tap or drag would forbid.
    /// </summary>
    [Fact]
    public void A_wheel_turn_points_there_and_turns_in_that_frame_only()
    {
        var script = Parse("3 wheel 100 200 -2\n4 wheel 100 300 1\n");
        using var runtime = TestEngine.Create();
        var turns = new List<(int Frame, float Notches, Vector2 At)>();
        for (var frame = 0; frame < 7; frame++)
        {
            script.Feed(runtime.Input, frame);
            runtime.RunFrame(1f / 60f);
            if (runtime.Input.ScrollWheel != 0f) turns.Add((frame, runtime.Input.ScrollWheel, runtime.Input.PointerPosition));
            Assert.False(runtime.Input.PointerHeld);
        }
        Assert.Equal([(3, -2f, new Vector2(100, 760)), (4, 1f, new Vector2(100, 660))], turns);
        Assert.Equal(5, script.EndFrame);
    }

    /// <summary>
    /// 0.5 - 2 = -1.5: the NaN is dropped and does not spoil the sum. The second frame reads 0
    /// because the total is used up by the first.
    /// </summary>
    [Fact]
    public void Wheel_turns_between_two_frames_add_up()
    {
        using var runtime = TestEngine.Create();
        runtime.Input.WheelScrolled(0.5f);
        runtime.Input.WheelScrolled(-2f);
        runtime.Input.WheelScrolled(float.NaN);
        runtime.RunFrame(1f / 60f);
        Assert.Equal(-1.5f, runtime.Input.ScrollWheel);
        runtime.RunFrame(1f / 60f);
        Assert.Equal(0f, runtime.Input.ScrollWheel);
    }

    /// <summary>
    /// The overlap rows rest on the drag's timing: started on 10 with 5 frames of travel, it
    /// arrives on 15, releases on 16 and frees the pointer on 17, so a start on 12 is too early.
    /// </summary>
    [Theory]
    [InlineData("10 wheel 1 2", "expected \"FRAME wheel X Y NOTCHES\"")]
    [InlineData("10 wheel 1 2 x", "the notches the wheel turns must be a whole number from -100 to 100")]
    [InlineData("10 drag 1 1 2 2 5\n12 wheel 1 1 3", "line 2: starts at frame 12, before the pointer is free again at frame 17")]
    [InlineData("10 hop 1 2", "line 1: no action \"hop\"")]
    [InlineData("x tap 1 2", "the frame must be a whole number")]
    [InlineData("10 tap 1", "expected \"FRAME tap X Y\"")]
    [InlineData("10 tap 600 2", "an X in pixels must be a whole number from 0 to 540")]
    [InlineData("10 tap 1 -5", "a Y in pixels must be a whole number from 0 to 960")]
    [InlineData("10 drag 1 2 3 4 0", "the frames the drag takes must be a whole number from 1 to 600")]
    [InlineData("10 key F13", "no key \"F13\"")]
    [InlineData("10 shot picture.jpg", "expected \"FRAME shot FILE.png\"")]
    [InlineData("20 tap 1 1\n10 tap 1 1", "line 2: frame 10 comes before frame 20")]
    [InlineData("10 drag 1 1 2 2 5\n12 tap 1 1", "line 2: starts at frame 12, before the pointer is free again at frame 17")]
    [InlineData("99999999999 tap 1 1", "the frame must be a whole number from 0 to 5184000")]
    public void A_line_that_cannot_be_understood_is_named(string text, string problem)
    {
        var e = Assert.Throws<FormatException>(() => Parse(text));
        Assert.StartsWith("tour.txt line ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }
}

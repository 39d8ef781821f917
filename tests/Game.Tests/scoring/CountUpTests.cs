/*
 * Checks the labels that count up from zero to the number they hold, and the win panel that
 * reveals the best record after a delay. Tests assemble a label with its final text already set,
 * set the time scale and step frames by hand, watching the text change. Running with the time
 * scale at 0 shows that these timings follow real time, and one test measures the allocations of a
 * whole count.
 */
using Slingsong.Engine;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Tests.Scoring;

public sealed class CountUpTests
{
    /// <summary>
    /// Returns the texts seen after each of 120 frames, with consecutive repeats dropped. At sixty
    /// frames a second that is two seconds, enough for a count of 1.5 s to finish. The starting
    /// text is not recorded before the first frame, so a list that begins with 0 means the count
    /// had already reset the label by then.
    /// </summary>
    private static List<string> CountUp<T>(GameFixture f, string start, float timeScale) where T : CountUpLabel, new()
    {
        UiText label = null!;
        f.Runtime.Assemble(() =>
        {
            var o = f.Runtime.CreateObject("Number");
            label = o.AddBehaviour<UiText>();
            label.text = start;
            o.AddBehaviour<T>();
        });
        f.Runtime.Time.TimeScale = timeScale;
        var shown = new List<string>();
        for (var i = 0; i < 120; i++)
        {
            f.Host.Frame();
            if (shown.Count == 0 || shown[^1] != label.text) shown.Add(label.text);
        }
        return shown;
    }

    /// <summary>
    /// The step is the number divided by 30, rounded down. For 95 it is 3, giving 3 to 87 in 29
    /// steps, and the last step jumps to 95. For 7 it is 0, so the label stays at 0 until the end,
    /// while 300 divides evenly and lands on its number without a jump.
    /// </summary>
    public static TheoryData<string, int[]> Counts => new()
    {
        { "95", [0, .. Enumerable.Range(1, 29).Select(i => i * 3), 95] },
        { "7", [0, 7] },
        { "0", [0] },
        { "300", [0, .. Enumerable.Range(1, 30).Select(i => i * 10)] },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void A_label_counts_up_through_thirtieths_and_ends_on_its_exact_number(string start, int[] expected)
    {
        using var f = new GameFixture();
        Assert.Equal(expected.Select(n => n.ToString()), CountUp<CountText>(f, start, 1f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_count_takes_thirty_steps_of_0_05_real_seconds(float timeScale)
    {
        using var f = new GameFixture();
        UiText label = null!;
        f.Runtime.Assemble(() =>
        {
            var o = f.Runtime.CreateObject("Number");
            label = o.AddBehaviour<UiText>();
            // With 7 the label reads 0 until the last step, so the return of "7" marks the end of
            // the count and nothing earlier.
            label.text = "7";
            o.AddBehaviour<RecordShaker>();
        });
        f.Runtime.Time.TimeScale = timeScale;
        f.Host.Frame();
        // Takes the frame just run back off the clock, because the count starts within it. The
        // upper bound below allows one and a half frames for the end falling between frames.
        var t0 = f.Runtime.Time.RealTime - f.Host.FrameSeconds;
        Assert.True(f.Host.RunUntil(() => label.text == "7", 200));
        Assert.InRange(f.Runtime.Time.RealTime - t0, 1.5, 1.5 + 1.5 * f.Host.FrameSeconds);
    }

    [Fact]
    public void Counting_up_allocates_nothing_per_step_once_its_digits_were_drawn()
    {
        using var f = new GameFixture();
        var draw = new Slingsong.Engine.Rendering.DrawList();
        // Runs a whole count on a new label and returns the bytes this thread allocated during it.
        // Frames go through RunFrame with a draw list so that drawing the digits is measured too.
        long CountDrawn(string name)
        {
            UiText label = null!;
            f.Runtime.Assemble(() =>
            {
                var o = f.Runtime.CreateObject(name);
                label = o.AddBehaviour<UiText>();
                label.text = "9570";
                o.AddBehaviour<CountText>();
            });
            // Its start, then the thirty steps of 0.05 s drawn frame by frame, then its end.
            for (var i = 0; i < 2; i++) f.Runtime.RunFrame(f.Host.FrameSeconds, draw);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) f.Runtime.RunFrame(f.Host.FrameSeconds, draw);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Checked after the measurement is taken, because building the failure message
            // allocates even when the check passes.
            Assert.True(label.TryGetNumber(out var shown) && shown == 9570, $"the count ended on {label.text}");
            // Hides the finished label so that it is not drawn during the next count.
            label.SceneObject.SetActive(false);
            return allocated;
        }

        // The first count draws the digits; a second label of the same look counts the same numbers from cache.
        CountDrawn("First");
        Assert.Equal(0, CountDrawn("Again"));
    }

    [Fact]
    public void A_label_that_holds_no_number_is_left_alone_with_a_warning()
    {
        using var f = new GameFixture();
        // A single entry means the text never changed in any of the 120 frames.
        Assert.Equal(["LEVEL"], CountUp<CountText>(f, "LEVEL", 1f));
        Assert.Contains(f.ErrorsAndWarnings, m => m.Contains("'LEVEL'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_win_panel_shows_this_record_at_once_and_the_stored_best_two_real_seconds_later()
    {
        using var f = new GameFixture();
        f.Store.SetInt(StoreKeys.Record, 777);
        RecordWinMenu panel = null!;
        f.Runtime.Assemble(() =>
        {
            var o = f.Runtime.CreateObject("RecordPanel");
            panel = o.AddBehaviour<RecordWinMenu>();
            panel.thisRecordText = f.Runtime.CreateObject("This", o).AddBehaviour<UiText>();
            panel.BestRecordText = f.Runtime.CreateObject("Best", o).AddBehaviour<UiText>();
            panel.thisRecord = 640;
        });
        // Stops game time, so the best record can only appear if the panel waits in real time.
        f.Runtime.Time.TimeScale = 0f;
        f.Host.Frame();
        var t0 = f.Runtime.Time.RealTime;
        Assert.Equal("640", panel.thisRecordText!.text);
        Assert.False(panel.BestRecordText!.SceneObject.ActiveSelf);

        // Runs to 1.9 s and then to 2.05 s after the first frame, either side of the two-second
        // delay. The limit of 200 frames only keeps a stalled clock from hanging the test.
        f.Host.RunUntil(() => f.Runtime.Time.RealTime >= t0 + 1.9, 200);
        Assert.False(panel.BestRecordText.SceneObject.ActiveSelf);
        f.Host.RunUntil(() => f.Runtime.Time.RealTime >= t0 + 2.05, 200);
        Assert.True(panel.BestRecordText.SceneObject.ActiveSelf);
        Assert.Equal("Best:777", panel.BestRecordText.text);
    }
}

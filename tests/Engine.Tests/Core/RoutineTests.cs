/*
 * Checks when routines and delayed calls resume, and what stops them. Setup makes a runtime with a
 * chosen time scale and one Waiter; the test starts a routine on it, runs frames of a sixtieth of
 * a second and reads whether and in which frame the routine finished. Frames are run by hand, so
 * time moves by the amounts passed to RunFrame and not by the wall clock.
 */
using System.Collections;
using Slingsong.Engine;

namespace Slingsong.Engine.Tests.Core;

public sealed class RoutineTests
{
    private const float Frame = 1f / 60f;

    private sealed class Waiter : Behaviour
    {
        public bool Done;
        /// <summary>
        /// Stays at -1 until the wait ends, which is also the value the table of waits expects for
        /// one that does not finish.
        /// </summary>
        public long DoneAtFrame = -1;

        public IEnumerator WaitFor(Wait wait)
        {
            yield return wait;
            Done = true;
            DoneAtFrame = Time.FrameCount;
        }
    }

    /// <summary>
    /// The caller takes over the runtime and must dispose it, hence the "using var _" after each
    /// call.
    /// </summary>
    private static (Runtime, Waiter) Setup(float timeScale)
    {
        var runtime = TestEngine.Create();
        runtime.Time.TimeScale = timeScale;
        var w = runtime.CreateObject("w").AddBehaviour<Waiter>();
        return (runtime, w);
    }

    /// <summary>
    /// A scaled second at scale 0.1 gains 1/600 per frame and so takes 600 frames; at scale 0 it
    /// gains nothing. Real seconds ignore the scale, so 2 seconds take 120 frames. A wait of zero
    /// still lasts until frame 1.
    /// </summary>
    public static TheoryData<float, bool, float, long> Waits => new()
    {
        // time scale, real time?, seconds, frame it resumes in (-1: never within 2000 frames)
        { 1f, false, 1f, 60 },
        { 0.1f, false, 1f, 600 },
        { 0f, false, 1f, -1 },
        { 1f, true, 1f, 60 },
        { 0.1f, true, 1f, 60 },
        { 0f, true, 2f, 120 },
        { 1f, false, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_follow_their_clock(float timeScale, bool real, float seconds, long expectedFrame)
    {
        var (runtime, w) = Setup(timeScale);
        using var _ = runtime;
        w.StartRoutine(w.WaitFor(real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds)));
        // The limit ends the loop for the wait that cannot finish; it must stay above 600, the
        // longest finite wait in the table.
        for (var i = 0; i < 2000 && !w.Done; i++) runtime.RunFrame(Frame);
        Assert.Equal(expectedFrame, w.DoneAtFrame);
    }

    [Fact]
    public void Next_frame_wait_resumes_in_the_following_frame_even_when_paused()
    {
        var (runtime, w) = Setup(0f);
        using var _ = runtime;
        // A null wait means the next frame and depends on no clock, so a time scale of 0 does not
        // hold it up.
        w.StartRoutine(w.WaitFor(null!));
        runtime.RunFrame(Frame);
        Assert.Equal(1, w.DoneAtFrame);
    }

    [Fact]
    public void Hiding_the_owner_stops_its_routines_for_good()
    {
        var (runtime, w) = Setup(1f);
        using var _ = runtime;
        var handle = w.StartRoutine(w.WaitFor(Wait.Seconds(0.1f)));
        w.SceneObject.SetActive(false);
        // Showing the object again does not revive the routine. The 30 frames below last 0.5
        // seconds, five times the wait, so a surviving routine would have finished.
        w.SceneObject.SetActive(true);
        for (var i = 0; i < 30; i++) runtime.RunFrame(Frame);
        Assert.False(w.Done);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines()
    {
        var (runtime, w) = Setup(1f);
        using var _ = runtime;
        w.StartRoutine(w.WaitFor(Wait.Seconds(0.1f)));
        w.SceneObject.Destroy();
        for (var i = 0; i < 30; i++) runtime.RunFrame(Frame);
        Assert.False(w.Done);
        // The stopped routine must also be gone from the runtime's count, not just idle.
        Assert.Equal(0, runtime.Routines.Count);
    }

    [Fact]
    public void A_handle_stops_one_routine_and_leaves_the_others()
    {
        var (runtime, w) = Setup(1f);
        using var _ = runtime;
        var other = runtime.CreateObject("o").AddBehaviour<Waiter>();
        var h = w.StartRoutine(w.WaitFor(Wait.Seconds(0.1f)));
        other.StartRoutine(other.WaitFor(Wait.Seconds(0.1f)));
        h.Stop();
        for (var i = 0; i < 30; i++) runtime.RunFrame(Frame);
        Assert.False(w.Done);
        Assert.True(other.Done);
    }

    [Fact]
    public void Disabling_the_behaviour_does_not_stop_its_routines()
    {
        var (runtime, w) = Setup(1f);
        using var _ = runtime;
        w.StartRoutine(w.WaitFor(Wait.Seconds(0.1f)));
        // Unlike hiding the object, this leaves the routine running to its end.
        w.Enabled = false;
        for (var i = 0; i < 30; i++) runtime.RunFrame(Frame);
        Assert.True(w.Done);
    }

    private sealed class Invoker : Behaviour
    {
        public int Calls;
        public void Ring() => Calls++;
    }

    [Fact]
    public void Delayed_calls_by_name_run_once_after_their_scaled_delay_and_can_be_cancelled()
    {
        using var runtime = TestEngine.Create();
        var a = runtime.CreateObject("a").AddBehaviour<Invoker>();
        var b = runtime.CreateObject("b").AddBehaviour<Invoker>();
        a.Invoke(nameof(Invoker.Ring), 0.5f);
        b.Invoke(nameof(Invoker.Ring), 0.5f);
        Assert.True(b.IsInvoking(nameof(Invoker.Ring)));
        b.CancelInvoke(nameof(Invoker.Ring));
        // 29 frames come to about 0.483 seconds, just short of the delay. The next 60 bring the
        // total to about 1.483, so a call that repeated every half second would have rung twice.
        for (var i = 0; i < 29; i++) runtime.RunFrame(Frame);
        Assert.Equal(0, a.Calls);
        for (var i = 0; i < 60; i++) runtime.RunFrame(Frame);
        Assert.Equal(1, a.Calls);
        Assert.Equal(0, b.Calls);
        Assert.False(a.IsInvoking(nameof(Invoker.Ring)));
    }

    [Fact]
    public void A_routine_can_wait_for_a_nested_routine()
    {
        var (runtime, w) = Setup(1f);
        using var _ = runtime;
        var log = new List<string>();
        IEnumerator Inner()
        {
            yield return Wait.Seconds(0.05f);
            log.Add("inner");
        }
        IEnumerator Outer()
        {
            // Yielding an enumerator holds Outer until Inner has finished. Inner's 0.05 seconds
            // take about 3 frames, well within the 10 run below.
            yield return Inner();
            log.Add("outer");
        }
        w.StartRoutine(Outer());
        for (var i = 0; i < 10; i++) runtime.RunFrame(Frame);
        Assert.Equal(new[] { "inner", "outer" }, log);
    }
}

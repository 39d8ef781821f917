using System.Diagnostics;

namespace Slingsong.Desktop.Tests;

/// <summary>
/// The window benchmark measures only once the JIT has done its work: code compiled ahead of time is compiled
/// again, optimised further, while it runs hot, and frames measured before then flatter whichever side got there first.
/// </summary>
public sealed class WindowBenchTests
{
    private const double FrameSeconds = 0.001;

    /// <summary>Runs uncapped 1 ms frames, the first one presented, until the bench says the run is over or
    /// <paramref name="maxFrames"/> have gone; the JIT compiles a method on every frame before <paramref name="jitBusyFor"/> seconds.</summary>
    private static (WindowBench Bench, int Frames) Run(int measured, double jitBusyFor, int maxFrames = 60_000, bool presented = true)
    {
        var frame = 0;
        long Ticks(double seconds) => (long)(seconds * Stopwatch.Frequency);
        var bench = new WindowBench(measured, 200, bare: false,
            compiledMethods: () => frame * FrameSeconds < jitBusyFor ? frame : (long)(jitBusyFor / FrameSeconds),
            clock: () => Ticks(frame * FrameSeconds));
        for (; frame < maxFrames; frame++)
        {
            if (bench.FrameStarted()) break;
            if (presented && frame == 0) bench.Presented();
        }
        return (bench, frame);
    }

    [Theory]
    // The JIT busy for 5 s: the warm-up ends a second after its last method, then 2,000 frames are measured.
    [InlineData(5.0, 6000)]
    // Quiet from the start: the warm-up still lasts a second (and at least its minimum of frames).
    [InlineData(0.0, 1000)]
    // Busy past the longest warm-up: it is cut there and says so.
    [InlineData(30.0, 20000)]
    public void The_measured_frames_begin_once_the_jit_has_been_quiet_for_a_second(double jitBusyFor, int warmupFrames)
    {
        var (bench, frames) = Run(2000, jitBusyFor);

        Assert.InRange(bench.WarmupFrames!.Value, warmupFrames - 2, warmupFrames + 2);
        Assert.Equal(jitBusyFor > WindowBench.MaxWarmup.TotalSeconds, bench.WarmupCutShort);
        Assert.Equal(bench.WarmupFrames.Value + 2000, frames);
    }

    [Fact]
    public void Nothing_is_measured_before_the_first_picture_is_on_screen()
    {
        var (bench, frames) = Run(2000, 0.0, maxFrames: 30_000, presented: false);

        Assert.Null(bench.WarmupFrames);
        Assert.Equal(30_000, frames);
    }

    [Fact]
    public void A_start_up_run_has_no_warm_up()
    {
        var (bench, frames) = Run(1, 30.0);

        Assert.Equal(0, bench.WarmupFrames);
        Assert.Equal(1, frames);
    }
}

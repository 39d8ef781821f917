namespace Slingsong.Engine.Tests.Diagnostics;

/// <summary>Counting the bytes a piece of steady work allocates, for the engine's and the game's allocation tests.</summary>
internal static class Allocation
{
    /// <summary>
    /// The fewest bytes that one run of <paramref name="window"/> allocated, of up to three runs one after another on a
    /// thread of its own (it stops at the first that allocated none). Garbage the work makes lands in every run; a
    /// one-off from elsewhere (the test runner's own work on its thread, work the runtime does once on a thread while
    /// a busy machine tiers up its code) lands in one only, at a moment that differs from run to run.
    /// </summary>
    /// <param name="leftOut">A running count of bytes that are not the work's own (what Aether allocates inside its
    /// step, say): what it grows by during a run is taken out of that run's bytes.</param>
    public static long Fewest(Action window, Func<long>? leftOut = null)
    {
        var fewest = long.MaxValue;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                for (var run = 0; run < 3 && fewest != 0; run++)
                {
                    var outside = leftOut?.Invoke() ?? 0;
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    window();
                    var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    fewest = Math.Min(fewest, allocated - ((leftOut?.Invoke() ?? 0) - outside));
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("the measured work failed", failure);
        return fewest;
    }
}

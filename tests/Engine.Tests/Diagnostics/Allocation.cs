namespace Slingsong.Engine.Tests.Diagnostics;

/// <summary>Counting the bytes a piece of steady work allocates, as the game's own allocation tests count them.</summary>
internal static class Allocation
{
    /// <summary>
    /// The fewest bytes that one run of <paramref name="window"/> allocated, of up to three runs one after another on a
    /// thread of its own (it stops at the first that allocated none). Garbage the work makes lands in every run; a
    /// one-off from elsewhere (the test runner's own work on its thread, work the runtime does once on a thread while
    /// a busy machine tiers up its code) lands in one only, at a moment that differs from run to run.
    /// </summary>
    public static long Fewest(Action window)
    {
        var fewest = long.MaxValue;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                for (var run = 0; run < 3 && fewest != 0; run++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    window();
                    fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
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

/*
 * Exercises the queue through which other threads hand work to the thread that runs frames. Tests
 * post delegates to runtime.MainThread, and RunFrame carries them out near its start, after input
 * and before the first step. They check order, failing items, posts made from inside the queue,
 * many threads at once and disposal. Results are gathered in plain lists, which works because the
 * queued delegates run on the test's own thread.
 */
using Slingsong.Engine.Diagnostics;

namespace Slingsong.Engine.Tests.Core;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_another_thread_runs_in_order_after_input_and_before_the_first_step_of_the_next_frame()
    {
        var journal = new List<string>();
        using var runtime = TestEngine.Create();
        runtime.CreateObject("p").AddProbe(journal, "p");
        runtime.RunFrame(1f / 60f);
        journal.Clear();

        var poster = new Thread(() =>
        {
            // The thread id is read when the item runs, not when it is posted, so the entry tells
            // which thread carried it out.
            runtime.MainThread.Post(() => journal.Add($"posted:1:{Environment.CurrentManagedThreadId}"));
            runtime.MainThread.Post(() => journal.Add($"posted:2:{Environment.CurrentManagedThreadId}"));
        });
        poster.Start();
        // Waiting for the thread to end makes sure both posts are in the queue before Pending is
        // read.
        poster.Join();
        Assert.Empty(journal); // nothing runs between frames
        Assert.Equal(2, runtime.MainThread.Pending);

        // The press is reported before the frame, and the posted item samples PointerDown while it
        // runs, which shows that input was taken in first.
        runtime.Input.PointerPressed(new System.Numerics.Vector2(10f, 10f));
        var pressedSeen = false;
        runtime.MainThread.Post(() => pressedSeen = runtime.Input.PointerDown);
        runtime.RunFrame(1f / 60f);

        var main = Environment.CurrentManagedThreadId;
        Assert.Equal(new[] { $"posted:1:{main}", $"posted:2:{main}", "p:FixedUpdate", "p:Update", "p:LateUpdate" }, journal);
        Assert.True(pressedSeen, "the frame's input is latched before posted work runs");
        Assert.Equal(0, runtime.MainThread.Pending);
    }

    [Fact]
    public void A_failing_item_is_logged_and_the_rest_still_run()
    {
        var log = new Log(null, TextWriter.Null);
        // Built directly instead of through TestEngine so that the test holds the log and can read
        // its recent entries.
        using var runtime = new Runtime(new RuntimeOptions { Log = log });
        var ran = new List<int>();
        runtime.MainThread.Post(() => ran.Add(1));
        runtime.MainThread.Post(() => throw new InvalidOperationException("boom"));
        runtime.MainThread.Post(() => ran.Add(3));

        runtime.RunFrame(1f / 60f);

        Assert.Equal(new[] { 1, 3 }, ran);
        var error = Assert.Single(log.Recent, l => l.Level == LogLevel.Error);
        Assert.Contains("work posted to the main thread failed", error.Message);
        Assert.Contains("boom", error.Message);
    }

    [Fact]
    public void Work_posted_while_the_queue_runs_waits_for_the_next_frame()
    {
        using var runtime = TestEngine.Create();
        var ran = new List<string>();
        runtime.MainThread.Post(() =>
        {
            ran.Add("first");
            // Posting from inside a running item must not extend the current pass; otherwise an
            // item that posts itself again would keep the frame from ending.
            runtime.MainThread.Post(() => ran.Add("posted by first"));
        });

        runtime.RunFrame(1f / 60f);
        Assert.Equal(new[] { "first" }, ran);
        runtime.RunFrame(1f / 60f);
        Assert.Equal(new[] { "first", "posted by first" }, ran);
    }

    [Fact]
    public void Many_threads_posting_at_once_lose_nothing_and_keep_each_threads_order()
    {
        using var runtime = TestEngine.Create();
        const int threads = 6, each = 2000;
        var seen = new List<(int Thread, int Index)>();
        // Holds all posters until every thread has been started, so that their posts overlap.
        using var go = new ManualResetEventSlim();
        var posters = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.Wait();
            for (var i = 0; i < each; i++)
            {
                // The loop variable is shared by all delegates made in the loop. Without this
                // copy, an item that runs later would report whatever value i had reached by then.
                var index = i;
                runtime.MainThread.Post(() => seen.Add((t, index)));
            }
        })).ToList();
        posters.ForEach(p => p.Start());
        go.Set();
        // Frames run while the posters post, as the game's loop would.
        while (posters.Any(p => p.IsAlive)) runtime.RunFrame(1f / 60f);
        // A poster can add its last items after the final pass of the loop and end before IsAlive
        // is read again; this frame picks those up.
        runtime.RunFrame(1f / 60f);

        Assert.Equal(threads * each, seen.Count);
        for (var t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, each), seen.Where(s => s.Thread == t).Select(s => s.Index));
    }

    [Fact]
    public void After_the_engine_is_disposed_posts_are_dropped_quietly()
    {
        var runtime = TestEngine.Create();
        runtime.MainThread.Post(() => throw new InvalidOperationException("must not run"));
        runtime.Dispose();
        runtime.MainThread.Post(() => throw new InvalidOperationException("must not run"));
        // Zero covers both items: the one waiting when the engine was disposed and the one posted
        // afterwards.
        Assert.Equal(0, runtime.MainThread.Pending);
    }
}

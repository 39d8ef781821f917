using Slingsong.Engine.Diagnostics;

namespace Slingsong.Engine;

/// <summary>
/// Work handed to the main thread from any other thread (an SDK's callback
/// thread, a loader). Everything posted before a frame begins runs early in that
/// frame, in the order posted (see the frame order on <see cref="Runtime"/>).
/// Work posted while the queue runs, from any thread, waits for the next frame,
/// so one frame's share is always bounded.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _gate = new();
    private readonly Log _log;
    private List<Action> _posted = new();
    private List<Action> _running = new();
    private bool _closed;

    internal MainThreadQueue(Log log) => _log = log;

    /// <summary>Items waiting for the next frame.</summary>
    public int Pending
    {
        get
        {
            lock (_gate) return _posted.Count;
        }
    }

    /// <summary>Queues <paramref name="action"/> for the next frame. Safe from any thread;
    /// after the engine is disposed it is dropped.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            if (_closed) return;
            _posted.Add(action);
        }
    }

    /// <summary>Runs what was posted before this call. A failing item is logged and the rest still run.</summary>
    internal void Run()
    {
        lock (_gate)
        {
            if (_posted.Count == 0) return;
            (_posted, _running) = (_running, _posted);
        }
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                try
                {
                    _running[i]();
                }
                catch (Exception e)
                {
                    _log.Error($"work posted to the main thread failed: {e}");
                }
            }
        }
        finally
        {
            _running.Clear();
        }
    }

    internal void Close()
    {
        lock (_gate)
        {
            _closed = true;
            _posted.Clear();
        }
    }
}

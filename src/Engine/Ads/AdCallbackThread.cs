using System.Diagnostics;
using Slingsong.Engine.Diagnostics;

namespace Slingsong.Engine.Ads;

/// <summary>
/// The simulated network's own thread: it delivers each scheduled callback when
/// its wait is over, one at a time, in due order (ties in the order scheduled).
/// On the wall clock it runs free, as a real service's thread does. On the frame
/// clock waits are counted in engine frames, and <see cref="AdvanceFrame"/>
/// blocks the main thread until the callbacks due in the new frame have been
/// delivered, so a scripted run always sees the same callbacks in the same frames.
/// </summary>
internal sealed class AdCallbackThread : IDisposable
{
    /// <summary>How long the main thread waits for one frame's callbacks before it goes on without them.</summary>
    private const int FrameWaitMilliseconds = 5000;

    private readonly object _gate = new();
    private readonly List<Item> _items = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Log _log;
    private readonly Thread _thread;
    private readonly bool _frameClock;
    private long _frame;
    private long _deliveredFrame;
    private bool _stopped;

    public AdCallbackThread(bool frameClock, Log log)
    {
        _frameClock = frameClock;
        _log = log;
        _thread = new Thread(Loop) { IsBackground = true, Name = "Ad network callbacks" };
        _thread.Start();
    }

    public bool FrameClock => _frameClock;

    public bool IsAlive => _thread.IsAlive;

    /// <summary>The thread callbacks arrive on, for tests that check where they ran.</summary>
    public int ManagedThreadId => _thread.ManagedThreadId;

    /// <summary>Delivers <paramref name="callback"/> after a wait: real seconds on the wall clock, frames on the frame clock.</summary>
    public void After(double seconds, int frames, Action callback)
    {
        lock (_gate)
        {
            if (_stopped) return;
            var due = _frameClock ? _frame + Math.Max(0, frames) : _clock.Elapsed.TotalSeconds + Math.Max(0, seconds);
            var item = new Item(due, callback);
            var at = _items.Count;
            while (at > 0 && _items[at - 1].Due > due) at--;
            _items.Insert(at, item);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Frame clock only: one frame on, and back once its callbacks have been delivered.</summary>
    public void AdvanceFrame()
    {
        if (!_frameClock) return;
        lock (_gate)
        {
            if (_stopped) return;
            _frame++;
            Monitor.PulseAll(_gate);
            var started = Stopwatch.GetTimestamp();
            while (_deliveredFrame < _frame && !_stopped)
            {
                var left = FrameWaitMilliseconds - (int)Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                if (left <= 0)
                {
                    _log.Warning($"ad network: the callbacks of frame {_frame} took over {FrameWaitMilliseconds / 1000} s; the game goes on without waiting");
                    return;
                }
                Monitor.Wait(_gate, left);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            _items.Clear();
            Monitor.PulseAll(_gate);
        }
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(2));
    }

    private void Loop()
    {
        while (true)
        {
            Action callback;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped) return;
                    if (_items.Count > 0 && IsDue(_items[0]))
                    {
                        callback = _items[0].Callback;
                        _items.RemoveAt(0);
                        break;
                    }
                    if (_frameClock)
                    {
                        if (_deliveredFrame < _frame)
                        {
                            _deliveredFrame = _frame;
                            Monitor.PulseAll(_gate);
                        }
                        Monitor.Wait(_gate);
                    }
                    else if (_items.Count > 0)
                    {
                        var wait = TimeSpan.FromSeconds(_items[0].Due - _clock.Elapsed.TotalSeconds);
                        Monitor.Wait(_gate, wait > TimeSpan.Zero ? wait : TimeSpan.Zero);
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }
            }
            try
            {
                callback();
            }
            catch (Exception e)
            {
                // A real service would take the app down; the simulation says so and carries on.
                _log.Error($"ad network: a callback handler failed: {e}");
            }
        }
    }

    private bool IsDue(Item item) => _frameClock ? item.Due <= _frame : item.Due <= _clock.Elapsed.TotalSeconds;

    private readonly record struct Item(double Due, Action Callback);
}

/*
 * Drives iterator methods as routines that pause at each yield and resume on a later pass. Start
 * runs a body up to its first wait and files the routine in the frame list or the end-of-frame
 * list; Run then resumes the ready ones, drops the finished ones and moves the rest to the list
 * that fits their new wait. Stopping only marks a routine as finished: it stays in its list until
 * the next pass recycles it into a pool. Because pooled objects are reused, callers hold a
 * RoutineHandle, which goes stale when the routine's generation changes.
 */
using System.Collections;
using System.Reflection;

namespace Slingsong.Engine;

/// <summary>What a routine yields to wait. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    private protected Wait() { }

    // Waits are immutable and read once when yielded, so one per duration serves every routine in the
    // process; game code yields a handful of fixed durations, and past the cap a wait is simply made.
    private const int MaxShared = 256;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitScaled> Scaled = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitReal> Real = new();

    /// <summary>Waits scaled seconds (game time: stretched by slow motion, frozen by pause).</summary>
    public static Wait Seconds(float seconds) =>
        Scaled.TryGetValue(seconds, out var w) ? w : Scaled.Count < MaxShared ? Scaled.GetOrAdd(seconds, static s => new WaitScaled(s)) : new WaitScaled(seconds);

    /// <summary>Waits real seconds (ignores the time scale).</summary>
    public static Wait RealSeconds(float seconds) =>
        Real.TryGetValue(seconds, out var w) ? w : Real.Count < MaxShared ? Real.GetOrAdd(seconds, static s => new WaitReal(s)) : new WaitReal(seconds);

    /// <summary>Resumes after this frame has been drawn.</summary>
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    /// <summary>
    /// The condition is first tested at the yield itself; if it already holds, the routine goes on
    /// without waiting.
    /// </summary>
    public static Wait Until(Func<bool> condition) => new WaitUntilCondition(condition, true);

    public static Wait While(Func<bool> condition) => new WaitUntilCondition(condition, false);

    internal sealed class WaitScaled(float seconds) : Wait
    {
        public readonly float Duration = seconds;
    }

    internal sealed class WaitReal(float seconds) : Wait
    {
        public readonly float Duration = seconds;
    }

    internal sealed class WaitEndOfFrame : Wait;

    internal sealed class WaitUntilCondition(Func<bool> condition, bool until) : Wait
    {
        /// <summary>
        /// Calls the condition afresh at each read. Until passes true and so ends on a true result;
        /// While passes false and ends on a false one.
        /// </summary>
        public bool Done => condition() == until;
    }
}

/// <summary>A handle on a running routine; stopping a finished one does nothing.</summary>
public readonly struct RoutineHandle
{
    private readonly Routine? _routine;
    /// <summary>
    /// The routine's generation when the handle was made. A handle taken at generation 3 stops
    /// matching once the pooled object is reused as generation 4, so it can't stop the new routine.
    /// </summary>
    private readonly int _generation;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _generation = routine.Generation;
    }

    public bool IsRunning => _routine is not null && _routine.Generation == _generation && !_routine.Finished;

    public void Stop()
    {
        if (IsRunning) _routine!.Finish();
    }
}

internal enum WaitKind
{
    NextFrame,
    ScaledUntil,
    RealUntil,
    EndOfFrame,
    Condition,
    Nested,
}

internal sealed class Routine
{
    /// <summary>
    /// The body at the bottom, with the nested enumerators it yielded above it; only the top one is
    /// advanced.
    /// </summary>
    public readonly Stack<IEnumerator> Stack = new();
    public Behaviour Owner = null!;
    public WaitKind Kind;
    /// <summary>
    /// An absolute time, on the scaled or the real clock as Kind says.
    /// </summary>
    public double Until;
    public Wait.WaitUntilCondition? Condition;
    public RoutineHandle Inner;
    public bool Finished;
    public int Generation;
    /// <summary>
    /// The frame of the last yield; Ready wants a later frame than this.
    /// </summary>
    public long ResumeFrame;
    /// <summary>
    /// Set only for routines started by Invoke, so that they can be found by method name; null for
    /// the others.
    /// </summary>
    public string? InvokeName;

    public void Finish()
    {
        if (Finished) return;
        Finished = true;
        Stack.Clear();
        Condition = null;
    }
}

/// <summary>
/// Runs the routines of all behaviours. Frame routines resume after the
/// every-frame callbacks; end-of-frame routines after drawing. A routine never
/// resumes in the frame it started or last waited a frame in.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly Stack<Routine> _pool = new();
    private readonly Dictionary<(Type, string), MethodInfo?> _methods = new();

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Includes routines stopped since the last pass, as they leave the lists only when Run
    /// compacts.
    /// </summary>
    public int Count => _active.Count + _endOfFrame.Count;

    internal RoutineHandle Start(Behaviour owner, IEnumerator body, string? invokeName = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.SceneObject.ActiveInHierarchy || owner.SceneObject.IsDestroyed)
        {
            _runtime.Log.Warning($"routine not started: '{owner.SceneObject.Name}' is hidden or destroyed");
            return default;
        }
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        // Makes handles from the object's earlier use stale.
        r.Generation++;
        r.Finished = false;
        r.Owner = owner;
        r.InvokeName = invokeName;
        r.Stack.Push(body);
        (owner.Routines ??= new List<Routine>()).Add(r);
        var handle = new RoutineHandle(r);
        // The body runs here, before the caller has its handle. The routine is already in the
        // owner's list, so a StopAll from inside the body reaches it too.
        Advance(r);
        if (!r.Finished)
        {
            if (r.Kind == WaitKind.EndOfFrame) _endOfFrame.Add(r);
            else _active.Add(r);
        }
        else
        {
            Recycle(r);
        }
        return handle;
    }

    internal void StopAll(Behaviour owner)
    {
        var list = owner.Routines;
        if (list is null) return;
        // Finish only marks them; the scheduler's lists still hold these routines until Run
        // recycles them.
        for (var i = 0; i < list.Count; i++) list[i].Finish();
        list.Clear();
    }

    internal void Invoke(Behaviour owner, string methodName, float delay)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            _runtime.Log.Error($"Invoke: {owner.GetType().Name} has no parameterless method '{methodName}'");
            return;
        }
        // The first step only reaches the wait, so even a delay of 0 calls the method in a later
        // frame, never inside this call.
        Start(owner, InvokeAfter(owner, method, delay), methodName);
    }

    internal bool IsInvoking(Behaviour owner, string methodName)
    {
        var list = owner.Routines;
        if (list is null) return false;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].Finished && list[i].InvokeName == methodName) return true;
        return false;
    }

    internal void CancelInvoke(Behaviour owner, string? methodName)
    {
        var list = owner.Routines;
        if (list is null) return;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // A null methodName cancels all pending invokes of the owner, but leaves its ordinary
            // routines running.
            if (r.InvokeName is not null && (methodName is null || r.InvokeName == methodName)) r.Finish();
        }
    }

    /// <summary>Resumes frame routines whose wait is over. Called once per frame after the every-frame callbacks.</summary>
    internal void RunFrame() => Run(_active, endOfFrame: false);

    /// <summary>Resumes routines that waited for the end of the frame.</summary>
    internal void RunEndOfFrame() => Run(_endOfFrame, endOfFrame: true);

    private void Run(List<Routine> list, bool endOfFrame)
    {
        var frame = _runtime.Time.FrameCount;
        // The count is taken before resuming anything: routines started by a resumed one are
        // appended behind it and wait for a later pass.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var r = list[i];
            if (r.Finished || !OwnerRuns(r)) continue;
            // End-of-frame routines skip the frame check, so one that yields EndOfFrame during
            // RunFrame can resume in that same frame.
            if (!endOfFrame && !Ready(r, frame)) continue;
            Advance(r);
        }

        // Compact, and move routines between the two lists as their waits change.
        var write = 0;
        // Reads list.Count anew to take in routines appended during the loop above. Writing in
        // place works because write never gets ahead of i.
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Finished || !OwnerRuns(r))
            {
                // A hidden owner ends its routines for good rather than pausing them. Finish must
                // come before Recycle, as it empties the stack for the next use.
                if (!r.Finished) r.Finish();
                Recycle(r);
                continue;
            }
            var belongsHere = (r.Kind == WaitKind.EndOfFrame) == endOfFrame;
            if (belongsHere) list[write++] = r;
            else (endOfFrame ? _active : _endOfFrame).Add(r);
        }
        list.RemoveRange(write, list.Count - write);
    }

    private static bool OwnerRuns(Routine r) =>
        !r.Owner.IsRemoved && !r.Owner.SceneObject.IsDestroyed && r.Owner.SceneObject.ActiveInHierarchy;

    private bool Ready(Routine r, long frame)
    {
        // Keeps a routine from resuming twice in one frame, even when its wait is zero seconds
        // long.
        if (r.ResumeFrame >= frame) return false;
        var t = _runtime.Time;
        return r.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledUntil => t.Time >= r.Until - 1e-9,
            WaitKind.RealUntil => t.RealTime >= r.Until - 1e-9,
            WaitKind.Condition => r.Condition!.Done,
            WaitKind.Nested => !r.Inner.IsRunning,
            _ => true,
        };
    }

    /// <summary>
    /// Runs the routine until it has to wait or ends. In the switch, return leaves it waiting,
    /// while continue goes straight on in the same frame.
    /// </summary>
    private void Advance(Routine r)
    {
        var t = _runtime.Time;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"routine of {r.Owner.GetType().Name} on '{r.Owner.SceneObject.Name}' failed: {e}");
                r.Finish();
                return;
            }
            // Finish has emptied the stack by now, so going on to Pop would throw.
            if (r.Finished) return; // it stopped itself
            if (!moved)
            {
                // A finished nested body hands control back to the one that yielded it, with no
                // frame in between.
                r.Stack.Pop();
                continue;
            }
            r.ResumeFrame = t.FrameCount;
            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.NextFrame;
                    return;
                case Wait.WaitScaled s:
                    r.Kind = WaitKind.ScaledUntil;
                    r.Until = t.Time + s.Duration;
                    return;
                case Wait.WaitReal s:
                    r.Kind = WaitKind.RealUntil;
                    r.Until = t.RealTime + s.Duration;
                    return;
                case Wait.WaitEndOfFrame:
                    r.Kind = WaitKind.EndOfFrame;
                    return;
                case Wait.WaitUntilCondition c:
                    if (c.Done) continue;
                    r.Kind = WaitKind.Condition;
                    r.Condition = c;
                    return;
                // Waits for a separately started routine; stopping this one leaves the other
                // running.
                case RoutineHandle h:
                    if (!h.IsRunning) continue;
                    r.Kind = WaitKind.Nested;
                    r.Inner = h;
                    return;
                // A yielded enumerator becomes part of this routine, so a single Stop ends both.
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                // Other yielded values, such as a number, wait one frame like null.
                default:
                    r.Kind = WaitKind.NextFrame;
                    return;
            }
        }
        r.Finish();
    }

    /// <summary>
    /// Expects a finished routine that its caller keeps in neither list, since the pool may hand it
    /// out at the next Start. Generation stays as it is, so existing handles still read Finished
    /// until then.
    /// </summary>
    private void Recycle(Routine r)
    {
        r.Owner.Routines?.Remove(r);
        r.Owner = null!;
        r.InvokeName = null;
        r.Inner = default;
        _pool.Push(r);
    }

    private static IEnumerator InvokeAfter(Behaviour owner, MethodInfo method, float delay)
    {
        yield return Wait.Seconds(delay);
        // An exception from the method surfaces in Advance, which logs it and ends the routine.
        method.Invoke(owner, null);
    }

    private MethodInfo? FindMethod(Type type, string name)
    {
        if (_methods.TryGetValue((type, name), out var m)) return m;
        m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Misses are stored as null too, so an unknown name is looked up by reflection only once
        // per type.
        _methods[(type, name)] = m;
        return m;
    }
}

using System.Numerics;
using Slingsong.Engine.Input;

namespace Slingsong.Tools.Bot;

public enum GestureKind
{
    /// <summary>Press, move in a few frames, release: a slingshot launch.</summary>
    Drag,

    /// <summary>Press and release one frame later: a button.</summary>
    Tap,
}

/// <summary>
/// One finger gesture of a playthrough, in screen pixels (540 × 960, origin
/// bottom-left, y up). <see cref="Frame"/> counts engine frames of 1/60 s from
/// the first frame after the level scene was loaded; the press is fed just
/// before that frame runs. A drag moves in <see cref="Steps"/> frames from
/// <see cref="From"/> to <see cref="To"/> and releases on the frame after the
/// last move, as <c>HeadlessHost.Drag</c> does it.
/// </summary>
public sealed record Gesture(GestureKind Kind, int Frame, Vector2 From, Vector2 To, int Steps = Gesture.DefaultSteps)
{
    public const int DefaultSteps = 4;

    public static Gesture Drag(int frame, Vector2 from, Vector2 to, int steps = DefaultSteps) => new(GestureKind.Drag, frame, from, to, steps);

    public static Gesture Tap(int frame, Vector2 at) => new(GestureKind.Tap, frame, at, at, 0);

    /// <summary>The frame whose input carries the release.</summary>
    public int ReleaseFrame => Kind == GestureKind.Tap ? Frame + 1 : Frame + Steps + 1;

    /// <summary>The pointer events of the gesture, each with the frame it is fed before.</summary>
    public IEnumerable<PointerEvent> Events()
    {
        yield return new PointerEvent(Frame, PointerAction.Press, From);
        if (Kind == GestureKind.Drag)
        {
            for (var i = 1; i <= Steps; i++)
                yield return new PointerEvent(Frame + i, PointerAction.Move, Vector2.Lerp(From, To, (float)i / Steps));
        }
        yield return new PointerEvent(ReleaseFrame, PointerAction.Release, To);
    }
}

public enum PointerAction
{
    Press,
    Move,
    Release,
}

public readonly record struct PointerEvent(int Frame, PointerAction Action, Vector2 At)
{
    public void FeedTo(InputState input)
    {
        switch (Action)
        {
            case PointerAction.Press:
                input.PointerPressed(At);
                break;
            case PointerAction.Move:
                input.PointerMoved(At);
                break;
            default:
                input.PointerReleased(At);
                break;
        }
    }
}

/// <summary>
/// The gestures of a run laid out frame by frame, so any host (the bot's
/// headless engines, the window) feeds exactly the same pointer events before
/// the same frames. Gestures may be added while the run goes on, never into
/// frames already fed.
/// </summary>
public sealed class InputScript
{
    private readonly List<PointerEvent> _events = new();
    private readonly List<Gesture> _gestures = new();
    private int _next;

    public InputScript(IEnumerable<Gesture>? gestures = null)
    {
        if (gestures is null) return;
        foreach (var g in gestures) Add(g);
    }

    public IReadOnlyList<Gesture> Gestures => _gestures;

    /// <summary>The frame after the last event, or 0 for an empty script.</summary>
    public int EndFrame => _events.Count == 0 ? 0 : _events[^1].Frame + 1;

    public void Add(Gesture gesture)
    {
        if (_events.Count > 0 && gesture.Frame <= _events[^1].Frame)
            throw new ArgumentException($"a gesture at frame {gesture.Frame} would overlap the one before, which ends at frame {_events[^1].Frame}");
        if (gesture.Kind == GestureKind.Drag && gesture.Steps < 1)
            throw new ArgumentException("a drag moves in at least one frame");
        _gestures.Add(gesture);
        _events.AddRange(gesture.Events());
    }

    /// <summary>Feeds the events due before <paramref name="frame"/>; frames must come in order.</summary>
    public void Feed(InputState input, int frame)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            if (e.Frame == frame) e.FeedTo(input);
        }
    }
}

using System.Diagnostics;
using System.Numerics;

namespace Slingsong.Tools.Bot;

/// <summary>How hard the bot tries. Times are frames of the fixed 1/60 s clock.</summary>
public sealed record BotOptions
{
    /// <summary>Launches a level may take before it counts as not won.</summary>
    public int Budget { get; init; } = 80;

    /// <summary>Seeds the engine's shared random generator (moving platforms, clips).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Launches tried ahead for one decision, at most.</summary>
    public int Candidates { get; init; } = 24;

    /// <summary>How long each try is followed after its release: 3 s of play.</summary>
    public int TryFrames { get; init; } = 180;

    /// <summary>Frames a screen is shown before the bot taps its button, as a person would take.</summary>
    public int ReactionFrames { get; init; } = 20;

    /// <summary>Frames without a chance to launch before the level is given up as stuck: 30 s.</summary>
    public int StuckFrames { get; init; } = 1800;

    /// <summary>Frames the ball must have been free to launch before the bot launches although it still moves.</summary>
    public int FreeFrames { get; init; } = 90;

    /// <summary>Launch only from rest, never when a wall or a bump frees the ball in the air: a careful
    /// player's way, which shows whether the platforms alone lead to the top.</summary>
    public bool FromRestOnly { get; init; }

    /// <summary>Launches a level's search may take back after they led to a spot the ball cannot leave.</summary>
    public int Backtracks { get; init; } = 20;
}

public enum RunOutcome
{
    Won,
    NotWon,
}

/// <summary>One level played by the bot: the outcome, its gestures and what it cost.</summary>
public sealed record PlaytestResult(
    int Level,
    int Seed,
    int Budget,
    RunOutcome Outcome,
    int Launches,
    int Deaths,
    int Frames,
    float BestHeight,
    float? EndHeight,
    string? Reason,
    IReadOnlyList<Gesture> Gestures,
    long SimulatedFrames,
    int Tries,
    double WallSeconds,
    IReadOnlyList<Vector2>? Wedges = null)
{
    public float PlaySeconds => Frames * PlaySession.FrameSeconds;

    /// <summary>The line the command prints for the level.</summary>
    public string SummaryLine()
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var launches = Launches == 1 ? "1 launch" : string.Create(c, $"{Launches} launches");
        var deaths = Deaths == 1 ? "1 death" : string.Create(c, $"{Deaths} deaths");
        return Outcome == RunOutcome.Won
            ? string.Create(c, $"level {Level}: won in {launches}, {PlaySeconds:0.0} s simulated, {deaths}")
            : string.Create(c, $"level {Level}: not won in {launches}, {PlaySeconds:0.0} s simulated, {deaths}: {Reason}");
    }
}

/// <summary>
/// Plays a level from the start as a player would, through the pointer alone.
/// Before each launch it tries candidate drags ahead: an engine is built anew
/// with the same seed and level, the gestures so far are replayed into it up to
/// the decision frame, and the candidate is followed for a few seconds of play.
/// The first candidate that lands the ball safely on its target (they come
/// highest first) is taken; otherwise the best by height, avoiding deaths and
/// spots it already rested on. The engine of the taken try goes on as the run,
/// so a good first guess costs no rebuild. Same level, seed and options give
/// the same run.
/// </summary>
public sealed class PlaytestBot
{
    private readonly BotOptions _options;
    private readonly LaunchPlanner _planner = new();

    public PlaytestBot(BotOptions? options = null) => _options = options ?? new BotOptions();

    public BotOptions Options => _options;

    /// <summary>Optional progress lines (one per launch), for a designer watching a long run.</summary>
    public Action<string>? Trace { get; init; }

    public PlaytestResult Play(int level)
    {
        var clock = Stopwatch.StartNew();
        var run = new Run(level, _options);
        try
        {
            var reason = run.Play(_planner, Trace);
            return new PlaytestResult(level, _options.Seed, _options.Budget, run.Won ? RunOutcome.Won : RunOutcome.NotWon,
                run.Launches, run.Deaths, run.Frames, run.BestHeight, run.EndHeight, reason, run.Gestures,
                run.SimulatedFrames, run.Tries, clock.Elapsed.TotalSeconds, run.Wedges);
        }
        finally
        {
            run.Dispose();
        }
    }

    /// <summary>
    /// Tries that went wrong, and what they tell about the candidates still to come: a guess that
    /// failed fails for every candidate that expects the same end or throws nearly the same way;
    /// a throw that left the ball where it was (wedged, or pressed against something) rules out
    /// every throw within 30° of it.
    /// </summary>
    private sealed class Failures
    {
        private readonly HashSet<string> _ends = new();
        private readonly List<(LaunchCandidate Candidate, bool Stuck)> _tries = new();
        private readonly List<LaunchCandidate> _banned = new();

        public void Add(LaunchCandidate c, bool stuck)
        {
            _ends.Add(c.Key);
            _tries.Add((c, stuck));
        }

        /// <summary>A launch that led into a dead end: it and its near neighbours are not tried again from there.</summary>
        public void Ban(LaunchCandidate c)
        {
            _ends.Add(c.Key);
            _banned.Add(c);
        }

        public bool Rules(LaunchCandidate c)
        {
            if (_ends.Contains(c.Key)) return true;
            foreach (var b in _banned)
                if (Vector2.Dot(b.Direction, c.Direction) > MathF.Cos(10f * MathF.PI / 180f) && MathF.Abs(b.Power - c.Power) < 30f) return true;
            foreach (var (tried, stuck) in _tries)
            {
                var cos = Vector2.Dot(tried.Direction, c.Direction);
                if (stuck && cos > MathF.Cos(30f * MathF.PI / 180f)) return true;
                if (cos > MathF.Cos(4f * MathF.PI / 180f) && MathF.Abs(tried.Power - c.Power) < 15f) return true;
            }
            return false;
        }
    }

    /// <summary>What happened to one try, judged where its follow-up ended.</summary>
    private enum TryKind
    {
        Won,
        Died,
        Settled,
        Free,
        Flying,
    }

    private readonly record struct TryResult(TryKind Kind, Vector2 Position, int Frame);

    /// <summary>The state of one level's search: the committed gestures and the engine that played them.</summary>
    private sealed class Run : IDisposable
    {
        private readonly int _level;
        private readonly BotOptions _options;
        private readonly List<Gesture> _gestures = new();
        private readonly List<Vector2> _rests = new();
        private readonly List<LayoutBox> _layout = new();
        private PlaySession _session;
        private long _retiredFrames;
        private readonly List<Choice> _choices = new();
        private readonly Dictionary<int, List<LaunchCandidate>> _banned = new();
        private int _reloadsSeen;
        private int _restartsPending;

        /// <summary>A committed launch: its decision frame, where its gesture sits among the run's, and the reloads seen then.</summary>
        private readonly record struct Choice(int Frame, int GestureIndex, int Reloads, LaunchCandidate Candidate);

        public Run(int level, BotOptions options)
        {
            _level = level;
            _options = options;
            _session = NewSession();
        }

        public IReadOnlyList<Gesture> Gestures => _gestures;
        public int Launches { get; private set; }
        public int Deaths { get; private set; }
        public bool Won { get; private set; }
        public int Frames => _session.Frame;
        public float BestHeight => _session.MaxHeight;
        public float? EndHeight { get; private set; }
        public int Tries { get; private set; }
        public int Backtracks { get; private set; }

        /// <summary>Where the ball got stuck so that no throw moved it, in world units.</summary>
        public List<Vector2> Wedges { get; } = new();
        public long SimulatedFrames => _retiredFrames + _session.Frame;

        /// <summary>Plays to a win or gives up; the reason when not won.</summary>
        public string? Play(LaunchPlanner planner, Action<string>? trace)
        {
            while (true)
            {
                var state = AdvanceToDecision(_session, commit: true);
                EndHeight ??= _session.EndHeight;
                if (state == Decision.Won)
                {
                    Won = true;
                    return null;
                }
                if (state == Decision.Stuck) return Explain("stuck: the ball was not free to launch again for 30 s");
                if (Launches >= _options.Budget) return Explain($"budget of {_options.Budget} launches spent");

                var ball = _session.Ball!.Value;
                var frame = _session.Frame;
                _session.Layout(_layout);
                var candidates = planner.Plan(new LaunchPlanner.Situation(ball.Position, CameraY(_session), _layout, _session.EndHeight));
                _rests.Add(ball.Position);

                (LaunchCandidate Candidate, TryResult Result, float Value)? best = null;
                var bestIsLatest = false;
                var failed = new Failures();
                if (_banned.TryGetValue(frame, out var banned))
                    foreach (var b in banned) failed.Ban(b);
                var tries = 0;
                for (var i = 0; i < candidates.Count && tries < _options.Candidates; i++)
                {
                    var candidate = candidates[i];
                    if (failed.Rules(candidate)) continue;
                    var sim = tries == 0 ? _session : Rebuild(frame);
                    tries++;
                    var result = Try(sim, candidate.ToGesture(frame, ball.Poisoned));
                    var value = Value(result, ball.Position);
                    bestIsLatest = best is null || value > best.Value.Value;
                    if (bestIsLatest) best = (candidate, result, value);
                    // As good as the guess, and higher: take it.
                    if (value >= candidate.Value - 1f && value > ball.Position.Y + 0.5f) break;
                    failed.Add(candidate, stuck: Vector2.Distance(result.Position, ball.Position) < 0.5f);
                    var next = candidates.Skip(i + 1).FirstOrDefault(c => !failed.Rules(c));
                    if (next is null || best!.Value.Value >= next.Value) break;
                }

                if (best is null)
                {
                    // Every candidate from here was ruled out before a try (they all end on thorns, or were
                    // taken back from here already): take back the launch that led here, or give up.
                    if (TryBacktrack(trace)) continue;
                    return Explain(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"no launch left to try from ({ball.Position.X:0.0}, {ball.Position.Y:0.0}): {candidates.Count} planned, none tried"));
                }
                var pick = best.Value;
                if (pick.Value < StuckValue)
                {
                    // A spot every throw dies from (freed by a wall just under a wall trap, say) is a
                    // death the launch before walked into, not a wedge: take that launch back all the same.
                    if (pick.Result.Kind != TryKind.Died) RecordWedge();
                    if (TryBacktrack(trace)) continue;
                }
                if (!bestIsLatest)
                {
                    // The best try was not the last one: play it again on a fresh engine.
                    Rebuild(frame);
                    Try(_session, pick.Candidate.ToGesture(frame, ball.Poisoned));
                }
                _choices.Add(new Choice(frame, _gestures.Count, _reloadsSeen, pick.Candidate));
                _gestures.Add(_session.Script.Gestures[^1]);
                Launches++;
                trace?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"level {_level} launch {Launches} at frame {frame} from ({ball.Position.X:0.00}, {ball.Position.Y:0.00}): {pick.Candidate.Aim} -> {pick.Result.Kind} at ({pick.Result.Position.X:0.00}, {pick.Result.Position.Y:0.00})"));
            }
        }

        public void Dispose() => _session.Dispose();

        /// <summary>No throw from here helps (every one leaves the ball where it is, wedged between a platform's
        /// end and a side of the view, say, or none is left to try): take back the launch that led here and
        /// choose again without it. Only over a plain launch, with no screen or restart since.</summary>
        private bool TryBacktrack(Action<string>? trace)
        {
            if (_choices.Count == 0 || Backtracks >= _options.Backtracks) return false;
            var last = _choices[^1];
            if (last.GestureIndex != _gestures.Count - 1 || last.Reloads != _reloadsSeen) return false;
            _choices.RemoveAt(_choices.Count - 1);
            _gestures.RemoveAt(last.GestureIndex);
            Launches--;
            Backtracks++;
            if (!_banned.TryGetValue(last.Frame, out var list)) _banned[last.Frame] = list = new List<LaunchCandidate>();
            list.Add(last.Candidate);
            trace?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"level {_level}: stuck after launch {Launches + 1}; taking it back ({last.Candidate.Aim}) and choosing again at frame {last.Frame}"));
            Rebuild(last.Frame);
            return true;
        }

        /// <summary>Notes where the ball is as a spot no throw moves it from, once per spot.</summary>
        private void RecordWedge()
        {
            if (_session.Ball is { } ball && !Wedges.Any(w => Vector2.Distance(w, ball.Position) < 0.5f)) Wedges.Add(ball.Position);
        }

        private enum Decision
        {
            Launch,
            Won,
            Died,
            Stuck,
        }

        /// <summary>Runs frames until the ball may be launched, taking the screens' buttons on the way.
        /// In the committed run the taps are kept; in a try, a death ends the try, and a ball freed again
        /// before it has left <paramref name="leaving"/> (a platform whose collider is rebuilt as it turns
        /// frees it at once) flies on until it has.</summary>
        private Decision AdvanceToDecision(PlaySession s, bool commit, int? until = null, Vector2? leaving = null)
        {
            var screenSince = -1;
            string? screen = null;
            var freeFor = 0;
            var start = s.Frame;
            while (until is null || s.Frame < until)
            {
                if (s.Won) return Decision.Won;
                var ball = s.Ball;
                if (s.Reloads > _reloadsSeen)
                {
                    // Fell through the kill zone (or restarted): the level starts again from the bottom.
                    if (!commit) return Decision.Died;
                    for (; _reloadsSeen < s.Reloads; _reloadsSeen++)
                    {
                        if (_restartsPending > 0) _restartsPending--;
                        else Deaths++;
                    }
                }

                var blocking = s.BlockingScreen();
                if (blocking is { } b)
                {
                    if (b.Screen == "lose" && !commit) return Decision.Died;
                    if (screen != b.Screen)
                    {
                        screen = b.Screen;
                        screenSince = s.Frame;
                    }
                    if (s.Frame - screenSince >= _options.ReactionFrames && s.Script.EndFrame <= s.Frame)
                    {
                        var tap = Gesture.Tap(s.Frame, b.Button);
                        s.Script.Add(tap);
                        if (commit)
                        {
                            _gestures.Add(tap);
                            if (b.Screen == "lose")
                            {
                                Deaths++;
                                _restartsPending++;
                            }
                        }
                        screen = null;
                    }
                    s.Step();
                    freeFor = 0;
                    continue;
                }
                screen = null;

                if (s.Script.EndFrame <= s.Frame && ball is { Active: true, CanMove: true } free
                    && !(leaving is { } from && Vector2.Distance(free.Position, from) < LeaveDistance))
                {
                    // Resting, wait to see it stays; freed in the air (a wall, a pad, the underside of a
                    // platform), launch at once, before the chance falls away.
                    // Pressed against the top of the view, every throw upwards meets it again at once:
                    // wait for the camera to move on.
                    freeFor++;
                    var inAir = MathF.Abs(free.Velocity.Y) >= PlaySession.RestSpeed && !AtCeiling(s, free.Position);
                    // From rest only, a ball that rides a moving platform counts as resting once it has been free a while.
                    var riding = freeFor >= _options.FreeFrames && (!_options.FromRestOnly || MathF.Abs(free.Velocity.Y) < RideSpeed);
                    if (s.Settled || riding || (!_options.FromRestOnly && inAir)) return Decision.Launch;
                }
                else
                {
                    freeFor = 0;
                }
                if (s.Frame - start >= _options.StuckFrames) return Decision.Stuck;
                s.Step();
            }
            return Decision.Stuck;
        }

        private TryResult Try(PlaySession s, Gesture gesture)
        {
            Tries++;
            var from = s.Ball?.Position;
            s.Script.Add(gesture);
            s.RunTo(gesture.ReleaseFrame + 1);
            var state = AdvanceToDecision(s, commit: false, until: gesture.ReleaseFrame + 1 + _options.TryFrames, leaving: from);
            var ball = s.Ball;
            var position = ball?.Position ?? Vector2.Zero;
            var kind = state switch
            {
                Decision.Won => TryKind.Won,
                Decision.Died => TryKind.Died,
                Decision.Launch when s.Settled => TryKind.Settled,
                Decision.Launch => TryKind.Free,
                _ => ball is { Active: false } || s.LoseScreenShown ? TryKind.Died : TryKind.Flying,
            };
            return new TryResult(kind, position, s.Frame);
        }

        private const float StuckValue = -1e4f;

        /// <summary>How far (units) a launched ball must get from where it was thrown before a try may end.</summary>
        private const float LeaveDistance = 0.5f;

        /// <summary>Vertical speed (units/s) up to which a free ball may be riding a lift rather than flying.</summary>
        private const float RideSpeed = 3f;

        /// <summary>The same scale as the planner's guesses: a height, less for a ball left in the
        /// air and for spots already launched from, and next to nothing for no movement at all.</summary>
        private float Value(TryResult r, Vector2 from)
        {
            var end = r.Kind switch
            {
                TryKind.Won => ArcEnd.Win,
                TryKind.Died => ArcEnd.Thorn,
                TryKind.Settled => ArcEnd.Lands,
                TryKind.Free when MathF.Abs(r.Position.X) > LaunchPlanner.HalfWidth - LaunchPlanner.BallRadius - 0.1f => ArcEnd.Wall,
                TryKind.Free => ArcEnd.Bump,
                _ => ArcEnd.Open,
            };
            var value = LaunchPlanner.ValueOf(end, r.Position, EndHeight);
            if (end is ArcEnd.Win or ArcEnd.Thorn) return value;
            foreach (var rest in _rests)
                if (Vector2.Distance(rest, r.Position) < 0.6f) value -= 3f;
            // A throw that leaves the ball where it was (wedged, pressed under something) is a launch thrown away.
            if (Vector2.Distance(from, r.Position) < 0.5f) value -= 1e5f;
            return value;
        }

        private string Explain(string why)
        {
            var best = BestHeight;
            var parts = new List<string> { why };
            if (_layout.Count == 0) _session.Layout(_layout);
            var above = _layout
                .Where(b => !b.Trigger && b.Tag != "thorn" && b.Max.Y + LaunchPlanner.BallRadius > best + 0.5f)
                .Select(b => b.Max.Y + LaunchPlanner.BallRadius)
                .DefaultIfEmpty(float.NaN)
                .Min();
            var c = System.Globalization.CultureInfo.InvariantCulture;
            if (!float.IsNaN(above) && above - best > LaunchPlanner.MaxRise - 0.5f)
                parts.Add(string.Create(c, $"gap too tall: nothing to land on from height {best:0.0} up to {above:0.0}"));
            else if (EndHeight is { } end && end - best <= LaunchPlanner.MaxRise && best > end - 20f)
                parts.Add(string.Create(c, $"the end marker at {end:0.0} stays out of reach from {best:0.0}"));
            if (Wedges.Count > 0)
                parts.Add("wedged where no throw moves the ball at " + string.Join(", ", Wedges.Select(w => string.Create(c, $"({w.X:0.0}, {w.Y:0.0})"))));
            if (Deaths > 0) parts.Add(string.Create(c, $"{Deaths} deaths"));
            parts.Add(string.Create(c, $"best height {best:0.0} of {EndHeight ?? float.NaN:0.0}"));
            return string.Join("; ", parts);
        }

        private static bool AtCeiling(PlaySession s, Vector2 ball) =>
            ball.Y + LaunchPlanner.BallRadius > CameraY(s) + LaunchPlanner.ViewHalfHeight - 1f;

        private static float CameraY(PlaySession s) => s.Runtime.MainCamera?.Transform.Position.Y ?? 0f;

        /// <summary>A fresh engine with the committed gestures, run up to <paramref name="frame"/>.
        /// It becomes the run's engine: the one before is retired (only one may run at a time).</summary>
        private PlaySession Rebuild(int frame)
        {
            _retiredFrames += _session.Frame;
            _session.Dispose();
            _session = NewSession();
            var reloads = _reloadsSeen;
            _session.RunTo(frame);
            _reloadsSeen = reloads;
            return _session;
        }

        private PlaySession NewSession() => new(_level, _options.Seed, new InputScript(_gestures));
    }
}

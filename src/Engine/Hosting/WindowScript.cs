using System.Globalization;
using System.Numerics;
using Slingsong.Engine.Input;

namespace Slingsong.Engine.Hosting;

/// <summary>
/// Scripted input for a run of the window on its fixed 1/60 s clock, one action
/// a line, numbered by the frame it starts on (the first frame is 0):
/// <code>
/// # comments and blank lines are skipped
/// 95 tap 270 520                  press at frame 95, release at 96
/// 200 drag 270 700 270 820 12      press, move over 12 frames, release a frame later
/// 300 key Escape                   press at 300, release at 301
/// 310 wheel 270 600 -3             point at 270 600 and turn the wheel 3 notches towards you
/// 320 shot home.png                save the picture of frame 320
/// </code>
/// X and Y are pixels of the surface with the origin at the top left, as on a
/// screenshot; the engine's pointer has y up, so they are turned over here.
/// Actions must come in frame order and a pointer action must end before the
/// next one starts.
/// </summary>
public sealed class WindowScript
{
    /// <summary>The most frames a script may reach, and the most frames a drag may take: a day at 60 frames a second.</summary>
    public const int MaxFrame = 60 * 60 * 60 * 24, MaxDragFrames = 600;

    private readonly List<Step> _steps = new();
    private ILookup<int, string> _shots = Array.Empty<string>().ToLookup(_ => 0);
    private int _next;

    private WindowScript(float surfaceHeight) => SurfaceHeight = surfaceHeight;

    public float SurfaceHeight { get; }

    /// <summary>The frame after the script's last action: a run without --frames ends there.</summary>
    public int EndFrame { get; private set; }

    /// <summary>Screenshots due after this frame is drawn.</summary>
    public IEnumerable<string> ShotsAt(int frame) => _shots[frame];

    /// <summary>Reads a script; a line that cannot be understood throws <see cref="FormatException"/> naming it.</summary>
    public static WindowScript Parse(string text, string name, float surfaceWidth, float surfaceHeight)
    {
        var script = new WindowScript(surfaceHeight);
        var lines = text.Split('\n');
        var pointerFreeAt = 0;
        var lastFrame = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            string Where() => $"{name} line {i + 1}";
            int Int(int at, int min, int max, string what)
            {
                if (at >= words.Length) throw new FormatException($"{Where()}: {words[1]} needs {what}");
                if (!int.TryParse(words[at], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
                    throw new FormatException($"{Where()}: {what} must be a whole number from {min} to {max}, not \"{words[at]}\"");
                return v;
            }
            Vector2 Point(int at) => new(Int(at, 0, (int)surfaceWidth, "an X in pixels"), Int(at + 1, 0, (int)surfaceHeight, "a Y in pixels"));

            if (words.Length < 2) throw new FormatException($"{Where()}: expected FRAME ACTION, e.g. \"60 tap 270 480\"");
            var frame = Int(0, 0, MaxFrame, "the frame");
            if (frame < lastFrame) throw new FormatException($"{Where()}: frame {frame} comes before frame {lastFrame} of an earlier line");
            lastFrame = frame;
            int end;
            switch (words[1])
            {
                case "tap":
                    Expect(words, 4, Where);
                    PointerFree(frame, pointerFreeAt, Where);
                    var at = Point(2);
                    script.Add(new Step(frame, StepKind.Press, at));
                    script.Add(new Step(frame + 1, StepKind.Release, at));
                    end = pointerFreeAt = frame + 2;
                    break;
                case "drag":
                    Expect(words, 7, Where);
                    PointerFree(frame, pointerFreeAt, Where);
                    var from = Point(2);
                    var to = Point(4);
                    var steps = Int(6, 1, MaxDragFrames, "the frames the drag takes");
                    script.Add(new Step(frame, StepKind.Press, from));
                    for (var s = 1; s <= steps; s++) script.Add(new Step(frame + s, StepKind.Move, Vector2.Lerp(from, to, (float)s / steps)));
                    script.Add(new Step(frame + steps + 1, StepKind.Release, to));
                    end = pointerFreeAt = frame + steps + 2;
                    break;
                case "key":
                    Expect(words, 3, Where);
                    if (!Enum.TryParse<Key>(words[2], ignoreCase: true, out var key) || key is Key.None or Key.Count)
                        throw new FormatException($"{Where()}: no key \"{words[2]}\"; the keys are {string.Join(", ", Enum.GetNames<Key>()[1..^1])}");
                    script.Add(new Step(frame, StepKind.KeyDown, Key: key));
                    script.Add(new Step(frame + 1, StepKind.KeyUp, Key: key));
                    end = frame + 2;
                    break;
                case "wheel":
                    Expect(words, 5, Where);
                    PointerFree(frame, pointerFreeAt, Where);
                    var over = Point(2);
                    var notches = Int(4, -100, 100, "the notches the wheel turns");
                    script.Add(new Step(frame, StepKind.Move, over));
                    script.Add(new Step(frame, StepKind.Wheel, over, Notches: notches));
                    end = frame + 1;
                    break;
                case "shot":
                    if (words.Length != 3 || !words[2].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new FormatException($"{Where()}: expected \"FRAME shot FILE.png\"");
                    script.Add(new Step(frame, StepKind.Shot, File: words[2]));
                    end = frame + 1;
                    break;
                default:
                    throw new FormatException($"{Where()}: no action \"{words[1]}\"; the actions are tap, drag, key, wheel and shot");
            }
            script.EndFrame = Math.Max(script.EndFrame, end);
        }
        // Stable, so actions of one frame keep the order they were written in.
        var ordered = script._steps.OrderBy(s => s.Frame).ToList();
        script._steps.Clear();
        script._steps.AddRange(ordered);
        // Looked up every frame of a scripted run, so sorted out once here, in the order they were written.
        script._shots = ordered.Where(s => s.Kind == StepKind.Shot).ToLookup(s => s.Frame, s => s.File!);
        return script;
    }

    /// <summary>Feeds the input due before <paramref name="frame"/> runs; frames must come in order.</summary>
    public void Feed(InputState input, int frame)
    {
        while (_next < _steps.Count && _steps[_next].Frame <= frame)
        {
            var s = _steps[_next++];
            var engine = new Vector2(s.At.X, SurfaceHeight - s.At.Y);
            switch (s.Kind)
            {
                case StepKind.Press: input.PointerPressed(engine); break;
                case StepKind.Move: input.PointerMoved(engine); break;
                case StepKind.Release: input.PointerReleased(engine); break;
                case StepKind.KeyDown: input.KeyPressed(s.Key); break;
                case StepKind.KeyUp: input.KeyReleased(s.Key); break;
                case StepKind.Wheel: input.WheelScrolled(s.Notches); break;
            }
        }
    }

    private void Add(Step step) => _steps.Add(step);

    private static void Expect(string[] words, int count, Func<string> where)
    {
        if (words.Length != count)
        {
            var usage = words[1] switch
            {
                "tap" => "FRAME tap X Y",
                "drag" => "FRAME drag X1 Y1 X2 Y2 FRAMES",
                "wheel" => "FRAME wheel X Y NOTCHES",
                _ => "FRAME key NAME",
            };
            throw new FormatException($"{where()}: expected \"{usage}\"");
        }
    }

    private static void PointerFree(int frame, int freeAt, Func<string> where)
    {
        if (frame < freeAt) throw new FormatException($"{where()}: starts at frame {frame}, before the pointer is free again at frame {freeAt}");
    }

    private enum StepKind
    {
        Press,
        Move,
        Release,
        KeyDown,
        KeyUp,
        Wheel,
        Shot,
    }

    /// <param name="Notches">For a wheel turn: positive away from the player, as <see cref="InputState.ScrollWheel"/>.</param>
    private readonly record struct Step(int Frame, StepKind Kind, Vector2 At = default, Key Key = Key.None, string? File = null, int Notches = 0);
}

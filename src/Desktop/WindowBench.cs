using System.Diagnostics;
using System.Globalization;
using Slingsong.Engine.Hosting;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;

namespace Slingsong.Desktop;

/// <summary>
/// <c>--bench-frames N [--bench-level L] [--bare]</c>: the window runs uncapped (no vertical sync) on the
/// fixed 1/60 s clock and prints the median time from one frame's start to the next over N frames, after a
/// warm-up that lets the JIT reach its optimised tier. With <c>--bench-level L</c> it is level L in play, with
/// a store of its own; without, the app as it starts. With <c>--bare</c> the window only clears and presents:
/// the baseline that the game's frame is set against. The first line tells how long the process took to its
/// first frame on screen; <c>--bench-frames 1</c> stops there.
/// </summary>
internal sealed class WindowBench
{
    /// <summary>The warm-up ends once the JIT has compiled nothing for this long.</summary>
    public static readonly TimeSpan JitQuiet = TimeSpan.FromSeconds(1);

    /// <summary>Longest warm-up: a run whose JIT never falls quiet is measured after this, and says so.</summary>
    public static readonly TimeSpan MaxWarmup = TimeSpan.FromSeconds(20);

    private readonly List<long> _stamps;
    private readonly int _frames;
    private readonly int _minWarmup;
    // The stamp that the measured frames start from: the warm-up's length in frames, once it has ended.
    private int _warmup;
    private bool _measuring;
    private bool _cutShort;
    private long _compiled = -1;
    private long _lastCompile;
    private readonly Func<long> _compiledMethods;
    private readonly Func<long> _clock;

    /// <param name="compiledMethods">Methods the JIT has compiled so far (the runtime's count unless a test gives one).</param>
    /// <param name="clock">Timestamps in <see cref="Stopwatch"/> ticks (the stopwatch unless a test gives one).</param>
    internal WindowBench(int frames, int? level, bool bare, Func<long>? compiledMethods = null, Func<long>? clock = null)
    {
        _compiledMethods = compiledMethods ?? (() => System.Runtime.JitInfo.GetCompiledMethodCount());
        _clock = clock ?? Stopwatch.GetTimestamp;
        _frames = frames;
        Level = level;
        Bare = bare;
        // Short runs (a start-up measure) skip the warm-up: they are about the first frame. Others warm up for
        // some frames and then until the JIT falls quiet: the hot code that was compiled ahead of time is compiled
        // again, optimised further, over the first seconds of a run, the game's later than a bare window's, and a
        // fixed count of frames measured the game before it got there.
        _minWarmup = frames <= 1 ? 0 : Math.Clamp(frames / 2, 60, 600);
        _measuring = frames <= 1;
        _stamps = new List<long>(_minWarmup + frames + 1);
    }

    /// <summary>The level in play, or null for the app as it starts.</summary>
    public int? Level { get; }
    public bool Bare { get; }

    /// <summary>Uncapped frames on the fixed clock that never end the run and record nothing: for a benchmark host
    /// that drives the window one frame at a time.</summary>
    public static WindowBench Endless(int? level, bool bare) => new(0, level, bare);

    /// <summary>Most frames a bench run may ask for.</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>The bench run the command line asks for; null when it asks for none.</summary>
    public static WindowBench? From(CommandLine line) =>
        line.Int("--bench-frames") is { } frames ? new WindowBench(frames, line.Int("--bench-level"), line.Has("--bare")) : null;

    /// <summary>An engine with the game on an in-memory store at the bench level, opening in play.</summary>
    /// <param name="language">The <c>--language</c> of the run, or null for the player's own.</param>
    public Runtime CreateRuntime(Func<Log, Func<double>, Slingsong.Engine.Audio.IAudioOutput> audio, string? language = null)
    {
        var log = new Log();
        Runtime? runtime = null;
        Func<double> clock = () => runtime?.Time.RealTime ?? 0;
        runtime = Slingsong.Tools.Bot.PlaySession.CreateRuntime(Level ?? 1, 1, log, audio(log, clock), language, inPlay: true);
        return runtime;
    }

    /// <summary>Called at the start of every frame; true once the last measured frame has begun (and never before
    /// the first frame is on screen: MonoGame runs two frames before its first draw).</summary>
    public bool FrameStarted()
    {
        if (_frames == 0) return false;
        var now = _clock();
        _stamps.Add(now);
        if (!_measuring) WarmUp(now);
        return _presented && _measuring && _stamps.Count > Math.Max(1, _warmup + _frames);
    }

    private void WarmUp(long now)
    {
        var compiled = _compiledMethods();
        if (compiled != _compiled)
        {
            _compiled = compiled;
            _lastCompile = now;
        }
        if (!_presented || _stamps.Count <= _minWarmup) return;
        var quiet = Stopwatch.GetElapsedTime(_lastCompile, now) >= JitQuiet;
        _cutShort = !quiet && Stopwatch.GetElapsedTime(_stamps[0], now) >= MaxWarmup;
        if (!quiet && !_cutShort) return;
        _measuring = true;
        _warmup = _stamps.Count - 1;
        // Room for the measured frames now, so that no copy of the list lands among them.
        _stamps.EnsureCapacity(_stamps.Count + _frames + 1);
    }

    /// <summary>Frames of the warm-up once it has ended; null while it goes on.</summary>
    internal int? WarmupFrames => _measuring ? _warmup : null;

    /// <summary>Whether the warm-up ended at <see cref="MaxWarmup"/> with the JIT still compiling.</summary>
    internal bool WarmupCutShort => _cutShort;

    private bool _presented;

    /// <summary>Called once each frame is presented; the first tells how long the process took to its first picture.</summary>
    public void Presented()
    {
        if (_frames == 0 || _presented) return;
        _presented = true;
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame after {sinceStart.TotalMilliseconds:0.0} ms"));
        Console.Out.Flush();
    }

    private long _gameTicks, _drawTicks;

    /// <summary>Told by the window after each frame: what the game's frame and its drawing took on this thread.</summary>
    public void AddCost(long gameTicks, long drawTicks)
    {
        if (!_measuring || _stamps.Count <= _warmup + 1) return;
        _gameTicks += gameTicks;
        _drawTicks += drawTicks;
    }

    /// <summary>Draw calls and quads of the last frame drawn, told by the window for the report.</summary>
    public (int Calls, int Quads) LastDraw { get; set; }

    private string WarmupNote()
    {
        if (_warmup == 0) return "no warm-up";
        var seconds = (_stamps[_warmup] - _stamps[0]) / (double)Stopwatch.Frequency;
        var why = _cutShort ? $"cut at {MaxWarmup.TotalSeconds:0} s with the JIT still compiling" : $"until the JIT had compiled nothing for {JitQuiet.TotalSeconds:0} s";
        return string.Create(CultureInfo.InvariantCulture, $"{_warmup} warm-up frames in {seconds:0.0} s, {why}");
    }

    /// <summary>Prints the median frame-to-frame time of the measured frames.</summary>
    public void Report()
    {
        var measured = _measuring ? _stamps.Count - 1 - _warmup : 0;
        if (measured < 1) return;
        var gaps = new double[measured];
        for (var i = 0; i < measured; i++)
            gaps[i] = (_stamps[_warmup + i + 1] - _stamps[_warmup + i]) * 1000.0 / Stopwatch.Frequency;
        Array.Sort(gaps);
        static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        var median = measured % 2 == 1 ? gaps[measured / 2] : (gaps[measured / 2 - 1] + gaps[measured / 2]) / 2;
        var what = Bare ? "bare window" : Level is { } level ? $"level {level}" : "the app as it starts";
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"median frame-to-frame {median:0.000} ms over {measured} uncapped frames ({what}, after {WarmupNote()}); {LastDraw.Calls} draw calls for {LastDraw.Quads} quads; "
            + $"on the game's thread per frame: game {Ms(_gameTicks) / measured:0.000} ms, drawing {Ms(_drawTicks) / measured:0.000} ms"));
    }
}

using Slingsong.Engine;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Audio;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Input;
using Slingsong.Tools.Bot;

namespace Slingsong.Desktop;

/// <summary>
/// <c>--replay FILE</c>: the window plays a recorded run so a designer can
/// watch it. The engine starts as the bot's did (the replay's level and seed,
/// a store of its own, so the player's progress is untouched) and the recorded
/// pointer events are fed before their frames on the fixed 1/60 s clock. When
/// the recording is over the window stays open and the mouse has the ball.
/// </summary>
internal sealed class ReplayDriver
{
    private readonly Replay _replay;
    private readonly InputScript _script;
    private Runtime? _runtime;
    private int _frame;

    private ReplayDriver(Replay replay)
    {
        _replay = replay;
        _script = replay.Script();
    }

    /// <summary>The replay in <paramref name="file"/>; null with the one line saying why it cannot be played.</summary>
    public static ReplayDriver? Load(string file, out string? error)
    {
        error = null;
        try
        {
            return new ReplayDriver(ReplayFile.Read(file));
        }
        catch (DataError e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Frames until the recording's last event is fed and its last recorded frame has run.</summary>
    public int Length => Math.Max(_replay.Frames, _script.EndFrame);

    public bool Finished => _frame >= Length;

    /// <param name="language">The <c>--language</c> of the run, or null for the player's own.</param>
    public Runtime CreateRuntime(Func<Log, Func<double>, IAudioOutput> audio, string? language = null)
    {
        var log = new Log();
        Runtime? runtime = null;
        Func<double> clock = () => runtime?.Time.RealTime ?? 0;
        runtime = PlaySession.CreateRuntime(_replay.Level, _replay.Seed, log, audio(log, clock), language);
        log.Info($"replaying level {_replay.Level} (seed {_replay.Seed}): {_replay.Gestures.Count} gestures over {Length} frames");
        _runtime = runtime;
        return runtime;
    }

    /// <summary>Feeds the events due before the next frame; call once per frame, before it runs.</summary>
    public void Feed(InputState input)
    {
        if (Finished) return;
        _script.Feed(input, _frame);
        _frame++;
        if (Finished) _runtime?.Log.Info($"replay finished after {_frame} frames; the mouse has the ball now");
    }
}

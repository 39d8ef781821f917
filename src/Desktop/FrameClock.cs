using System.Diagnostics;

namespace Slingsong.Desktop;

/// <summary>
/// Real seconds between two engine frames, from the monotonic clock. Time the
/// window spent paused (unfocused or minimised) is never handed to the engine:
/// the first frame after a pause, like the very first frame, counts as one
/// nominal frame.
/// </summary>
internal sealed class FrameClock
{
    public const float NominalFrame = 1f / 60f;

    private long _last;
    private bool _restart = true;

    /// <summary>When set, every frame is exactly <see cref="NominalFrame"/> (screenshots, smoke checks).</summary>
    public bool Fixed { get; init; }

    public float NextFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = _restart || Fixed ? NominalFrame : (float)Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        _restart = false;
        return seconds;
    }

    /// <summary>The loop stands still; the next frame starts afresh.</summary>
    public void Pause() => _restart = true;
}

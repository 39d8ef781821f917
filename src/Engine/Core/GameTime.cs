namespace Slingsong.Engine;

/// <summary>
/// The engine's one clock. It has a scaled part (game time, follows
/// <see cref="TimeScale"/>) and a real part (follows the host's clock only).
/// Gameplay reads time here and never from the operating system, so a test
/// host can drive it exactly.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled seconds of this frame, capped at <see cref="MaximumDeltaTime"/> before scaling.
    /// Inside a physics step it reads the step length, so per-step code can use it too.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame (not scaled, capped like the scaled one).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start; inside a physics step, the time of that step.</summary>
    public double Time => InFixedStep ? _fixedTime : _frameTime;

    private double _frameTime;
    private double _fixedTime;

    /// <summary>Real seconds since start.</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Physics steps taken since start.</summary>
    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; private set; }

    /// <summary>The global time scale: 1 normal, 0.1 while aiming, 0 when paused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "step length must be finite and positive");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Cap on one frame's real seconds, so a stall doesn't become a leap.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "maximum frame time must be finite and positive");
            _maximumDeltaTime = value;
        }
    }

    /// <summary>Scaled seconds banked towards the next physics step.</summary>
    internal double Accumulator;

    internal void BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        var capped = MathF.Min(realSeconds, _maximumDeltaTime);
        UnscaledDeltaTime = capped;
        FrameDeltaTime = capped * _timeScale;
        RealTime += capped;
        _frameTime += FrameDeltaTime;
        FrameCount++;
        Accumulator += FrameDeltaTime;
    }

    /// <summary>How many physics steps the accumulator holds now.</summary>
    internal int StepsDue() => (int)((Accumulator + 1e-7) / _fixedDeltaTime);

    internal bool TryBeginFixedStep()
    {
        // A hair of tolerance so that 0.1 s at 0.02 s steps is five steps,
        // not four and a remainder of 0.0199999.
        if (Accumulator + 1e-7 < _fixedDeltaTime) return false;
        Accumulator -= _fixedDeltaTime;
        if (Accumulator < 0) Accumulator = 0;
        InFixedStep = true;
        _fixedTime += _fixedDeltaTime;
        FixedStepCount++;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}

namespace Slingsong.SoundForge.Instruments;

/// <summary>One vibration mode of a bar or bell: its frequency as a multiple of the note, level and decay (seconds to 1/e).</summary>
internal readonly record struct Mode(double Ratio, double Amplitude, double DecaySeconds);

/// <summary>
/// A struck bar or small bell: a handful of modes, a mallet that takes <see cref="AttackSeconds"/> to
/// deliver its blow, and a quieter, slightly detuned twin that makes the tone shimmer.
/// Decay times are given for <see cref="ReferenceHz"/>; higher notes ring shorter.
/// </summary>
internal sealed record BellTimbre
{
    public required Mode[] Modes { get; init; }

    public double AttackSeconds { get; init; } = 0.003;

    /// <summary>How far the twin is tuned above the main voice, in cents.</summary>
    public double ShimmerCents { get; init; } = 1.5;

    /// <summary>The twin's share of the level. Below a half, the beating swells the tone instead of cancelling it.</summary>
    public double ShimmerShare { get; init; } = 0.25;

    public double StrikeLevel { get; init; }

    public double StrikeCentreHz { get; init; } = 6000;

    public double ReferenceHz { get; init; } = 523.25;

    public double ReverbWet { get; init; } = 0.18;

    /// <summary>A celesta: a nearly pure, soft fundamental, a faint octave and a brief glassy ting above.</summary>
    public static BellTimbre Celesta { get; } = new()
    {
        Modes =
        [
            new(1.0, 1.0, 1.5),
            new(2.0, 0.14, 0.55),
            new(3.96, 0.10, 0.16),
            new(6.12, 0.05, 0.05),
        ],
        AttackSeconds = 0.004,
        ShimmerCents = 1.8,
        StrikeLevel = 0.02,
        StrikeCentreHz = 5000,
        ReverbWet = 0.22,
    };

    /// <summary>A glockenspiel-like chime: hard mallet, the bar's stretched upper modes for sparkle.</summary>
    public static BellTimbre Chime { get; } = new()
    {
        Modes =
        [
            new(1.0, 1.0, 0.8),
            new(2.0, 0.18, 0.35),
            new(2.76, 0.20, 0.12),
            new(5.40, 0.15, 0.07),
            new(8.93, 0.06, 0.035),
        ],
        AttackSeconds = 0.0008,
        ShimmerCents = 3,
        StrikeLevel = 0.06,
        StrikeCentreHz = 8000,
        ReferenceHz = 1046.5,
        ReverbWet = 0.2,
    };
}

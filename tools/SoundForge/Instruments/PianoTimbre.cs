namespace Slingsong.SoundForge.Instruments;

/// <summary>
/// What makes one piano sound unlike another. Decay times are seconds to fall to 1/e and are given
/// for middle C; higher notes die sooner, as short treble strings do.
/// </summary>
internal sealed record PianoTimbre
{
    /// <summary>Most partials per string, before the highest-partial limit.</summary>
    public int PartialCount { get; init; } = 14;

    /// <summary>Where the hammer hits, as a fraction of the string: partials with a node there are missing.</summary>
    public double StrikePosition { get; init; } = 1.0 / 7;

    /// <summary>Partial n starts at 1/n^power of the first, before the strike position and the brightness cut.</summary>
    public double RolloffPower { get; init; } = 1.1;

    /// <summary>Partials above this frequency (at full velocity) are damped like a gentle low-pass.</summary>
    public double BrightnessHz { get; init; } = 3000;

    /// <summary>String stiffness B at middle C: partial n sits at n·f·sqrt(1 + B·n²). Kept small: the
    /// ear follows the stretched upper partials too, so a stiffer string sounds sharp of its fundamental,
    /// the more so the stronger its upper partials are.</summary>
    public double Inharmonicity { get; init; } = 0.00015;

    /// <summary>Tuning of each string of the note's unison, in cents; their beating is the shimmer.</summary>
    public double[] StringDetuneCents { get; init; } = [-0.8, 0.2, 1.0];

    /// <summary>Share of each partial that dies in the fast first stage (the drop right after the hammer).</summary>
    public double FastShare { get; init; } = 0.6;

    public double FastDecaySeconds { get; init; } = 0.22;

    public double SlowDecaySeconds { get; init; } = 1.4;

    /// <summary>Partial n decays 1 + growth·(n−1) + squaredGrowth·(n−1)² times faster than the first:
    /// string losses rise with frequency, so the top of the sound dulls first.</summary>
    public double DecayGrowthPerPartial { get; init; } = 0.3;

    public double DecayGrowthSquared { get; init; } = 0.04;

    /// <summary>Level of the felt-on-string knock relative to the first partial.</summary>
    public double HammerLevel { get; init; } = 0.12;

    public double HammerCentreHz { get; init; } = 1500;

    public double HammerDecaySeconds { get; init; } = 0.010;

    public double ReverbWet { get; init; } = 0.12;

    /// <summary>A warm, round grand: soft felt, few bright partials, long singing tail.</summary>
    public static PianoTimbre Warm { get; } = new();

    /// <summary>A harder, brighter upright: more upper partials, a sharper knock, wider unison. Its strings
    /// are less stiff than the warm grand's, so that its strong upper partials do not pull it sharp.</summary>
    public static PianoTimbre Bright { get; } = new()
    {
        PartialCount = 20,
        StrikePosition = 1.0 / 9,
        RolloffPower = 0.75,
        BrightnessHz = 7000,
        Inharmonicity = 0.00005,
        StringDetuneCents = [-1.6, 0.1, 1.5],
        FastShare = 0.65,
        FastDecaySeconds = 0.16,
        SlowDecaySeconds = 1.2,
        DecayGrowthPerPartial = 0.2,
        DecayGrowthSquared = 0.015,
        HammerLevel = 0.35,
        HammerCentreHz = 3800,
        HammerDecaySeconds = 0.006,
        ReverbWet = 0.10,
    };
}

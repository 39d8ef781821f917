namespace Slingsong.Engine.Audio;

/// <summary>
/// Measures the pitch a listener would name, by the YIN method: the lag at which the signal best
/// matches a delayed copy of itself, refined between samples by a parabola through the neighbours.
/// Works on stretched piano partials and bell modes alike, where a plain spectrum peak may pick an overtone.
/// </summary>
public static class PitchMeter
{
    private const double Threshold = 0.15;

    /// <returns>The fundamental in Hz, or null when nothing periodic is found.</returns>
    public static double? Measure(ReadOnlySpan<float> samples, int sampleRate, double lowestHz = 100, double highestHz = 5000, int window = 4096)
    {
        var shortest = (int)(sampleRate / highestHz);
        var longest = (int)Math.Ceiling(sampleRate / lowestHz);
        if (samples.Length < window + longest + 2)
            return null;

        // Cumulative-mean-normalised difference: 1 at lag 0, dips towards 0 at each period.
        var normalised = new double[longest + 2];
        normalised[0] = 1;
        var runningSum = 0.0;
        for (var lag = 1; lag < normalised.Length; lag++)
        {
            var difference = 0.0;
            for (var j = 0; j < window; j++)
            {
                var delta = samples[j] - samples[j + lag];
                difference += delta * delta;
            }

            runningSum += difference;
            normalised[lag] = runningSum > 0 ? difference * lag / runningSum : 1;
        }

        var best = -1;
        for (var lag = Math.Max(2, shortest); lag <= longest; lag++)
        {
            if (normalised[lag] < Threshold)
            {
                while (lag + 1 <= longest && normalised[lag + 1] < normalised[lag])
                    lag++;
                best = lag;
                break;
            }
        }

        if (best < 0)
            return null;
        var (before, at, after) = (normalised[best - 1], normalised[best], normalised[best + 1]);
        var curvature = before - 2 * at + after;
        var shift = curvature > 0 ? 0.5 * (before - after) / curvature : 0;
        return sampleRate / (best + shift);
    }
}

/*
 * Filters a signal one sample at a time. A factory method works out the coefficients for its shape
 * from the shared Prewarp values, and the constructor scales them. Process then combines each
 * input with the two before it and the last two outputs. That history lives in the instance, so
 * each signal needs its own filter.
 */
namespace Slingsong.SoundForge.Dsp;

/// <summary>A second-order filter section (the usual audio-cookbook low-pass, high-pass and band-pass shapes).</summary>
internal sealed class Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    /// <summary>
    /// The last two inputs and outputs, all zero at first, as if silence came before.
    /// </summary>
    private double _x1, _x2, _y1, _y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 here spares Process a division for each sample.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }

    public static Biquad LowPass(double cutoffHz, double q = 0.7071)
    {
        var (cos, alpha) = Prewarp(cutoffHz, q);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double cutoffHz, double q = 0.7071)
    {
        var (cos, alpha) = Prewarp(cutoffHz, q);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public static Biquad BandPass(double centreHz, double q)
    {
        var (cos, alpha) = Prewarp(centreHz, q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older value must move first, or both slots would hold the newest one.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    /// <summary>
    /// The history carries over between calls, so a signal may be passed in consecutive blocks.
    /// </summary>
    public void ProcessInPlace(double[] buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = Process(buffer[i]);
    }

    private static (double Cos, double Alpha) Prewarp(double hz, double q)
    {
        // The cap keeps the angle below pi. Beyond half the sample rate the sine turns negative,
        // and so would alpha, which makes the filter unstable. q must be above zero.
        var w = 2 * Math.PI * Math.Min(hz, 0.45 * Synth.SampleRate) / Synth.SampleRate;
        var (sin, cos) = Math.SinCos(w);
        return (cos, sin / (2 * q));
    }
}

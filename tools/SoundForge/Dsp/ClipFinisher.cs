using Slingsong.Engine.Audio;

namespace Slingsong.SoundForge.Dsp;

/// <summary>
/// Turns a rendered buffer into a clip: a short fade at the start and a longer one at the end so
/// the clip begins and ends on exactly 0 (no click), then a gain that puts its peak at a set level.
/// </summary>
internal static class ClipFinisher
{
    private const double FadeInSeconds = 0.0005;

    public static AudioClipData Finish(string name, double[] buffer, double peakDbfs, double fadeOutSeconds)
    {
        Fade(buffer, fadeOutSeconds);
        Normalise(buffer, peakDbfs);
        return ToClip(name, buffer);
    }

    /// <summary>
    /// Like <see cref="Finish"/>, but levels the clip by its loudness rather than its peak: the RMS of its first
    /// <paramref name="windowSeconds"/> is set to <paramref name="rmsDbfs"/>, unless that would put the peak above
    /// <paramref name="peakCeilingDbfs"/>. Notes of different timbres then sound equally loud side by side,
    /// although a piano's hammer spike stands far higher above its body than a bell's does.
    /// </summary>
    public static AudioClipData FinishByLoudness(
        string name, double[] buffer, double rmsDbfs, double windowSeconds, double peakCeilingDbfs, double fadeOutSeconds)
    {
        Fade(buffer, fadeOutSeconds);
        var window = Math.Min(buffer.Length, Synth.Samples(windowSeconds));
        var sumOfSquares = 0.0;
        for (var i = 0; i < window; i++)
            sumOfSquares += buffer[i] * buffer[i];
        var rms = Math.Sqrt(sumOfSquares / Math.Max(1, window));
        var peak = Mix.Peak(buffer);
        if (rms > 0)
            Mix.Scale(buffer, Math.Min(Synth.Decibels(rmsDbfs) / rms, Synth.Decibels(peakCeilingDbfs) / peak));
        return ToClip(name, buffer);
    }

    public static void Fade(double[] buffer, double fadeOutSeconds)
    {
        var fadeIn = Math.Min(buffer.Length, Synth.Samples(FadeInSeconds));
        for (var i = 0; i < fadeIn; i++)
            buffer[i] *= Envelope.Rise((double)i / fadeIn);
        var fadeOut = Math.Min(buffer.Length, Synth.Samples(fadeOutSeconds));
        for (var i = 0; i < fadeOut; i++)
            buffer[buffer.Length - 1 - i] *= Envelope.Rise((double)i / fadeOut);
    }

    public static void Normalise(double[] buffer, double peakDbfs)
    {
        var peak = Mix.Peak(buffer);
        if (peak > 0)
            Mix.Scale(buffer, Synth.Decibels(peakDbfs) / peak);
    }

    public static AudioClipData ToClip(string name, double[] buffer)
    {
        var samples = new float[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
            samples[i] = (float)Math.Clamp(buffer[i], -1, 1);
        return new AudioClipData(name, Synth.SampleRate, 1, samples);
    }
}

namespace Slingsong.SoundForge.Dsp;

/// <summary>Constants every generator shares.</summary>
internal static class Synth
{
    /// <summary>Output rate of every clip, in Hz.</summary>
    public const int SampleRate = 44100;

    /// <summary>Partials above this are left out: they add little but hiss, and stay well clear of the Nyquist frequency, where they would fold back.</summary>
    public const double HighestPartialHz = 16000;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double Decibels(double db) => Math.Pow(10, db / 20);
}

namespace Slingsong.Engine.Audio;

/// <summary>
/// A decoded sound held in memory: interleaved float samples in [-1, 1] (a file may carry
/// louder float values; they are kept as read and limited only when written or mixed).
/// </summary>
public sealed class AudioClipData
{
    private readonly float[] _samples;

    /// <param name="name">Name used in log lines, usually the file name without extension.</param>
    /// <param name="sampleRate">Frames per second, in Hz.</param>
    /// <param name="channels">1 (mono) or 2 (stereo, interleaved left-right).</param>
    /// <param name="samples">Interleaved samples; the clip keeps this array, so the caller must not change it afterwards.</param>
    public AudioClipData(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo clips are supported.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels.", nameof(samples));
        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
                throw new ArgumentException($"Sample {i} is not a finite number.", nameof(samples));
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
    }

    public string Name { get; }

    /// <summary>Frames per second, in Hz.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length of the clip in seconds of audio.</summary>
    public double DurationSeconds => (double)FrameCount / SampleRate;

    /// <summary>Largest absolute sample value, 0 for a silent clip.</summary>
    public float Peak()
    {
        var peak = 0f;
        foreach (var s in _samples)
            peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }
}

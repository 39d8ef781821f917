using Slingsong.Engine.Audio;
using Slingsong.SoundForge.Dsp;
using Slingsong.SoundForge.Instruments;

namespace Slingsong.SoundForge.Library;

/// <summary>
/// A buffer that a recipe places notes and sounds into by start time, then finishes into a clip.
/// Every placed note takes the next seed of the arrangement's own sequence, so a recipe renders the same every time.
/// </summary>
internal sealed class Arrangement(double seconds, uint seed)
{
    private uint _nextSeed = seed;

    public double[] Buffer { get; } = new double[Synth.Samples(seconds)];

    public double Seconds => (double)Buffer.Length / Synth.SampleRate;

    /// <summary>The seed the next placed sound will use; taking it moves the sequence on.</summary>
    public uint NextSeed() => _nextSeed++;

    /// <summary>Starts the seed sequence again, so that a repeated passage renders exactly as it did before.</summary>
    public void RestartSeeds(uint seed) => _nextSeed = seed;

    /// <param name="lengthSeconds">When the key is let go; by default the note rings to the end of the arrangement.</param>
    public Arrangement Piano(
        PianoTimbre timbre, int midi, double atSeconds, double velocity, double? lengthSeconds = null, double gain = 1)
    {
        var length = lengthSeconds ?? Seconds - atSeconds;
        var note = new PianoVoice(timbre).Render(Pitch.Hz(midi), velocity, length, NextSeed());
        // A key let go: the damper stops the string over a short moment rather than at once.
        ClipFinisher.Fade(note, Math.Min(0.4, length / 3));
        return Add(note, atSeconds, gain);
    }

    public Arrangement Bell(BellTimbre timbre, int midi, double atSeconds, double velocity)
    {
        var note = new BellVoice(timbre).Render(Pitch.Hz(midi), velocity, Seconds - atSeconds, NextSeed());
        return Add(note, atSeconds);
    }

    public Arrangement Knock(double centreHz, double decaySeconds, double level, double atSeconds, double q = 0.9)
    {
        new HammerKnock(centreHz, decaySeconds, NextSeed(), q).AddTo(Buffer, level, atSeconds);
        return this;
    }

    public Arrangement Add(double[] sound, double atSeconds, double gain = 1)
    {
        Mix.Add(Buffer, sound, atSeconds, gain);
        return this;
    }

    public Arrangement Room(RoomReverb room, double wet)
    {
        room.ApplyTo(Buffer, wet);
        return this;
    }

    public AudioClipData Finish(string name, double peakDbfs, double fadeOutSeconds) =>
        ClipFinisher.Finish(name, Buffer, peakDbfs, fadeOutSeconds);
}

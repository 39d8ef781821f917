namespace Slingsong.Engine.Audio;

/// <summary>Where sound goes: the window's audio device, or nowhere for headless runs.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Starts a voice playing the clip at a volume (0..1). Never throws: a failing device gives a silent voice.</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
}

/// <summary>One playing sound.</summary>
public interface IAudioVoice
{
    float Volume { get; set; }
    bool IsPlaying { get; }
    void Stop();
}

/// <summary>
/// Plays nothing but keeps time: voices end after their clip's length in real
/// time, and every start is written down, so headless runs can tell what the
/// player would have heard and when.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly Func<double> _clock;
    private readonly List<PlayedSound> _played = new();

    public SilentAudioOutput(Func<double> realClock) => _clock = realClock;

    /// <summary>Every sound started, in order.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    public void ClearHistory() => _played.Clear();

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var voice = new Voice(this, clip, volume, loop, _clock());
        _played.Add(new PlayedSound(clip.Name, volume, loop, _clock(), voice));
        return voice;
    }

    public void Dispose() { }

    private sealed class Voice(SilentAudioOutput owner, AudioClip clip, float volume, bool loop, double start) : IAudioVoice
    {
        private bool _stopped;

        public float Volume { get; set; } = volume;

        public bool IsPlaying => !_stopped && (loop || owner._clock() - start < clip.Length);

        public void Stop() => _stopped = true;
    }
}

/// <summary>A sound the silent output was asked to play.</summary>
public sealed record PlayedSound(string Clip, float Volume, bool Loop, double RealTime, IAudioVoice Voice);

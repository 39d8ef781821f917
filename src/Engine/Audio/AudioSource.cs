namespace Slingsong.Engine.Audio;

/// <summary>
/// An audio channel on a scene object: one main clip (looping music, say) and
/// any number of one-shots mixed over it. The channel's volume scales every
/// voice it owns, also the ones already playing, so a volume of 0 mutes it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;

    private float _volume = 1f;
    private IAudioVoice? _main;
    private readonly List<(IAudioVoice Voice, float Scale)> _shots = new();

    /// <summary>The channel volume, 0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_main is not null) _main.Volume = _volume;
            for (var i = 0; i < _shots.Count; i++) _shots[i].Voice.Volume = _volume * _shots[i].Scale;
        }
    }

    public bool isPlaying => _main?.IsPlaying ?? false;

    /// <summary>Number of one-shots still sounding.</summary>
    public int PlayingShots
    {
        get
        {
            Reap();
            return _shots.Count;
        }
    }

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Starts the main clip from its beginning, replacing what the main voice played.</summary>
    public void Play()
    {
        _main?.Stop();
        _main = clip is null ? null : Runtime.Audio.Play(clip, _volume, loop);
    }

    public void Stop()
    {
        _main?.Stop();
        _main = null;
    }

    /// <summary>Mixes a clip in over whatever plays, at the channel volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null) return;
        Reap();
        var voice = Runtime.Audio.Play(shot, _volume * volumeScale, false);
        _shots.Add((voice, volumeScale));
    }

    protected override void OnDestroy()
    {
        Stop();
        foreach (var (voice, _) in _shots) voice.Stop();
        _shots.Clear();
    }

    private void Reap() => _shots.RemoveAll(static s => !s.Voice.IsPlaying);
}

/// <summary>The engine's sound: the output the host gave it.</summary>
public sealed class AudioSystem : IDisposable
{
    internal AudioSystem(IAudioOutput output) => Output = output;

    public IAudioOutput Output { get; set; }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => Output.Play(clip, volume, loop);

    public void Dispose() => Output.Dispose();
}

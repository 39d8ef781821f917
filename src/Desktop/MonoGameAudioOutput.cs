using Microsoft.Xna.Framework.Audio;
using Slingsong.Engine.Audio;
using Slingsong.Engine.Diagnostics;

namespace Slingsong.Desktop;

/// <summary>
/// Sound through MonoGame (OpenAL). Each clip becomes one SoundEffect the first
/// time it plays; each play is its own instance, so one-shots overlap. With no
/// audio device the game goes on silently after one warning.
/// </summary>
internal sealed class MonoGameAudioOutput : IAudioOutput
{
    private readonly Log _log;
    private readonly List<Voice> _voices = new();
    private readonly Func<double> _clock;
    private SilentAudioOutput? _silent;
    private bool _warnedLimit;

    // Opening the device can take a few hundred milliseconds (longest when there is none and every driver is
    // tried), so the start-up begins it on a worker thread while the window opens; the output waits for it.
    private static readonly Lazy<Task<Exception?>> Device = new(() => Task.Run(OpenDevice));

    public MonoGameAudioOutput(Log log, Func<double> realClock)
    {
        _log = log;
        _clock = realClock;
        if (Device.Value.GetAwaiter().GetResult() is { } e)
        {
            _log.Warning($"no audio device ({e.GetType().Name}: {e.Message}){LibraryLogNote()}; the game runs silently");
            _silent = new SilentAudioOutput(realClock);
        }
    }

    /// <summary>Starts opening the audio device, if nothing has yet, with the sound library's own lines
    /// kept off the console (in <paramref name="dataFolder"/> when it exists).</summary>
    public static void Prepare(string? dataFolder)
    {
        SoundLibraryLog.KeepOffConsole(dataFolder);
        _ = Device.Value;
    }

    /// <summary>Where to look for the details MonoGame's message points to, once they are off the console.</summary>
    private static string LibraryLogNote() => SoundLibraryLog.LogFile is { } file ? $"; OpenAL's own lines are in {file}" : "";

    private static Exception? OpenDevice()
    {
        try
        {
            // Touching the master volume starts the audio device, or fails without one.
            SoundEffect.MasterVolume = 1f;
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    public bool IsSilent => _silent is not null;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (_silent is not null) return _silent.Play(clip, volume, loop);
        Reap();
        try
        {
            var effect = clip.DeviceData as SoundEffect ?? Upload(clip);
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            var voice = new Voice(instance);
            _voices.Add(voice);
            return voice;
        }
        catch (InstancePlayLimitException)
        {
            if (!_warnedLimit) _log.Warning("too many sounds at once; some are skipped");
            _warnedLimit = true;
            return Voice.Silent;
        }
        catch (Exception e) when (e is NoAudioHardwareException || e.Message.Contains("device", StringComparison.OrdinalIgnoreCase))
        {
            // OpenAL opens the device lazily; without one, say so once and stay silent.
            _log.Warning($"no audio device ({e.Message}); the game runs silently");
            _silent = new SilentAudioOutput(_clock);
            return _silent.Play(clip, volume, loop);
        }
        catch (Exception e)
        {
            _log.Warning($"sound '{clip.Name}' could not play: {e.Message}");
            return Voice.Silent;
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Dispose();
        _voices.Clear();
    }

    private static SoundEffect Upload(AudioClip clip)
    {
        var samples = clip.Data.Samples;
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = WavFile.ToPcm16(samples[i]);
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
        }
        var effect = new SoundEffect(bytes, clip.Data.SampleRate, clip.Data.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        clip.DeviceData = effect;
        return effect;
    }

    private void Reap()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].IsPlaying) continue;
            _voices[i].Dispose();
            _voices.RemoveAt(i);
        }
    }

    private sealed class Voice : IAudioVoice
    {
        public static readonly Voice Silent = new(null);

        private readonly SoundEffectInstance? _instance;
        private float _volume;

        public Voice(SoundEffectInstance? instance)
        {
            _instance = instance;
            _volume = instance?.Volume ?? 0f;
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (_instance is { IsDisposed: false }) _instance.Volume = _volume;
            }
        }

        public bool IsPlaying => _instance is { IsDisposed: false, State: SoundState.Playing };

        public void Stop()
        {
            if (_instance is { IsDisposed: false }) _instance.Stop();
        }

        public void Dispose() => _instance?.Dispose();
    }
}
